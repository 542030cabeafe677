using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>State that belongs to one host and goes with it: one T per host, made on first use.</summary>
internal static class HostLocal<T> where T : class, new()
{
    static readonly ConditionalWeakTable<EngineHost, T> Table = new();

    internal static T For(EngineHost host) => Table.GetValue(host, static _ => new T());

    /// <summary>The running host's T, or null when no host runs.</summary>
    internal static T? Current => EngineHost.Current is { } host ? For(host) : null;
}
