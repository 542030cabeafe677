namespace Engine;

/// <summary>
/// The project's 32 physics and drawing layers, and a mask of them (bit i is layer i).
/// The names are fixed at start-up, so lookups need no running host.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    static readonly string[] Names = BuildNames();

    /// <summary>The mask bits.</summary>
    public int Value;

    public LayerMask(int value)
    {
        Value = value;
    }

    static string[] BuildNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Ground";
        names[9] = "Wall";
        names[10] = "AirWall";
        names[11] = "DynamicBlock";
        names[12] = "Character";
        names[13] = "CharacterTr";
        names[14] = "CharacterEx";
        names[15] = "CharacterEx2";
        names[16] = "CharacterAir";
        names[17] = "Player";
        names[18] = "BodyRange";
        names[19] = "Machine";
        names[20] = "Trap";
        names[21] = "BulletRange";
        names[22] = "EnemyBodyRange";
        return names;
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The name of layer index, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? Names[layer] : string.Empty;

    /// <summary>The mask with the bit of every named layer set; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string?> layerNames)
    {
        int mask = 0;
        foreach (string? name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when the mask holds layer (taken modulo 32).</summary>
    public readonly bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override readonly int GetHashCode() => Value;
    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
