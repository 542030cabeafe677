namespace AStart2D;

/// <summary>
/// A cell's block flag and occupancy counts. The main thread writes them while a search reads them: each value is
/// read and written whole through <see cref="Volatile"/>.
/// </summary>
public sealed class GridInfo
{
    public const int WeightValue1 = 4;
    public const int WeightValue2 = 100;

    public bool staticBlockTag;

    /// <summary>Light occupants.</summary>
    public int characterCount1;

    /// <summary>Heavy occupants and active dynamic blocks.</summary>
    public int characterCount2;

    public bool Passable => !Volatile.Read(ref staticBlockTag);

    public int GetCost() => 1 + WeightValue1 * Volatile.Read(ref characterCount1) + WeightValue2 * Volatile.Read(ref characterCount2);
}
