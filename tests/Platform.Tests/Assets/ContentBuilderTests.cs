/*
 * Runs the content builder over a small temporary content tree and checks what it puts on disk and
 * reports in its result. Each test writes source files through the shared AssetWorld, calls Build
 * with a number that picks the output folder, then reads the package folder, the server channels,
 * the keys or the manifest. The sources must be written before the build that should see them.
 * Snapshot turns a folder into names and bytes so that two builds or two folders can be compared.
 */
using ContentBuilder;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own world, and
    /// Dispose clears it afterwards.
    /// </summary>
    readonly AssetWorld world = new();

    public void Dispose() => world.Dispose();

    void WriteSample()
    {
        world.Write("Configs/Enemy.json", "{\"Data\": {}}");
        world.Write("LuaScripts/Core/LuaApp.lua", "return {}");
        world.Write("MachineConfigs/MC_Hero.asset", "{}");
        world.Write("Raw/blob.bytes", [1, 2, 3]);
    }

    /// <summary>
    /// Keys are paths relative to the folder, so snapshots taken under different roots can be
    /// compared key by key.
    /// </summary>
    static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(folder, p), File.ReadAllBytes);

    [Fact]
    public void Building_twice_gives_identical_files()
    {
        WriteSample();
        world.Build(1);
        // The bytes must be in memory before the second build, because that build writes to the
        // same output folder.
        var first = Snapshot(world.Output(1));
        world.Build(1);
        var second = Snapshot(world.Output(1));

        // Comparing the names first means the lookup by name below cannot hit a missing key.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(second[name]), name + " changed");
    }

    [Fact]
    public void The_package_folder_and_both_server_channels_hold_the_same_files()
    {
        WriteSample();
        var result = world.Build(1);

        var package = Snapshot(result.PackageFolder);
        foreach (var channel in new[] { "release", "pre" })
        {
            var server = Snapshot(Path.Combine(result.ServerRoot, channel, "PC", AssetWorld.BaseVersion));
            // Only names are compared here, not bytes.
            Assert.Equal(package.Keys.Order(), server.Keys.Order());
        }
        Assert.Contains(PackageFileNames.VersionFile("TavixDefault"), package.Keys);
        Assert.Contains(PackageFileNames.ManifestFile("TavixDefault", result.Manifest.PackageVersion), package.Keys);
        // The four sample files, and the effect textures and icons the builder draws into every content folder.
        Assert.Equal(4 + TextureSynth.Names.Count() + IconSynth.Locations.Count(), result.Manifest.Assets.Count);
        Assert.NotNull(result.Manifest.FindAsset("GameRes/" + TextureSynth.Folder + "SoftDot"));
        // An .asset file keeps its extension in the location, while the .lua file on the next line
        // loses it.
        Assert.NotNull(result.Manifest.FindAsset("GameRes/MachineConfigs/MC_Hero.asset"));
        Assert.NotNull(result.Manifest.FindAsset("GameRes/LuaScripts/Core/LuaApp"));
    }

    [Fact]
    public void Bundles_are_enciphered_and_raw_files_are_kept_as_they_are()
    {
        world.Write("Configs/Secret.json", "{\"Data\": {\"clear words\": 1}}");
        world.Write("Raw/blob.bytes", [9, 8, 7]);
        var result = world.Build(1);

        var configs = result.Manifest.FindBundle("Configs")!;
        var stored = File.ReadAllBytes(Path.Combine(result.PackageFolder, configs.FileName));
        Assert.True(configs.IsEncrypted);
        // IndexOf gives -1 when the bytes are absent, so a negative result shows that the source
        // text cannot be read in the stored bundle.
        Assert.True(stored.AsSpan().IndexOf("clear words"u8) < 0);

        // A raw file has a bundle of its own, named by its path with the extension, whereas the
        // Configs files are found under their folder name.
        var raw = result.Manifest.FindBundle("Raw/blob.bytes")!;
        Assert.True(raw.IsRawFile);
        Assert.Equal(new byte[] { 9, 8, 7 }, File.ReadAllBytes(Path.Combine(result.PackageFolder, raw.FileName)));
    }

    [Fact]
    public void Keys_are_made_once_in_the_keys_folder_and_the_overlay_names_their_public_parts()
    {
        WriteSample();
        var first = world.Build(1);
        // Read before the second build, so that a key rewritten by that build would show as a
        // difference below.
        var signing = File.ReadAllText(Path.Combine(world.KeysRoot, KeyStore.SigningKeyFile));
        var second = world.Build(1);

        Assert.True(first.KeysCreated);
        Assert.False(second.KeysCreated);
        Assert.Equal(signing, File.ReadAllText(Path.Combine(world.KeysRoot, KeyStore.SigningKeyFile)));
        Assert.Contains("PRIVATE KEY", signing);
        // File.GetUnixFileMode is not supported on Windows, so the check that only the owner can
        // read and write the key runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(world.KeysRoot, KeyStore.SigningKeyFile)));
        }

        var overlay = File.ReadAllText(first.OverlayPath);
        Assert.DoesNotContain("PRIVATE", overlay);
        Assert.NotNull(SignedManifest.ImportPublicKey(world.Setting("ManifestPublicKey")));
        Assert.NotNull(BundleCipher.ImportKey(world.Setting("BundleCipherKey")));
        var server = new Uri(world.Setting("ContentServerUrl"));
        Assert.True(server.IsFile);
        // The trailing separator matters: without it, resolving a relative address against this
        // Uri would replace the last folder instead of going below it.
        Assert.Equal(Path.GetFullPath(first.ServerRoot) + Path.DirectorySeparatorChar, server.LocalPath);
    }

    [Fact]
    public void Changed_content_gets_a_new_version_and_unchanged_content_keeps_it()
    {
        WriteSample();
        var v1 = world.Build(1).Manifest.PackageVersion;
        // Build 2 goes to another output folder with the same sources, so the version must not
        // depend on where the output lies.
        Assert.Equal(v1, world.Build(2).Manifest.PackageVersion);
        world.Write("Configs/Enemy.json", "{\"Data\": {\"1\": {}}}");
        Assert.NotEqual(v1, world.Build(3).Manifest.PackageVersion);
    }

    [Fact]
    public void The_base_version_is_read_from_the_built_in_folder_and_trimmed()
    {
        WriteSample();
        // The leading space and the line end must both go, since the version also becomes a folder
        // name below.
        File.WriteAllText(Path.Combine(world.BuiltinRoot, "BaseVersion.txt"), " 2.3.4\r\n");
        var result = ContentBuild.Run(new BuilderOptions
        {
            ContentRoot = world.ContentRoot,
            BuiltinRoot = world.BuiltinRoot,
            OutputRoot = world.Output(1),
            KeysRoot = world.KeysRoot,
        });

        Assert.Equal("2.3.4", result.BaseVersion);
        Assert.True(Directory.Exists(Path.Combine(result.ServerRoot, "release", "PC", "2.3.4")));
    }

    [Fact]
    public void Two_files_with_one_location_stop_the_build()
    {
        world.Write("Configs/Enemy.json", "{}");
        // Both names lose their extension and become Configs/Enemy, so a lookup could not tell
        // them apart.
        world.Write("Configs/Enemy.txt", "{}");
        var e = Assert.Throws<BuildException>(() => world.Build(1));
        Assert.Contains("Configs/Enemy", e.Message);
    }
}
