using System.Globalization;

/// <summary>
/// The game's texts of the floating numbers: each whole number from 0 up to <see cref="CachedBelow"/>, and each
/// thousands form ("12K"), is built the first time it is shown and kept, so numbers that repeat build no text;
/// others (negative or larger) are formatted when asked.
/// </summary>
public sealed class NumberTexts
{
    public const int CachedBelow = 1 << 16;
    const int ChunkBits = 10;
    const int ChunkSize = 1 << ChunkBits;

    readonly string?[]?[] mPlain = new string?[CachedBelow / ChunkSize][];
    readonly string?[]?[] mThousands = new string?[CachedBelow / ChunkSize][];

    public static NumberTexts Current => GameContext.Current.Local<NumberTexts>();

    /// <summary>The number in the invariant culture.</summary>
    public string Plain(int value) => Cached(mPlain, value, static v => v.ToString(CultureInfo.InvariantCulture));

    /// <summary>Whole thousands with "K".</summary>
    public string Thousands(int thousands) => Cached(mThousands, thousands, static v => string.Format(CultureInfo.InvariantCulture, "{0}K", v));

    static string Cached(string?[]?[] chunks, int value, Func<int, string> make)
    {
        if ((uint)value >= CachedBelow) return make(value);
        var chunk = chunks[value >> ChunkBits] ??= new string?[ChunkSize];
        return chunk[value & (ChunkSize - 1)] ??= make(value);
    }
}
