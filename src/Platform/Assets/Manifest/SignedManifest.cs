using System.Security.Cryptography;
using System.Text;

namespace Platform.Assets;

/// <summary>
/// A manifest file as stored and served: one header line "VMS1 " + base64 ECDSA P-256 signature
/// (SHA-256, r||s) of the body, a line feed, then the manifest JSON body. Nothing of a manifest is used before
/// its signature is checked against the public key of the settings.
/// </summary>
public static class SignedManifest
{
    const string Magic = "VMS1 ";
    const int MaxHeaderLength = 200;

    /// <summary>The largest manifest file read or downloaded.</summary>
    public const int MaxFileSize = 32 * 1024 * 1024;

    public static byte[] Sign(ReadOnlySpan<byte> body, ECDsa privateKey)
    {
        var signature = privateKey.SignData(body, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var header = Encoding.ASCII.GetBytes(Magic + Convert.ToBase64String(signature) + "\n");
        var file = new byte[header.Length + body.Length];
        header.CopyTo(file, 0);
        body.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>The body of a signed manifest file when its signature holds; else null with the reason.</summary>
    public static byte[]? Verify(ReadOnlySpan<byte> file, ECDsa? publicKey, out string error)
    {
        if (publicKey is null)
        {
            error = "No manifest public key is set";
            return null;
        }
        int newline = file[..Math.Min(file.Length, MaxHeaderLength)].IndexOf((byte)'\n');
        if (newline < 0 || !file.StartsWith(Encoding.ASCII.GetBytes(Magic)))
        {
            error = "The manifest file has no signature";
            return null;
        }
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Encoding.ASCII.GetString(file[Magic.Length..newline]));
        }
        catch (FormatException)
        {
            error = "The manifest signature is not base64";
            return null;
        }
        var body = file[(newline + 1)..];
        bool valid;
        try
        {
            valid = publicKey.VerifyData(body, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (CryptographicException)
        {
            valid = false;
        }
        if (!valid)
        {
            error = "The manifest signature does not match";
            return null;
        }
        error = string.Empty;
        return body.ToArray();
    }

    /// <summary>Reads a public key given as base64 SubjectPublicKeyInfo; null when empty or malformed.</summary>
    public static ECDsa? ImportPublicKey(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64)) return null;
        try
        {
            var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(base64.Trim()), out _);
            if (key.KeySize != 256)
            {
                key.Dispose();
                return null;
            }
            return key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
