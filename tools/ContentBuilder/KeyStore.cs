/*
 * Loads the manifest signing key and the bundle key from a folder, generating and saving whichever
 * is missing. LoadOrCreate is the only way to get an instance, and the caller must dispose it to
 * release the signing key. ContentBuild signs with it and puts the exported key texts into the
 * settings overlay.
 */
using System.Security.Cryptography;
using Platform.Assets;

namespace ContentBuilder;

/// <summary>
/// The build's secrets, kept in the git-ignored keys folder: the ECDSA P-256 key that signs manifests and the
/// AES-256 bundle key. On a machine without them a development pair is made there, readable by the owner only.
/// </summary>
public sealed class KeyStore : IDisposable
{
    public const string SigningKeyFile = "manifest-signing.pem";
    public const string BundleKeyFile = "bundle.key";

    KeyStore(ECDsa signingKey, byte[] bundleKey, bool created)
    {
        SigningKey = signingKey;
        BundleKey = bundleKey;
        Created = created;
    }

    public ECDsa SigningKey { get; }

    public byte[] BundleKey { get; }

    /// <summary>True when this run made a key.</summary>
    public bool Created { get; }

    public string PublicKeyBase64 => SignedManifest.ExportPublicKey(SigningKey);

    public string BundleKeyBase64 => Convert.ToBase64String(BundleKey);

    /// <summary>
    /// The two keys are handled separately: if only one file is missing, only that key is made, and
    /// Created is still true. A present but unusable file throws instead of being replaced.
    /// </summary>
    public static KeyStore LoadOrCreate(string folder)
    {
        Directory.CreateDirectory(folder);
        bool created = false;
        var signingPath = Path.Combine(folder, SigningKeyFile);
        var signing = ECDsa.Create();
        if (File.Exists(signingPath))
        {
            signing.ImportFromPem(File.ReadAllText(signingPath));
            // A PEM can hold a key on another curve, such as a 384-bit one, so the size is checked
            // after import.
            if (signing.KeySize != 256) throw new CryptographicException("The signing key in " + signingPath + " is not a P-256 key");
        }
        else
        {
            signing.GenerateKey(ECCurve.NamedCurves.nistP256);
            WriteSecret(signingPath, signing.ExportPkcs8PrivateKeyPem());
            created = true;
        }

        var bundlePath = Path.Combine(folder, BundleKeyFile);
        byte[] bundleKey;
        if (File.Exists(bundlePath))
        {
            bundleKey = BundleCipher.ImportKey(File.ReadAllText(bundlePath))
                ?? throw new CryptographicException("The bundle key in " + bundlePath + " is not base64 of 32 bytes");
        }
        else
        {
            bundleKey = RandomNumberGenerator.GetBytes(BundleCipher.KeySize);
            WriteSecret(bundlePath, Convert.ToBase64String(bundleKey) + "\n");
            created = true;
        }
        return new KeyStore(signing, bundleKey, created);
    }

    static void WriteSecret(string path, string text)
    {
        // CreateNew fails if the file already exists, so an existing key is never overwritten.
        using (var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        {
            // The mode is narrowed to owner read and write (0600) while the file is still empty,
            // before the secret goes in. Windows has no such mode, so there the folder's inherited
            // permissions apply.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var writer = new StreamWriter(stream);
            writer.Write(text);
        }
    }

    /// <summary>
    /// SigningKey can't be used after this, so signing and exporting the public key must come
    /// first.
    /// </summary>
    public void Dispose() => SigningKey.Dispose();
}
