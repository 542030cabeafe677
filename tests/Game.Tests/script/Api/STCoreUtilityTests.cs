/*
 * Checks STCore's helpers for text, bytes and versions: picking a language's part of a mail, the
 * XOR scrambler, MD5, LZ4 decoding and the version string. The byte helpers are called without a
 * host, since they depend only on their arguments. The mail and version tests create a MenuHost
 * because they set shared state, namely the current language or the version source.
 */
using System.Text;
using Platform.Compression;

namespace Game.Tests.Script.Api;

using Menus;

public sealed class STCoreUtilityTests
{
    /// <summary>
    /// Has English and Chinese parts but no DEF part, so a language without its own part, such as
    /// Thai, gets an empty string.
    /// </summary>
    const string Mail = "S-|-CN-|-A-|-EN-|-B-|-E";

    [Theory]
    [InlineData(LanguageType.English, Mail, "B")]
    [InlineData(LanguageType.Chinese, Mail, "A")]
    [InlineData(LanguageType.Thai, Mail, "")]
    [InlineData(LanguageType.Thai, "S-|-DEF-|-D-|-EN-|-B-|-E", "D")]
    [InlineData(LanguageType.English, "S-|-DEF-|-D-|-EN-|-B-|-E", "B")]
    [InlineData(LanguageType.English, "S-|-EN-|-first-|-EN-|-second-|-E", "first")]
    [InlineData(LanguageType.English, "plain mail text", "plain mail text")]
    [InlineData(LanguageType.English, "S-|-EN-|-B", "S-|-EN-|-B")]
    [InlineData(LanguageType.None, "S-|-DEF-|-D-|-EN-|-B-|-E", "D")]
    public void AMailTextGivesTheCurrentLanguagesPartElseTheDefaultPart(LanguageType language, string mail, string expected)
    {
        using var host = new MenuHost();
        Language.Instance.SetLanguageType(language);

        // The language's own part wins over DEF even when DEF comes first, and the first of two
        // equal tags is used. Text without the opening S or the closing E mark comes back
        // unchanged.
        Assert.Equal(expected, STCore.GetLanguageTranslatesFromMail(mail));
    }

    [Theory]
    [InlineData("k")]
    [InlineData("a much longer key than the data")]
    [InlineData("ключ")]
    public void TheScramblerIsItsOwnInverseAndRepeatsTheKeyBytes(string key)
    {
        var original = Encoding.UTF8.GetBytes("Velmora save block");
        var data = (byte[])original.Clone();
        var keyBytes = Encoding.UTF8.GetBytes(key);

        var same = STCore.DataEncryption(data, key);

        Assert.Same(data, same);
        // The key is used as UTF-8 bytes and wraps around. "ключ" has 8 bytes, so data byte 8 of
        // the 18 is XORed with key byte 0 again; the 31-byte key never wraps.
        for (int i = 0; i < data.Length; i++) Assert.Equal((byte)(original[i] ^ keyBytes[i % keyBytes.Length]), data[i]);
        STCore.DataDecryption(data, key);
        Assert.Equal(original, data);
    }

    [Fact]
    public void AnEmptyScramblerKeyIsAnErrorAndLeavesTheDataAlone()
    {
        var data = new byte[] { 1, 2, 3 };

        // The key is checked before the first byte is touched, so a failed call leaves the
        // caller's array as it was.
        Assert.Throws<ArgumentException>(() => STCore.DataEncryption(data, ""));

        Assert.Equal(new byte[] { 1, 2, 3 }, data);
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void Md5IsOfTheUtf8BytesInLowerCaseHex(string text, string expected)
    {
        Assert.Equal(expected, STCore.GetMD5String(text));
    }

    [Fact]
    public void Lz4TextDecodesToExactlyTheGivenLength()
    {
        // The last character takes three UTF-8 bytes, so raw.Length is 643 while the text has 641
        // characters. The length given to the decoder must count bytes.
        var text = string.Concat(Enumerable.Repeat("the battle log; ", 40)) + "终";
        var raw = Encoding.UTF8.GetBytes(text);
        var block = new byte[Lz4.Bound(raw.Length)];
        int packed = Lz4.Encode(raw, block);
        var bytes = block[..packed];

        Assert.Equal(text, STCore.LZ4DecodeToString(bytes, raw.Length));
        // A length one byte short is refused and does not give a cut text; an oversized length and
        // a malformed block fail with the same exception type.
        Assert.ThrowsAny<InvalidDataException>(() => STCore.LZ4DecodeToString(bytes, raw.Length - 1));
        Assert.ThrowsAny<InvalidDataException>(() => STCore.LZ4DecodeToString(bytes, int.MaxValue));
        Assert.ThrowsAny<InvalidDataException>(() => STCore.LZ4DecodeToString([0xFF, 0xFF, 0x00], 10));
    }

    [Fact]
    public void TheVersionIsBasePlusPackageVersionAndStaysFixedForTheRun()
    {
        using var host = new MenuHost();
        STCore.BaseVersionSource = () => "1.2";

        Assert.Equal("1.2.0", STCore.GetVersion());
        App.PackageVersion = "7";
        // The first call joins "1.2" with the package version, then "0", and keeps the result. The
        // later "7" shows only after the reset drops the kept string.
        Assert.Equal("1.2.0", STCore.GetVersion());

        STCore.ResetDeviceForTests();
        STCore.BaseVersionSource = () => "1.2";
        Assert.Equal("1.2.7", STCore.GetVersion());
    }
}
