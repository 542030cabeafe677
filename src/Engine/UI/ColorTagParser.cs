using System.Text;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Splits text with colour tags into the shown text and its colour runs. A tag is "&lt;color=VALUE&gt;" with
/// VALUE a "#rrggbb" or "#rrggbbaa" colour or a colour name (quotes allowed), closed by "&lt;/color&gt;";
/// tags nest, an unclosed tag colours to the end, and anything that is not a well-formed tag is shown as it is.
/// </summary>
internal static class ColorTagParser
{
    const string Open = "<color=";
    const string Close = "</color>";

    internal static void Parse(string text, Color baseColor, StringBuilder shown, List<TextRun> runs)
    {
        shown.Clear();
        runs.Clear();
        Span<Color> stack = stackalloc Color[16];
        int depth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                if (TryReadOpen(text, i, out var color, out int end) && depth < stack.Length)
                {
                    EndRun(shown, runs, ref runStart, depth > 0 ? stack[depth - 1] : baseColor, depth > 0);
                    stack[depth++] = color;
                    i = end;
                    continue;
                }
                if (depth > 0 && MatchesIgnoreCase(text, i, Close))
                {
                    EndRun(shown, runs, ref runStart, stack[depth - 1], true);
                    depth--;
                    i += Close.Length;
                    continue;
                }
            }
            shown.Append(c);
            i++;
        }
        EndRun(shown, runs, ref runStart, depth > 0 ? stack[depth - 1] : baseColor, depth > 0);
    }

    static void EndRun(StringBuilder shown, List<TextRun> runs, ref int runStart, Color color, bool fromTag)
    {
        int length = shown.Length - runStart;
        if (length > 0) runs.Add(new TextRun(runStart, length, color, fromTag));
        runStart = shown.Length;
    }

    static bool TryReadOpen(string text, int at, out Color color, out int end)
    {
        color = default;
        end = at;
        if (!MatchesIgnoreCase(text, at, Open)) return false;
        int valueStart = at + Open.Length;
        int close = text.IndexOf('>', valueStart);
        if (close < 0) return false;
        var value = text.AsSpan(valueStart, close - valueStart).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!Color.TryParseHtml(value, out color)) return false;
        end = close + 1;
        return true;
    }

    static bool MatchesIgnoreCase(string text, int at, string token) =>
        at + token.Length <= text.Length && text.AsSpan(at, token.Length).Equals(token, StringComparison.OrdinalIgnoreCase);
}
