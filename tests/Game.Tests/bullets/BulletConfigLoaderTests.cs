/*
 * Checks how BulletHelper reads bullet configs from JSON, refuses or warns about faulty ones,
 * caches results, finds action handlers and resolves frames that keep an earlier frame's ranges.
 * The constructor resets the helper's static state, registers the allowed config types, writes the
 * files into a temporary asset world and then creates the asset manager. Tests request configs by
 * ID and read the outcome from the returned object and from the captured log. Since the helper's
 * state is static, Dispose resets it again so nothing leaks into other tests.
 */
using System.Numerics;
using Bullets;
using Engine;
using Orvel.AM;
using Platform.Assets;

namespace Game.Tests.Bullets;

public sealed class BulletConfigLoaderTests : IDisposable
{
    /// <summary>
    /// One empty frame, enough to pass the check for missing frames, so that each faulty config is
    /// refused for its own defect. Row 2006 leaves it out on purpose.
    /// </summary>
    const string Frame = "\"frames\": [{}]";

    /// <summary>
    /// Each row holds one defect, and its ID is matched to the expected log text in the theory
    /// below.
    /// </summary>
    static readonly (int Id, string Config)[] Broken =
    [
        (2001, "{\"actions\": [{\"Speed\": 1}], " + Frame + "}"),
        (2002, "{\"actions\": [{\"$type\": \"Bullets.NoSuchConfig, Game\"}], " + Frame + "}"),
        (2003, "{\"actions\": [{\"$type\": \"System.Object, System.Private.CoreLib\"}], " + Frame + "}"),
        (2004, "{\"actions\": [{\"$type\": \"Orvel.AM.Ranges.BoxItem, Game\"}], " + Frame + "}"),
        (2005, "{\"actions\": [{\"$type\": \"Bullets.TrackLineConfig, Game\", \"speed\": 1}], " + Frame + "}"),
        (2006, "{\"actions\": []}"),
        (2007, "{\"actions\": [{\"$type\": \"Bullets.PlaySoundConfig, Game\", \"TriggerTiming\": 3}], " + Frame + "}"),
        (2008, "{\"actions\": [{\"$type\": \"Bullets.PlaySoundConfig, Game\", \"TriggerTiming\": 32}], " + Frame + "}"),
        (2009, "{\"actions\": [{\"$type\": \"Game.Tests.Bullets.WrongHandlerConfig, Game.Tests\"}], " + Frame + "}"),
    ];

    readonly Data.Assets.GameAssetWorld world = new();
    readonly LogCapture log = new();

    public BulletConfigLoaderTests()
    {
        BulletHelper.ResetForTests();
        // The $type tags in the JSON resolve only to registered types, so both registrations have
        // to precede the first request for a config.
        GameConfigTypes.Register();
        DataUtilityTypes.Register();
        // This file also holds an entry for 1002 with count 9, while the file for 1002 says 3.
        // Reading 3 later proves that an extra entry is ignored.
        world.Write("Bullets/BulletConfigs/Bullet_1001.json",
            "{\"1001\": {\"PenetrateCount\": 2, " + Frame + "}, \"1002\": {\"PenetrateCount\": 9, " + Frame + "}}");
        world.Write("Bullets/BulletConfigs/Bullet_1002.json", "{\"1002\": {\"PenetrateCount\": 3, " + Frame + "}}");
        foreach (var (id, config) in Broken) Write(id, config);
        // Written apart from the broken rows because a window that ends before it begins only
        // causes a warning, and the config still loads.
        Write(4001, "{\"actions\": [{\"$type\": \"Bullets.TrackLineConfig, Game\", \"enableBeginEnd\": true, \"beginFrameIndex\": 2, \"endFrameIndex\": 1}], " + Frame + "}");
        // Copies the real sample from the repository's content folder, so the test on 104001 fails
        // if that file stops matching the config classes.
        world.Write("Bullets/BulletConfigs/Bullet_104001.json",
            File.ReadAllText(Path.Combine(Data.ConfigTestEnv.RepoRoot, "content", "Bullets", "BulletConfigs", "Bullet_104001.json")));
        world.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose()
    {
        BulletHelper.ResetForTests();
        log.Dispose();
        world.Dispose();
    }

    void Write(int id, string config) => world.Write("Bullets/BulletConfigs/Bullet_" + id + ".json", "{\"" + id + "\": " + config + "}");

    IReadOnlyList<string> Errors => log.Messages(LogType.Error);

    [Fact]
    public void A_file_gives_only_the_requested_config_with_its_defaults()
    {
        var config = BulletHelper.GetMachineConfig(1001)!;

        Assert.Equal(2, config.PenetrateCount);
        Assert.Equal(1f, config.PenetrateProbability);
        Assert.Equal(Vector3.One, config.Scale);
        // Only the requested ID is kept, even though the file named a second one.
        Assert.Equal([1001], BulletHelper.loadedConfig.Keys);
        Assert.Equal(3, BulletHelper.GetMachineConfig(1002)!.PenetrateCount);
        // A second request returns the same instance, so callers share one config object and a
        // change to it reaches them all.
        Assert.Same(config, BulletHelper.GetMachineConfig(1001));
    }

    [Theory]
    [InlineData(2001, "carries no \"$type\"")]
    [InlineData(2002, "Bullets.NoSuchConfig")]
    [InlineData(2003, "System.Object")]
    [InlineData(2004, "does not fit")]
    [InlineData(2005, "speed")]
    [InlineData(2006, "no frames")]
    [InlineData(2007, "TriggerTiming holds 3")]
    [InlineData(2008, "TriggerTiming holds 32")]
    [InlineData(2009, "类型未继承 IBulletActionHandler 接口")]
    public void A_broken_config_is_refused_until_the_handles_are_cleared(int id, string reason)
    {

        Assert.Null(BulletHelper.GetMachineConfig(id));
        Assert.Null(BulletHelper.GetMachineConfig(id));

        // Two requests log three errors: the reason once, then the not-found line for each
        // request. The file is thus not read again after a refusal.
        Assert.Equal(3, Errors.Count);
        Assert.Contains(reason, Errors[0]);
        Assert.Equal(["状态机配置 " + id + " 未找到", "状态机配置 " + id + " 未找到"], Errors.Skip(1));
        BulletHelper.ClearHandles();
        Assert.Null(BulletHelper.GetMachineConfig(id));
        // Clearing the handles forgets the refusal, so the reason is logged afresh as the fourth
        // error, at index 3.
        Assert.Contains(reason, Errors[3]);
    }

    [Fact]
    public void A_missing_file_is_tried_again_on_every_request()
    {
        Assert.Null(BulletHelper.GetMachineConfig(3001));
        Assert.Null(BulletHelper.GetMachineConfig(3001));

        // A missing file is not remembered, unlike a refused one, so both messages come back on
        // each request: 2 requests, 4 errors.
        Assert.Equal([BulletHelper.TextAssetNull, "状态机配置 3001 未找到", BulletHelper.TextAssetNull, "状态机配置 3001 未找到"], Errors);
    }

    [Fact]
    public void A_window_outside_the_frames_is_warned_about_and_kept()
    {
        var config = BulletHelper.GetMachineConfig(4001);

        Assert.NotNull(config);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("actions[0]") && m.Contains("window 2-1"));
    }

