using System.Text;

/// <summary>Reads a word list: one word per line (LF, CR or CRLF), empty lines skipped, nothing trimmed.</summary>
internal static class WordListReader
{
    /// <summary>UTF-8 unless a byte-order mark names another encoding.</summary>
    public static IEnumerable<string> ReadLines(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), new UTF8Encoding(false),
            detectEncodingFromByteOrderMarks: true);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0)
                yield return line;
        }
    }
}
