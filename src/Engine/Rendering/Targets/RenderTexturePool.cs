namespace Engine;

/// <summary>What the window backend does for render textures and full-screen draws; headless hosts have none.</summary>
internal interface IRenderTargetDevice
{
    /// <summary>Whether half-float images can be drawn into.</summary>
    bool SupportsHdr { get; }

    void Release(RenderTexture texture);

    /// <summary>Draws source over the whole of destination (null: the current camera's target) through one pass of material.</summary>
    void Draw(Texture source, RenderTexture? destination, Material material, int pass);
}

/// <summary>
/// The host's temporary render textures, free ones kept by size, depth and format. A texture handed out is not
/// handed out again until it is given back; free ones unused for a few frames are released.
/// </summary>
internal sealed class RenderTexturePool : IEngineSystem
{
    /// <summary>Frames a free temporary waits before its image is released.</summary>
    const int IdleFrames = 15;

    readonly EngineHost _host;
    readonly List<RenderTexture> _free = new();
    bool _warnedHdr;

    internal RenderTexturePool(EngineHost host)
    {
        _host = host;
    }

    /// <summary>The backend's device, null when headless.</summary>
    internal IRenderTargetDevice? Device { get; set; }

    internal int FreeCount => _free.Count;

    internal static IRenderTargetDevice? CurrentDevice() => EngineHost.Current?.RenderTextures.Device;

    /// <summary>Whether the running host can draw into half floats; warns once per host when it cannot.</summary>
    internal static bool HdrSupported()
    {
        if (EngineHost.Current is not { } host) return true;
        var pool = host.RenderTextures;
        if (pool.Device is not { SupportsHdr: false }) return true;
        if (!pool._warnedHdr)
        {
            pool._warnedHdr = true;
            Log.Warning("Half-float render textures cannot be drawn into here; DefaultHDR textures use 8 bits per channel.");
        }
        return false;
    }

    internal RenderTexture Get(int width, int height, int depth, RenderTextureFormat format)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var candidate = _free[i];
            if (candidate.Width != width || candidate.Height != height || candidate.Depth != depth || candidate.Format != format) continue;
            _free.RemoveAt(i);
            candidate.InPool = false;
            candidate.ContentsDiscarded = false;
            candidate.LastUsedFrame = _host.FrameTime.FrameCount;
            return candidate;
        }
        var made = new RenderTexture(width, height, depth, format) { Name = "TempBuffer " + width + "x" + height, IsTemporary = true };
        made.LastUsedFrame = _host.FrameTime.FrameCount;
        return made;
    }

    internal void Return(RenderTexture texture)
    {
        if (!texture.IsTemporary || texture.InPool || !texture.IsAlive) return;
        texture.InPool = true;
        texture.LastUsedFrame = _host.FrameTime.FrameCount;
        _free.Add(texture);
    }

    /// <summary>End of frame: releases the images of temporaries left free for a while.</summary>
    public void RunPhase(FramePhase phase)
    {
        int frame = _host.FrameTime.FrameCount;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var texture = _free[i];
            if (frame - texture.LastUsedFrame < IdleFrames) continue;
            _free.RemoveAt(i);
            texture.InPool = false;
            texture.IsTemporary = false;
            texture.Release();
        }
    }
}
