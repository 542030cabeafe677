using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Ids of material property names, and the names the drawing backend reads: the main colour (a tint),
/// the main texture, and a flash colour blended over the lit result by the flash amount (hit flashes).
/// </summary>
public static class ShaderProperty
{
    static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    static int s_next;

    public const string ColorName = "_Color";
    public const string MainTextureName = "_MainTex";
    public const string FlashColorName = "_FlashColor";
    public const string FlashAmountName = "_FlashAmount";

    public static readonly int Color = ToId(ColorName);
    public static readonly int MainTexture = ToId(MainTextureName);
    public static readonly int FlashColor = ToId(FlashColorName);
    public static readonly int FlashAmount = ToId(FlashAmountName);

    /// <summary>The id of a property name; the same name always gives the same id in a process.</summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref s_next));
    }
}
