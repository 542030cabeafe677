/*
 * Checks how a content file's relative path decides its location and kind, and how a folder scan
 * orders files and reports clashes. The theory feeds path strings straight to ContentLocations and
 * needs no files. The scan test builds a real temporary tree, because ContentCatalog.Scan reads
 * the disk and adds clashes to a list the caller supplies.
 */
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class ContentLocationTests
{
    /// <summary>
    /// The kind depends on folder, extension and file name together: Stage1_grid.json is a PathGrid
    /// under SceneData but plain Text under Configs, and Stage1_data.json is Text even in
    /// SceneData. Most extensions are dropped from the location, but .asset and .bytes stay.
    /// </summary>
    [Theory]
    [InlineData("LuaScripts/Core/LuaApp.lua", "LuaScripts/Core/LuaApp", "Text")]
    [InlineData("Configs/Enemy.json", "Configs/Enemy", "Text")]
    [InlineData("ShieldedWord/ShieldedWord.txt", "ShieldedWord/ShieldedWord", "Text")]
    [InlineData("MachineConfigs/MC_Hero.asset", "MachineConfigs/MC_Hero.asset", "Text")]
    [InlineData("UI/Icons/hero.png", "UI/Icons/hero", "Sprite")]
    [InlineData("Audio/hit.wav", "Audio/hit", "AudioClip")]
    [InlineData("Audio/theme.ogg", "Audio/theme", "AudioClip")]
    [InlineData("UI/Fonts/main.ttf", "UI/Fonts/main", "Font")]
    [InlineData("UI/UIBattlePanel.json", "UI/UIBattlePanel", "Template")]
    [InlineData("Base/UIRoot.json", "Base/UIRoot", "Template")]
    [InlineData("Characters/Hero/Hero.json", "Characters/Hero/Hero", "Template")]
    [InlineData("Scenes/Login.json", "Scenes/Login", "Scene")]
    [InlineData("SceneData/Stage1_data.json", "SceneData/Stage1_data", "Text")]
    [InlineData("SceneData/Stage1_grid.json", "SceneData/Stage1_grid", "PathGrid")]
    [InlineData("Configs/Stage1_grid.json", "Configs/Stage1_grid", "Text")]
    [InlineData("ShaderVariants/ShaderVariants.json", "ShaderVariants/ShaderVariants", "ShaderVariants")]
    [InlineData("Raw/table.bytes", "Raw/table.bytes", "RawFile")]
    [InlineData("Animations/Humanoid/RunLoop.json", "Animations/Humanoid/RunLoop", "AnimationClip")]
    [InlineData("Animators/Humanoid.json", "Animators/Humanoid", "AnimatorController")]
    [InlineData("Materials/Ground.json", "Materials/Ground", "Material")]
    [InlineData("Other/Common_hit_001.json", "Other/Common_hit_001", "Material")]
    [InlineData("Cameras/Noise/Shake6D.json", "Cameras/Noise/Shake6D", "NoiseProfile")]
    [InlineData("PostProcess/Bloom.json", "PostProcess/Bloom", "PostProcess")]
    public void A_content_file_maps_to_its_location_and_kind(string path, string location, string kind)
    {
        Assert.Equal(location, ContentLocations.ShortLocation(path));
        Assert.Equal(kind, ContentLocations.KindOf(path));
        Assert.Equal("GameRes/" + location, ContentLocations.PackageLocation(location));
    }

    [Fact]
    public void A_scan_lists_visible_files_in_order_and_reports_shared_locations()
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-scan-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The names are given out of order, so a sorted result must come from the scan. The
            // .git folder and .hidden.txt must be left out of it.
            foreach (var f in new[] { "b/x.lua", "a/z.json", "a/y.txt", "a/y.json", ".git/config", "a/.hidden.txt" })
            {
                // WriteAllText does not create missing folders, so the parent is made first.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
                File.WriteAllText(Path.Combine(root, f), f);
            }
            var errors = new List<string>();
            var files = ContentCatalog.Scan(root, errors);

            // a/y.json sorts before a/y.txt, so it keeps the location a/y. The later file is
            // dropped from the list and named in the error, and the scan still goes on to b/x.lua.
            Assert.Equal(["a/y.json", "a/z.json", "b/x.lua"], files.Select(f => f.RelativePath));
            Assert.Equal(["Two content files share the location a/y: a/y.txt"], errors);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary tree is left behind.
            Directory.Delete(root, true);
        }
    }
}
