/*
 * Stores property values in a flat array whose first _count entries are live. Setters all pass
 * through Set, which finds an entry by id and kind together and replaces it or appends a new one;
 * typed getters use the same search. One id can therefore hold a colour and a float side by side.
 * Entries are not removed singly, only by Clear or CopyFrom.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Named values of a material or a property block: colours, floats and textures by property id.
/// A handful of entries at most, so lookups are a short scan with no allocation.
/// </summary>
internal sealed class MaterialProperties
{
    enum Kind : byte
    {
        Color,
        Float,
        Texture,
        Vector,
    }

    struct Entry
    {
        public int Id;
        public Kind Kind;
        /// <summary>
        /// Holds colours and vectors whole and a float in X; it stays zero for textures.
        /// </summary>
        public Vector4 Value;
        public Texture? Texture;
    }

    Entry[] _entries = new Entry[4];
    int _count;

    internal int Count => _count;

    internal void Clear()
    {
        // Wiping the used slots drops their texture references, so the kept array does not hold
        // textures in memory.
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    internal void CopyFrom(MaterialProperties other)
    {
        // Other must be a different instance, since this empties the current one first. Textures
        // are shared with the source, not duplicated.
        Clear();
        if (_entries.Length < other._count) _entries = new Entry[other._entries.Length];
        Array.Copy(other._entries, _entries, other._count);
        _count = other._count;
    }

    internal void SetColor(int id, Color color) => Set(id, Kind.Color, color, null);

    internal void SetFloat(int id, float value) => Set(id, Kind.Float, new Vector4(value, 0f, 0f, 0f), null);

    /// <summary>
    /// A null texture still makes an entry: Has then reports true and TryGetTexture succeeds with
    /// null.
    /// </summary>
    internal void SetTexture(int id, Texture? texture) => Set(id, Kind.Texture, default, texture);

    internal void SetVector(int id, Vector4 value) => Set(id, Kind.Vector, value, null);

    internal bool TryGetVector(int id, out Vector4 value)
    {
        int i = IndexOf(id, Kind.Vector);
        value = i >= 0 ? _entries[i].Value : default;
        return i >= 0;
    }

    internal bool TryGetColor(int id, out Color color)
    {
        int i = IndexOf(id, Kind.Color);
        color = i >= 0 ? (Color)_entries[i].Value : default;
        return i >= 0;
    }

    internal bool TryGetFloat(int id, out float value)
    {
        int i = IndexOf(id, Kind.Float);
        value = i >= 0 ? _entries[i].Value.X : 0f;
        return i >= 0;
    }

    internal bool TryGetTexture(int id, out Texture? texture)
    {
        int i = IndexOf(id, Kind.Texture);
        texture = i >= 0 ? _entries[i].Texture : null;
        return i >= 0;
    }

    /// <summary>
    /// Matches the id under any kind, unlike the typed getters.
    /// </summary>
    internal bool Has(int id)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Id == id) return true;
        }
        return false;
    }

    void Set(int id, Kind kind, Vector4 value, Texture? texture)
    {
        int i = IndexOf(id, kind);
        if (i < 0)
        {
            // Doubles when full: the fifth entry grows the array from 4 to 8. The length never
            // starts at 0, so doubling always makes room.
            if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
            i = _count++;
        }
        _entries[i] = new Entry { Id = id, Kind = kind, Value = value, Texture = texture };
    }

    int IndexOf(int id, Kind kind)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Id == id && _entries[i].Kind == kind) return i;
        }
        return -1;
    }
}
