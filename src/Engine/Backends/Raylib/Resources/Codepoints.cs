namespace Engine.Backends.Raylib;

/// <summary>Code points of a .NET string.</summary>
internal static class Codepoints
{
    /// <summary>The code point starting at i (i moves onto the low half of a surrogate pair); a lone surrogate reads as U+FFFD.</summary>
    public static int At(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
