using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Assets;

/// <summary>
/// The stored form of a bundle: "VBE1", a 12-byte nonce, a 16-byte tag, then the AES-256-GCM ciphertext of the
/// bundle archive, authenticated together with the bundle name (so a bundle cannot stand in for another).
/// </summary>
public static class BundleCipher
{
    public const int KeySize = 32;
    const int NonceSize = 12;
    const int TagSize = 16;
    static readonly byte[] Magic = "VBE1"u8.ToArray();
    public const int HeaderSize = 4 + NonceSize + TagSize;

    /// <summary>
    /// Enciphers deterministically: the nonce is derived from the key, the name and the plaintext's hash, so equal
    /// input gives equal output and different plaintexts never share a nonce.
    /// </summary>
    public static byte[] Encipher(ReadOnlySpan<byte> key, string bundleName, ReadOnlySpan<byte> plaintext)
    {
        CheckKey(key);
        var name = Encoding.UTF8.GetBytes(bundleName);
        Span<byte> nonceInput = stackalloc byte[32 + 4];
        SHA256.HashData(plaintext, nonceInput[..32]);
        BinaryPrimitives.WriteInt32LittleEndian(nonceInput[32..], name.Length);
        using var hmac = new HMACSHA256(key.ToArray());
        hmac.TransformBlock(name, 0, name.Length, null, 0);
        var tail = nonceInput.ToArray();
        hmac.TransformFinalBlock(tail, 0, tail.Length);
        var nonce = hmac.Hash!.AsSpan(0, NonceSize);

        var file = new byte[HeaderSize + plaintext.Length];
        Magic.CopyTo(file, 0);
        nonce.CopyTo(file.AsSpan(4, NonceSize));
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plaintext, file.AsSpan(HeaderSize), file.AsSpan(4 + NonceSize, TagSize), name);
        return file;
    }

    /// <summary>The bundle archive inside a stored bundle; throws <see cref="CryptographicException"/> when it is not authentic.</summary>
    public static byte[] Decipher(ReadOnlySpan<byte> key, string bundleName, ReadOnlySpan<byte> file)
    {
        CheckKey(key);
        if (file.Length < HeaderSize || !file.StartsWith(Magic)) throw new CryptographicException("Not an enciphered bundle: " + bundleName);
        var plaintext = new byte[file.Length - HeaderSize];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(file.Slice(4, NonceSize), file[HeaderSize..], file.Slice(4 + NonceSize, TagSize), plaintext, Encoding.UTF8.GetBytes(bundleName));
        return plaintext;
    }

    /// <summary>Reads a key given as base64 of 32 bytes; null when empty or malformed.</summary>
    public static byte[]? ImportKey(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64)) return null;
        try
        {
            var key = Convert.FromBase64String(base64.Trim());
            return key.Length == KeySize ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static void CheckKey(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize) throw new CryptographicException("A bundle key is " + KeySize + " bytes");
    }
}
