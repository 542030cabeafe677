using System.Runtime.CompilerServices;

namespace Engine.Tests;

/// <summary>Tests here run side by side: a log capture hears only its own host unless it asks for every thread.</summary>
internal static class ExactLogCaptures
{
    [ModuleInitializer]
    internal static void Load() => Engine.LogCapture.ExactByDefault = true;
}
