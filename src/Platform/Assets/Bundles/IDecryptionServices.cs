namespace Platform.Assets;

/// <summary>The bundle being read: its manifest name and the stored file's path.</summary>
public readonly record struct DecryptFileInfo(string BundleName, string FilePath);

/// <summary>The package's decryption hook: turns a stored bundle into its plain archive as it is read.</summary>
public interface IDecryptionServices
{
    /// <summary>The plain bundle archive; throws when the stored bytes are not an authentic bundle.</summary>
    byte[] Decrypt(DecryptFileInfo file, ReadOnlySpan<byte> stored);
}

/// <summary>The decryption hook for bundles enciphered by <see cref="BundleCipher"/> under one key.</summary>
public sealed class BundleDecryption : IDecryptionServices
{
    readonly byte[] _key;

    public BundleDecryption(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != BundleCipher.KeySize) throw new ArgumentException("A bundle key is " + BundleCipher.KeySize + " bytes", nameof(key));
        _key = (byte[])key.Clone();
    }

    public byte[] Decrypt(DecryptFileInfo file, ReadOnlySpan<byte> stored) => BundleCipher.Decipher(_key, file.BundleName, stored);
}

/// <summary>Tells the package which stored files the application carries in its built-in folder.</summary>
public interface IBuiltinQueryServices
{
    /// <summary>Whether a stored file of this name exists among the built-in files.</summary>
    bool Query(string fileName);
}
