/*
 * Checks the rules a package manifest must meet before it is accepted: its JSON form, its
 * signature and the file names it may use. Sample builds one valid manifest in memory, and the
 * tests write it, damage it or sign it. Reading reports a broken rule by throwing
 * ManifestException, while signature checks return null with a message in the out parameter.
 * PlainName is tested on its own, for names that must stay inside a folder.
 */
using System.Security.Cryptography;
using System.Text;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class ManifestRulesTests
{
    static readonly string Hash = new('a', 64);

    /// <summary>
    /// The bundles differ on purpose: one is encrypted and tagged, the other is a raw file. The
    /// search strings in Broken depend on these exact values, so a change here must be made there
    /// too.
    /// </summary>
    static PackageManifest Sample() => new("TavixDefault", "v1", "GameRes",
        [
            new PackageBundle { BundleName = "Configs", FileName = "Configs_1.bundle", FileSize = 10, FileHash = Hash, Tags = ["Configs"], IsEncrypted = true },
            new PackageBundle { BundleName = "Raw/a.bin", FileName = "Raw_a_1.bin", FileSize = 3, FileHash = Hash, IsRawFile = true },
        ],
        [
            new PackageAsset { Location = "GameRes/Configs/Enemy", AssetPath = "Configs/Enemy.json", Kind = "Text", BundleName = "Configs" },
            new PackageAsset { Location = "GameRes/Raw/a.bin", AssetPath = "Raw/a.bin", Kind = "RawFile", BundleName = "Raw/a.bin" },
        ]);

    [Fact]
    public void A_written_manifest_reads_back_the_same_and_writes_the_same_bytes()
    {
        var bytes = ManifestJson.Write(Sample());
        var read = ManifestJson.Read(bytes);

        Assert.Equal("v1", read.PackageVersion);
        Assert.Equal("Configs", read.FindAsset("GameRes/Configs/Enemy")!.BundleName);
        Assert.True(read.FindBundle("Raw/a.bin")!.IsRawFile);
        Assert.Equal(["Configs"], read.FindBundle("Configs")!.Tags);
        // Writing what was read must give the same bytes, so no field is lost and the order and
        // layout are stable.
        Assert.Equal(bytes, ManifestJson.Write(read));
    }

    /// <summary>
    /// Each row replaces one piece of the written text and breaks one rule: unsafe, empty or
    /// repeated file names, a negative size, a malformed hash, a location outside the root or used
    /// twice, an unknown bundle, an unsafe version and another format number. Both bundles share
    /// one hash, so that row includes the Tags lines to hit only the first. The patterns rely on
    /// the writer's indentation and line ends.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "\"FileName\": \"Configs_1.bundle\"", "\"FileName\": \"../outside.bundle\"" },
        { "\"FileName\": \"Configs_1.bundle\"", "\"FileName\": \"sub/inside.bundle\"" },
        { "\"FileName\": \"Configs_1.bundle\"", "\"FileName\": \"..\"" },
        { "\"FileName\": \"Configs_1.bundle\"", "\"FileName\": \"\"" },
        { "\"FileName\": \"Configs_1.bundle\"", "\"FileName\": \"Raw_a_1.bin\"" },
        { "\"FileSize\": 10", "\"FileSize\": -1" },
        { "\"FileHash\": \"" + new string('a', 64) + "\",\n      \"Tags\": [\n        \"Configs\"", "\"FileHash\": \"xyz\",\n      \"Tags\": [\n        \"Configs\"" },
        { "\"Location\": \"GameRes/Configs/Enemy\"", "\"Location\": \"Elsewhere/Configs/Enemy\"" },
        { "\"Location\": \"GameRes/Configs/Enemy\"", "\"Location\": \"GameRes/Raw/a.bin\"" },
        { "\"BundleName\": \"Configs\"\n    }", "\"BundleName\": \"Missing\"\n    }" },
        { "\"PackageVersion\": \"v1\"", "\"PackageVersion\": \"../v1\"" },
        { "\"Format\": 1", "\"Format\": 2" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_manifest_that_breaks_a_rule_is_refused(string find, string replace)
    {
        var text = Encoding.UTF8.GetString(ManifestJson.Write(Sample()));
        // If the layout changes and the text is no longer found, Replace would do nothing. This
        // fails first and shows which pattern is out of date.
        Assert.Contains(find, text);
        var broken = Encoding.UTF8.GetBytes(text.Replace(find, replace));

        Assert.Throws<ManifestException>(() => ManifestJson.Read(broken));
    }

    /// <summary>
    /// Covers broken JSON, JSON of the wrong shape, and an object that has the right format number
    /// but lacks the rest.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"Format\": 1}")]
    public void Text_that_is_no_manifest_is_refused(string text) =>
        Assert.Throws<ManifestException>(() => ManifestJson.Read(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void A_signature_holds_only_for_the_signed_body_and_the_signing_key()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The key goes out to its setting text and back, so the export and import forms are tested
        // along with the signature.
        using var publicKey = SignedManifest.ImportPublicKey(SignedManifest.ExportPublicKey(key));
        using var otherPublic = SignedManifest.ImportPublicKey(SignedManifest.ExportPublicKey(other));
        var body = ManifestJson.Write(Sample());
        var file = SignedManifest.Sign(body, key);

        // On success Verify returns the body without its signature, and the error is empty.
        Assert.Equal(body, SignedManifest.Verify(file, publicKey, out var error));
        Assert.Equal("", error);

        Assert.Null(SignedManifest.Verify(file, otherPublic, out error));
        Assert.Equal("The manifest signature does not match", error);

        // Works on a copy, because the intact file is needed again for the check without a key.
        var tampered = (byte[])file.Clone();
        // Flips a single bit near the end; even that must make the signature fail.
        tampered[^5] ^= 1;
        Assert.Null(SignedManifest.Verify(tampered, publicKey, out error));
        Assert.Equal("The manifest signature does not match", error);

        // The bare body was never signed, which gives a different message from a signature that
        // does not match.
        Assert.Null(SignedManifest.Verify(body, publicKey, out error));
        Assert.Equal("The manifest file has no signature", error);

        Assert.Null(SignedManifest.Verify(file, null, out error));
        Assert.Equal("No manifest public key is set", error);
    }

    /// <summary>
    /// "AAAA" is valid Base64 but decodes to only three bytes, so decoding alone is not enough to
    /// be accepted as a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    public void A_bad_public_key_setting_gives_no_key(string setting) => Assert.Null(SignedManifest.ImportPublicKey(setting));

    /// <summary>
    /// Dots inside a name are allowed, but "." and ".." alone are not. Both slash styles and the
    /// drive form "C:x" are refused whatever system the test runs on.
    /// </summary>
    [Theory]
    [InlineData("Configs_ab12.bundle", true)]
    [InlineData("PackageManifest_TavixDefault_1.0.manifest", true)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:x", false)]
    [InlineData("a b", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_plain_names_may_name_files(string? name, bool plain)
    {
        Assert.Equal(plain, PlainName.IsValid(name));
        var folder = Path.Combine(Path.GetTempPath(), "plain-name-check");
        // Resolving must agree with IsValid: a refused name gives null, and an accepted one gives
        // the full path directly under the folder. The test does not create the folder, since only
        // the path matters.
        var resolved = PlainName.ResolveInside(folder, name);
        if (!plain)
        {
            Assert.Null(resolved);
            return;
        }
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), name!), resolved);
    }
}
