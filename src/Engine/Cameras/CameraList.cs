namespace Engine;

/// <summary>The host's enabled cameras in the order they were enabled.</summary>
internal sealed class CameraList
{
    internal readonly List<Camera> Enabled = new();
}