    [Fact]
    public void Configs_of_one_class_share_one_handler_and_a_wrong_handler_is_named()
    {
        Assert.Same(BulletHelper.GetActionHandler(typeof(TrackLineConfig)), BulletHelper.GetActionHandler(typeof(TrackLineConfig)));
        Assert.IsType<TrackLine>(BulletHelper.GetActionHandler(typeof(TrackLineConfig)));
        // Asked directly, the helper throws, and the message names the handler class, not the
        // config. During a config load the same text is logged and the caller gets null, as row
        // 2009 shows.
        var e = Assert.Throws<Orvel.RuntimeException>(() => BulletHelper.GetActionHandler(typeof(WrongHandlerConfig)));
        Assert.Contains(typeof(NotAHandler).FullName + " 类型未继承 IBulletActionHandler 接口", e.Message);
    }

    [Fact]
    public void The_sample_bullet_reads_and_plays()
    {
        var config = BulletHelper.GetMachineConfig(104001)!;

        // The order matters as well as the types: actions keep the order they have in the file.
        Assert.Equal([typeof(TrackLineConfig), typeof(BulletAttackConfig), typeof(PlaySoundConfig), typeof(PlayEffectConfig)],
            config.actions.Select(a => a.GetType()));
        Assert.Equal(8001, ((BulletAttackConfig)config.actions[1]).HitID);
        Assert.NotNull(config.GetAttackRanges(3));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row gives the stay flags, the index asked for and the expected frame. With false, true,
    /// true at index 2, the search steps back over 2 and 1 to frame 0; index 5 lies past the end
    /// and gives the same. With true, true, false at index 0 nothing earlier exists, so the result
    /// is null and not frame 2. A negative index gives null too.
    /// </summary>
    public static TheoryData<bool[], int, int?> StayRows => new()
    {
        { new[] { false, true, true }, 1, 0 },
        { new[] { false, true, true }, 2, 0 },
        { new[] { false, true, true }, 5, 0 },
        { new[] { true, true, true }, 2, null },
        { new[] { true, true, false }, 0, null },
        { new[] { true, true, false }, 2, 2 },
        { new[] { false, true, true }, -1, null },
    };

    [Theory]
    [MemberData(nameof(StayRows))]
    public void A_kept_frame_takes_the_nearest_earlier_frame_without_wrapping(bool[] stay, int index, int? expected)
    {
        var config = new BulletConfig();
        foreach (bool flag in stay) config.frames.Add(new FrameConfig { stayAttackRange = flag, stayBodyRange = flag });

        // Both flags were set alike, so the attack and body lookups must agree. A null expectation
        // passes only if the lookup itself returns null.
        Assert.Same(expected is { } i ? config.frames[i] : null, config.GetAttackRangesFrame(index));
        Assert.Same(expected is { } j ? config.frames[j] : null, config.GetBodyRangesFrame(index));
    }
}

/// <summary>The test assembly's bullet configs, allowed as tags like the game's.</summary>
static class DataUtilityTypes
{
    /// <summary>
    /// WrongHandlerConfig has to be an allowed tag, or row 2009 would be refused for its type
    /// before its handler is looked at.
    /// </summary>
    public static void Register() => Orvel.DataUtility.RegisterTypes(typeof(WrongHandlerConfig), typeof(ProbeConfig));
}
