/*
 * Copies the sample bullet configs from the repository's content folder into a simulated asset
 * world, then reads each by id and checks that it loads without logged errors and that its actions
 * have handlers. The ids come from the file names, so adding another numbered sample adds a test
 * case.
 */
using Bullets;
using Engine;
using Platform.Assets;

namespace Game.Tests.Bullets;

public sealed class SampleBulletTests : IDisposable
{
    static readonly string Folder = Path.Combine(Data.ConfigTestEnv.RepoRoot, "content", "Bullets", "BulletConfigs");

    readonly Data.Assets.GameAssetWorld world = new();
    readonly LogCapture log = new();

    public SampleBulletTests()
    {
        // The helper is static, so it is reset on both sides of a test to keep one case's cached
        // state out of the next.
        BulletHelper.ResetForTests();
        GameConfigTypes.Register();
        foreach (var file in Directory.GetFiles(Folder, "Bullet_*.json"))
            world.Write("Bullets/BulletConfigs/" + Path.GetFileName(file), File.ReadAllText(file));
        world.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose()
    {
        BulletHelper.ResetForTests();
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Cuts the prefix and parses the rest, so Bullet_5001.json gives 5001; a suffix that is not a
    /// whole number throws while the cases are being gathered.
    /// </summary>
    public static TheoryData<int> Samples => [.. Directory.GetFiles(Folder, "Bullet_*.json").Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["Bullet_".Length..]))];

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_sample_bullet_reads_with_a_handler_for_each_action(int id)
    {
        var config = BulletHelper.GetMachineConfig(id);

        Assert.NotNull(config);
        Assert.Empty(log.Messages(LogType.Error));
        Assert.All(config.actions, a => Assert.NotNull(BulletHelper.GetActionHandler(a.GetType())));
        // Condition actions carry their sub-configs.
        var selectors = config.actions.Select(a => a.GetType().GetField("ConditionSelector")?.GetValue(a)).OfType<System.Collections.IList>();
        // OfType has dropped the nulls from actions without that field or with no list in it, so
        // only lists that exist must hold an entry.
        Assert.All(selectors, s => Assert.NotEmpty(s));
    }
}
