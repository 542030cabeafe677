namespace Engine;

/// <summary>
/// Named places of engine systems within a phase: lower runs first, equals keep the order they were added.
/// Systems added later (animators, particles) slot in by these names.
/// </summary>
public static class SystemOrder
{
    /// <summary>Input and completions: scene loads are polled and advanced.</summary>
    public const int SceneLoads = 100;

    /// <summary>Input: the event system turns the frame's pointers into UI events.</summary>
    public const int Pointers = 200;

    /// <summary>Fixed step and draw: the physics world.</summary>
    public const int Physics = 0;

    /// <summary>Draw: renderers are marked visible or not, after physics and before the backend draws.</summary>
    public const int Visibility = 100;

    public const int Tweens = 100;
    public const int Animators = 200;
    public const int Particles = 300;
    public const int Audio = 400;

    /// <summary>Post-late update: virtual cameras write the real cameras, before trails and canvases read them.</summary>
    public const int CameraRigs = 400;

    /// <summary>Post-late update: trails take their points, before canvases.</summary>
    public const int Trails = 500;

    /// <summary>Engine update and post-late update: canvases fit roots and rebuild dirty layout, after what moves them.</summary>
    public const int Canvases = 1000;

    /// <summary>End of frame: the overlay lines and texts of the frame are emptied.</summary>
    public const int Overlay = 0;

    /// <summary>End of frame: temporary render textures left free for a while are released.</summary>
    public const int RenderTextures = 100;

    static readonly Dictionary<string, int> Named = new(StringComparer.Ordinal)
    {
        ["sceneLoads"] = SceneLoads,
        ["pointers"] = Pointers,
        ["physics"] = Physics,
        ["visibility"] = Visibility,
        ["tweens"] = Tweens,
        ["animators"] = Animators,
        ["particles"] = Particles,
        ["audio"] = Audio,
        ["cameraRigs"] = CameraRigs,
        ["trails"] = Trails,
        ["canvases"] = Canvases,
        ["overlay"] = Overlay,
        ["renderTextures"] = RenderTextures,
    };

    /// <summary>The order of a named place ("tweens", "animators", ...); an unknown name throws naming it.</summary>
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Named.TryGetValue(name, out int order)) return order;
        throw new ArgumentException("Unknown system order name: \"" + name + "\"", nameof(name));
    }
}
