/*
 * Get maps an engine texture to its GPU copy through an Entry kept in the texture's own
 * BackendData, so a repeat lookup needs no search. Load makes the entry by decoding the bytes to
 * RGBA and uploading them. The _entries list holds the same entries so that Sweep and Dispose can
 * reach them without the texture. Render textures bypass all this and are answered by Targets.
 */
using Raylib_cs;
using StbImageSharp;

namespace Engine.Backends.Raylib;

/// <summary>
/// GPU textures made from the engine's textures on first use. A texture whose engine object was collected is
/// unloaded at the next sweep; one that cannot be decoded logs an error once and draws as plain white.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry
    {
        public required int Generation;
        /// <summary>
        /// Weak, so that the cache does not keep the engine texture alive and Sweep can notice its
        /// collection.
        /// </summary>
        public required WeakReference<Texture> Owner;
        public Texture2D Gpu;
        public bool Loaded;
    }

    readonly int _generation;
    readonly List<Entry> _entries = new();

    public TextureCache(int generation)
    {
        _generation = generation;
    }

    public int LoadedCount { get; private set; }

    /// <summary>raylib's 1 x 1 white texture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Where render textures' images come from.</summary>
    public RenderTargets? Targets { get; set; }

    public Texture2D Get(Texture? texture)
    {
        if (texture is null || !texture.IsAlive) return White;
        if (texture is RenderTexture target) return Targets?.ColorOf(target) ?? White;
        // An entry of another generation belongs to a different cache, so its GPU id is not used
        // here and the texture is loaded again.
        if (texture.BackendData is not Entry entry || entry.Generation != _generation)
        {
            entry = Load(texture);
            texture.BackendData = entry;
            // A failed load is stored too, with Loaded false, which is why it is neither retried
            // nor logged on each draw.
            _entries.Add(entry);
        }
        return entry.Loaded ? entry.Gpu : White;
    }

    Entry Load(Texture texture)
    {
        var entry = new Entry { Generation = _generation, Owner = new WeakReference<Texture>(texture) };
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(texture.Data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            Log.Error("Texture " + texture.Name + " could not be decoded: " + e.Message);
            return entry;
        }
        // The pixels stay pinned only for the upload; they are managed memory, so the image is not
        // passed to UnloadImage.
        fixed (byte* pixels = decoded.Data)
        {
            var image = new Image { Data = pixels, Width = decoded.Width, Height = decoded.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            entry.Gpu = RL.LoadTextureFromImage(image);
        }
        entry.Loaded = entry.Gpu.Id != 0;
        if (!entry.Loaded)
        {
            Log.Error("Texture " + texture.Name + " could not be uploaded.");
            return entry;
        }
        RL.SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
        RL.SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
        LoadedCount++;
        return entry;
    }

    /// <summary>Unloads textures whose engine objects are gone.</summary>
    public void Sweep()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Owner.TryGetTarget(out _)) continue;
            Unload(entry);
            // The last entry fills the gap. Walking backwards makes this sound: with five entries
            // and 2 dead, entry 4 moves to 2 and was already checked.
            _entries[i] = _entries[^1];
            _entries.RemoveAt(_entries.Count - 1);
        }
    }

    void Unload(Entry entry)
    {
        // Keeps LoadedCount in step: failed or already unloaded entries are not subtracted.
        if (!entry.Loaded) return;
        entry.Loaded = false;
        RL.UnloadTexture(entry.Gpu);
        LoadedCount--;
    }

    public void Dispose()
    {
        foreach (var entry in _entries) Unload(entry);
        _entries.Clear();
    }
}
