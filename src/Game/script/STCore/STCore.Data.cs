using System.Security.Cryptography;
using System.Text;
using Platform.Compression;

public static partial class STCore
{
    /// <summary>The longest text <see cref="LZ4DecodeToString"/> makes (64 MiB).</summary>
    public const int MaxDecodedTextLength = 64 << 20;

    /// <summary>Decodes an LZ4 block into exactly <paramref name="length"/> bytes, read as UTF-8; a corrupt block or
    /// another length is an error to the caller.</summary>
    public static string LZ4DecodeToString(byte[] bytes, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int cap = Math.Min(MaxDecodedTextLength, Lz4.MaxDecodedLength(bytes.Length, MaxDecodedTextLength));
        return Encoding.UTF8.GetString(Lz4.Decode(bytes, length, cap));
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5String(string? text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? string.Empty)));

    /// <summary>XORs the data in place with the UTF-8 bytes of the key, repeated; answers the same array. Not a cipher.</summary>
    public static byte[] DataEncryption(byte[] data, string key) => Scramble(data, key);

    /// <summary>The same transformation as <see cref="DataEncryption"/>, which is its own inverse.</summary>
    public static byte[] DataDecryption(byte[] data, string key) => Scramble(data, key);

    static byte[] Scramble(byte[] data, string? key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("The scrambler key is empty", nameof(key));
        var keyBytes = Encoding.UTF8.GetBytes(key);
        for (int i = 0; i < data.Length; i++) data[i] ^= keyBytes[i % keyBytes.Length];
        return data;
    }
}
