/*
 * Checks the two layers of a bundle: BundleArchive packs named entries into bytes, and
 * BundleCipher encrypts those bytes under a key and a bundle name. Damaged input must raise an
 * exception in either layer rather than give back partial data. The tests share one fixed key and
 * one small archive, so their inputs are the same on every run.
 */
using System.Security.Cryptography;
using System.Text;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class BundleFormatTests
{
    /// <summary>
    /// Holds the bytes 1 to 32. Tests that need a different key must change a clone, since the
    /// array is shared.
    /// </summary>
    static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    /// <summary>
    /// Entry B is empty on purpose, to show that a zero-length entry is still found and is not
    /// taken for a missing one.
    /// </summary>
    static byte[] Archive() => BundleArchive.Pack([
        ("GameRes/Configs/A", Encoding.UTF8.GetBytes("alpha")),
        ("GameRes/Configs/B", []),
        ("GameRes/Configs/C", Encoding.UTF8.GetBytes("{\"Data\": {}}")),
    ]);

    [Fact]
    public void An_archive_gives_back_each_entry_by_location()
    {
        var archive = BundleArchive.Read(Archive());

        Assert.Equal(3, archive.Count);
        Assert.True(archive.TryGet("GameRes/Configs/A", out var a));
        Assert.Equal("alpha", Encoding.UTF8.GetString(a.Span));
        Assert.True(archive.TryGet("GameRes/Configs/B", out var b));
        Assert.Equal(0, b.Length);
        Assert.False(archive.TryGet("GameRes/Configs/D", out _));
    }

    /// <summary>
    /// The cuts fall in different fields of the header: 3 inside the first four bytes, 9 halfway
    /// through the two-byte name length, and 20 after 10 of the 17 name bytes.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(20)]
    public void A_truncated_archive_is_refused(int keep) =>
        Assert.Throws<InvalidDataException>(() => BundleArchive.Read(Archive()[..keep]));

    [Fact]
    public void An_entry_pointing_past_the_end_is_refused()
    {
        var bytes = Archive();
        // First entry: count (4) + magic (4), name length (2), name (17), then offset.
        BitConverter.GetBytes(bytes.Length).CopyTo(bytes, 8 + 2 + 17);
        // The offset now equals the length of the whole archive, so the five bytes of entry A
        // cannot lie within it.
        Assert.Throws<InvalidDataException>(() => BundleArchive.Read(bytes));
    }

    [Fact]
    public void Enciphering_is_deterministic_and_deciphers_to_the_archive()
    {
        var plain = Archive();
        var first = BundleCipher.Encipher(Key, "Configs", plain);
        var second = BundleCipher.Encipher(Key, "Configs", plain);

        Assert.Equal(first, second);
        // IndexOf gives -1 when the text is absent, so this shows that the entry's content is not
        // readable in the stored bytes.
        Assert.False(first.AsSpan().IndexOf("alpha"u8) >= 0);
        Assert.Equal(plain, BundleCipher.Decipher(Key, "Configs", first));
    }

    [Fact]
    public void Different_contents_never_share_a_nonce()
    {
        var a = BundleCipher.Encipher(Key, "Configs", [1, 2, 3]);
        var b = BundleCipher.Encipher(Key, "Configs", [1, 2, 4]);
        // Bytes 4 to 15 hold the nonce. Equal input gives equal output, so the nonce cannot be
        // random and has to follow from the content; here one changed byte must be enough to alter
        // it.
        Assert.NotEqual(a.AsSpan(4, 12).ToArray(), b.AsSpan(4, 12).ToArray());
    }

    [Fact]
    public void A_changed_byte_another_name_or_another_key_is_not_authentic()
    {
        var stored = BundleCipher.Encipher(Key, "Configs", Archive());
        // Works on a copy, so the later checks still use the intact stored bytes.
        var tampered = (byte[])stored.Clone();
        tampered[^1] ^= 0x40;
        var otherKey = (byte[])Key.Clone();
        otherKey[0] ^= 1;

        Assert.ThrowsAny<CryptographicException>(() => BundleCipher.Decipher(Key, "Configs", tampered));
        // The bundle name is part of what is authenticated, so one bundle's bytes cannot be passed
        // off as another's.
        Assert.ThrowsAny<CryptographicException>(() => BundleCipher.Decipher(Key, "UI", stored));
        Assert.ThrowsAny<CryptographicException>(() => BundleCipher.Decipher(otherKey, "Configs", stored));
        // Ten bytes end inside the nonce, and this too must surface as a cryptographic error, not
        // an index error.
        Assert.ThrowsAny<CryptographicException>(() => BundleCipher.Decipher(Key, "Configs", stored[..10]));
    }

    /// <summary>
    /// ImportKey answers a bad setting with null instead of throwing, so callers have to check the
    /// result.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("AAAA")]
    [InlineData("%%%")]
    public void A_bad_key_setting_gives_no_key(string setting) => Assert.Null(BundleCipher.ImportKey(setting));
}
