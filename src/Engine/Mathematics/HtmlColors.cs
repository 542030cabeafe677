/*
 * Turns colour texts into Color32 values and back, serving the HTML methods of Color. TryParse
 * reads hexadecimal digits after a hash sign and hands all other non-empty text to TryParseName,
 * which searches the Named table. Format writes upper-case digits without the hash sign, so its
 * result needs one put in front before TryParse can read it as hexadecimal.
 */
namespace Engine.Mathematics;

/// <summary>Reads and writes HTML-style colour texts.</summary>
static class HtmlColors
{
    const string HexDigits = "0123456789ABCDEF";

    /// <summary>
    /// Packed as 0xRRGGBBAA, the layout TryParseName unpacks. These values are separate from the
    /// Color properties: "green" is (0, 128, 0) here but Color.Green is full green, and "yellow" is
    /// (255, 255, 0), not the warm Color.Yellow.
    /// </summary>
    static readonly (string Name, uint Rgba)[] Named =
    [
        ("red", 0xFF0000FF), ("cyan", 0x00FFFFFF), ("blue", 0x0000FFFF), ("darkblue", 0x0000A0FF),
        ("lightblue", 0xADD8E6FF), ("purple", 0x800080FF), ("yellow", 0xFFFF00FF), ("lime", 0x00FF00FF),
        ("fuchsia", 0xFF00FFFF), ("white", 0xFFFFFFFF), ("silver", 0xC0C0C0FF), ("grey", 0x808080FF),
        ("gray", 0x808080FF), ("black", 0x000000FF), ("orange", 0xFFA500FF), ("brown", 0xA52A2AFF),
        ("maroon", 0x800000FF), ("green", 0x008000FF), ("olive", 0x808000FF), ("navy", 0x000080FF),
        ("teal", 0x008080FF), ("aqua", 0x00FFFFFF), ("magenta", 0xFF00FFFF),
    ];

    public static bool TryParse(ReadOnlySpan<char> text, out Color32 color)
    {
        // Set first so that each failing return leaves transparent black; the digit branches
        // assign color only after all digits have proved valid.
        color = default;
        if (text.IsEmpty) return false;
        if (text[0] != '#') return TryParseName(text, out color);

        ReadOnlySpan<char> digits = text[1..];
        switch (digits.Length)
        {
            case 3:
            case 4:
                {
                    // Alpha starts at 255, so the three-digit form, which never writes the fourth
                    // channel, is opaque.
                    Span<byte> channels = stackalloc byte[4] { 0, 0, 0, 255 };
                    for (int i = 0; i < digits.Length; i++)
                    {
                        int nibble = HexValue(digits[i]);
                        if (nibble < 0) return false;
                        // Multiplying by 17 repeats the digit, as the short form requires: 8
                        // becomes 0x88 = 136 and F becomes 255.
                        channels[i] = (byte)(nibble * 17);
                    }
                    color = new Color32(channels[0], channels[1], channels[2], channels[3]);
                    return true;
                }
            case 6:
            case 8:
                {
                    Span<byte> channels = stackalloc byte[4] { 0, 0, 0, 255 };
                    // Each pair of digits fills one channel, high digit first; with six digits the
                    // loop stops before alpha, which stays 255.
                    for (int i = 0; i < digits.Length / 2; i++)
                    {
                        int high = HexValue(digits[2 * i]);
                        int low = HexValue(digits[2 * i + 1]);
                        if (high < 0 || low < 0) return false;
                        channels[i] = (byte)(high * 16 + low);
                    }
                    color = new Color32(channels[0], channels[1], channels[2], channels[3]);
                    return true;
                }
            default:
                return false;
        }
    }

    static bool TryParseName(ReadOnlySpan<char> text, out Color32 color)
    {
        foreach ((string name, uint rgba) in Named)
        {
            // Case is ignored but the whole text must match, so surrounding spaces make the lookup
            // fail.
            if (text.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = new Color32((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
                return true;
            }
        }
        color = default;
        return false;
    }

    static int HexValue(char c)
    {
        if (c >= '0' && c <= '9') return c - '0';
        if (c >= 'a' && c <= 'f') return c - 'a' + 10;
        if (c >= 'A' && c <= 'F') return c - 'A' + 10;
        // Minus one marks a character that is no hexadecimal digit; callers must test for it
        // before combining digits.
        return -1;
    }

    /// <summary>
    /// The length passed to string.Create must match the characters written: two per channel, six
    /// or eight in all. The values travel in the state tuple because the static lambda cannot
    /// capture them.
    /// </summary>
    public static string Format(Color32 color, bool withAlpha) =>
        string.Create(withAlpha ? 8 : 6, (color, withAlpha), static (span, state) =>
        {
            WriteByte(span, 0, state.color.R);
            WriteByte(span, 2, state.color.G);
            WriteByte(span, 4, state.color.B);
            if (state.withAlpha) WriteByte(span, 6, state.color.A);
        });

    static void WriteByte(Span<char> span, int at, byte value)
    {
        span[at] = HexDigits[value >> 4];
        span[at + 1] = HexDigits[value & 0xF];
    }
}
