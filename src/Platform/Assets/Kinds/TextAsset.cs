using System.Text;

namespace Platform.Assets;

/// <summary>A text asset: its stored bytes, and its text as UTF-8 (decoded on first read, without a byte-order mark).</summary>
public sealed class TextAsset : Engine.Object
{
    string _name;
    string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        _name = name ?? string.Empty;
        Bytes = bytes ?? [];
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public byte[] Bytes { get; }

    public string Text => _text ??= DecodeUtf8(Bytes);

    static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}
