/*
 * Tests the bullet actions that hold a list of sub-configs with conditions and choose among them:
 * which ones fire, how an id list moves on, how a fan is spread, and which bullet is destroyed at
 * the action's end. The last test runs such actions against their plain forms and expects the same
 * bullets. Configs go into the looping state "Fire" of a machine owned by the hero; changing to
 * the empty state "Rest" and updating once ends an entry. Results are read from the world's list
 * of the hero's bullets.
 */
using System.Numerics;
using Bullets;
using Character.BD;
using Engine;
using Engine.Mathematics;
using Orvel.AM;

namespace Game.Tests.Actions.BulletFiring;

using Tests.Bullets;

public sealed class ConditionBulletActionTests : IDisposable
{
    const int Shot = 6301;
    const int Other = 6302;
    /// <summary>
    /// Three ids, so that a fourth entry shows the list starting again from the front.
    /// </summary>
    static readonly int[] Loop = [6311, 6312, 6313];
    readonly BulletWorld world = new();
    readonly MachineFixture machines = new();
    readonly Player hero;

    public ConditionBulletActionTests()
    {
        foreach (int id in (int[])[Shot, Other, .. Loop])
            BulletWorld.Config(id, 4, 200);
        hero = world.Add<Player>(5f, 5f);
    }

    public void Dispose()
    {
        machines.Dispose();
        world.Dispose();
    }

    List<Bullet> Fired() => world.Mgr.GetBulletsByCasterEntityID(hero.NodeID);

    ActionMachine Machine(params object[] actions) =>
        machines.Owned(hero, [], MachineFixture.State("Fire", 20, loop: true, actions: actions), MachineFixture.State("Rest", 20, loop: true));

    /// <summary>
    /// One call is one machine step of 1/30 second, so count is also the number of action frames
    /// passed.
    /// </summary>
    static void Updates(ActionMachine machine, int count)
    {
        for (int i = 0; i < count; i++)
            machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
    }

    /// <summary>
    /// Makes a new flag per call, so two sub-configs never share one.
    /// </summary>
    static List<BulletFlag> Pass() => [new BulletFlag { pass = true }];

    /// <summary>
    /// Both conditions pass. Without multi-select only the first in the list fires, once at entry.
    /// With it the second fires as well, and its gap of 3 over updates 0 to 6 gives shots at 0, 3
    /// and 6.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { Shot })]
    [InlineData(true, new[] { Shot, Other, Other, Other })]
    public void Two_passing_sub_configs_fire_the_first_only_unless_both_are_selected(bool multi, int[] expected)
    {
        var config = new PlayBulletConditionConfig
        {
            MultiSelect = multi, beginFrame = 0, endFrame = 10,
            ConditionSelector =
            [
                new PlayBulletConditionBaseConfig { BulletID = Shot, conditions = [.. Pass()] },
                new PlayBulletConditionBaseConfig { BulletID = Other, PlayGapFrame = 3, conditions = [.. Pass()] },
            ],
        };

        Updates(Machine(config), 7);

        // Sorted by id, so the test says nothing about the order in which the two fired.
        Assert.Equal(expected, Fired().Select(b => b.BulletConfigID).Order());
    }

    /// <summary>
    /// Eleven updates with a gap of 5 give shots on frames 0, 5 and 10, hence three equal ids per
    /// entry.
    /// </summary>
    [Fact]
    public void A_loop_list_moves_one_id_on_per_entry_and_keeps_it_for_every_shot_of_the_entry()
    {
        var machine = Machine(new PlayBulletLoopListConfig
        {
            beginFrame = 0, endFrame = 15,
            ConditionSelector = [new PlayBulletLoopListBaseConfig { BulletIDList = [.. Loop], PlayGapFrame = 5 }],
        });
        var perEntry = new List<int[]>();
        for (int entry = 0; entry < 4; entry++)
        {
            int seen = Fired().Count;
            // The first entry is expected to use Loop[0], so this call before any update must not
            // use up an id.
            machine.ChangeState("Fire");
            Updates(machine, 11);
            // Skipping the earlier count relies on the list keeping its order, with new bullets at
            // the end.
            perEntry.Add(Fired().Skip(seen).Select(b => b.BulletConfigID).ToArray());
            // Leaves the state and lets one update pass, so that the next change to "Fire" is a
            // new entry and moves the list on.
            machine.ChangeState("Rest");
            Updates(machine, 1);
        }

        int[] ids = [Loop[0], Loop[1], Loop[2], Loop[0]];
        Assert.Equal(ids.Select(id => new[] { id, id, id }), perEntry);
    }

    /// <summary>
    /// With no gap set the shot falls at entry only. Its two bullets share one id, so four entries
    /// give eight bullets in pairs, and the second update of an entry adds none.
    /// </summary>
    [Fact]
    public void A_loop_list_at_entry_fires_one_id_per_entry()
    {
        var machine = Machine(new PlayBulletLoopListConfig
        {
            beginFrame = 0, endFrame = 15,
            ConditionSelector = [new PlayBulletLoopListBaseConfig { BulletIDList = [.. Loop], PerShotBulletCount = 2 }],
        });
        for (int entry = 0; entry < 4; entry++)
        {
            machine.ChangeState("Fire");
            Updates(machine, 2);
            machine.ChangeState("Rest");
            Updates(machine, 1);
        }

        int[] ids = [Loop[0], Loop[0], Loop[1], Loop[1], Loop[2], Loop[2], Loop[0], Loop[0]];
        Assert.Equal(ids, Fired().Select(b => b.BulletConfigID));
    }

    /// <summary>
    /// In the first case 6311 is a configured id, yet nothing fires: one bad id stops the whole
    /// list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6311, 0 })]
    [InlineData(new[] { -1 })]
    public void A_loop_list_with_a_bad_id_fires_nothing_and_says_so_at_entry_and_on_updates(int[] ids)
    {
        var machine = Machine(new PlayBulletLoopListConfig
        {
            beginFrame = 0, endFrame = 15,
            ConditionSelector = [new PlayBulletLoopListBaseConfig { BulletIDList = [.. ids], PlayGapFrame = 1 }],
        });

        Updates(machine, 3);

        Assert.Empty(Fired());
        // Three updates with a gap of 1 try again after entry. Two messages are the least that
        // shows both places report, and the exact number is left open.
        Assert.True(world.Logs.Messages(LogType.Error).Count(m => m == PlayBulletLoopList.BulletIDErrorMessage) >= 2);
    }

    /// <summary>
    /// The angle of bullet i is (i - (count - 1) / 2) x gap. For 5 bullets and a gap of 10 that
    /// runs from -20 to 20, and a single bullet flies straight ahead.
    /// </summary>
    [Theory]
    [InlineData(5, 10f, new[] { -20f, -10f, 0f, 10f, 20f })]
    [InlineData(1, 10f, new[] { 0f })]
    [InlineData(3, 45f, new[] { -45f, 0f, 45f })]
    public void A_fan_is_centred_on_the_caster_facing_and_shares_one_ratio_record(int count, float gap, float[] angles)
    {
        // A diagonal facing, so a fan laid out along a world axis would fail.
        hero.Rotation = Rotations.LookRotation(new Vector3(1f, 0f, 1f));

        Updates(Machine(new PlayBulletScatteringConditionConfig
        {
            beginFrame = 0, endFrame = 5,
            ConditionSelector = [new PlayBulletScatteringConditionBaseConfig { BulletID = Shot, BulletCount = count, AngleGap = gap }],
        }), 1);

        var bullets = Fired();
        // Measures the signed angle about the up axis from the hero's forward to the bullet's,
        // which keeps left and right apart.
        var fired = bullets.Select(b => Vectors.SignedAngle(hero.Forward, Vector3.Transform(Vector3.UnitZ, b.Rotation), Vectors.Up));
        Assert.Equal(angles, fired.Select(a => MathF.Round(a, 2)));
        // Needed before the next check, which would also pass if all the records were null.
        Assert.NotNull(bullets[0].BulletArrayStatistics);
        Assert.All(bullets, b => Assert.Same(bullets[0].BulletArrayStatistics, b.BulletArrayStatistics));
    }

    public static TheoryData<string> Listeners => ["shot", "loop"];

    [Theory]
    [MemberData(nameof(Listeners))]
    public void A_handed_over_bullet_is_the_one_destroyed_at_the_action_end(string kind)
    {
        // Both kinds fire one bullet at entry that is to go with the action, so the rest of the
        // test is the same for them.
        object config = kind == "shot"
            ? new PlayBulletConditionConfig
            {
                beginFrame = 0, endFrame = 10,
                ConditionSelector = [new PlayBulletConditionBaseConfig { BulletID = Shot, IsFollowActionEnd = true }],
            }
            : new PlayBulletLoopListConfig
            {
                beginFrame = 0, endFrame = 10,
                ConditionSelector = [new PlayBulletLoopListBaseConfig { BulletIDList = [Shot], IsFollowActionEnd = true }],
            };
        var machine = Machine(config);
        Updates(machine, 1);
        var first = Assert.Single(Fired());
        // Fired straight through the world and not by the action, so only the event below can tie
        // the successor to the action's end.
        var successor = world.Fire(hero, Other, hero.NodeID);
        var bystander = world.Fire(hero, Other, hero.NodeID);

        // Names an old id that is not the action's bullet. If the action took over the new id
        // without comparing the old one, the bystander would be destroyed in the end.
        EventMgr.Instance.Dispatch(EventDefine.ChangeBullet, bystander.NodeID + 1000, bystander.NodeID);
        EventMgr.Instance.Dispatch(EventDefine.ChangeBullet, first.NodeID, successor.NodeID);
        machine.ChangeState("Rest");
        Updates(machine, 1);

        // After the handover the action has let go of its first bullet, which therefore lives on.
        Assert.False(first.IsForceDestroy);
        Assert.True(successor.IsForceDestroy);
        Assert.False(bystander.IsForceDestroy);
    }

    /// <summary>A plain action and its condition-selected twin on the same seed: the same bullets, places and targets.</summary>
    public static TheoryData<string> Twins => ["shot", "follow", "single", "range", "gatling", "hedgehog"];

    /// <summary>
    /// The two sides of an arm must carry the same values, or the comparison means nothing. The
    /// plain config sets its own window, and Twin sets the same one, frames 0 to 6. The last arm
    /// takes "hedgehog" and any unknown name, so a new kind needs its own arm above it.
    /// </summary>
    static (object plain, object twin) Pair(string kind) => kind switch
    {
        "shot" => (new Character.PlayBulletConfig { BulletID = Shot, PlayGapFrame = 2, PerShotBulletCount = 2, beginFrame = 0, endFrame = 6, enableBeginEnd = true },
            Twin(new PlayBulletConditionConfig(), new PlayBulletConditionBaseConfig { BulletID = Shot, PlayGapFrame = 2, PerShotBulletCount = 2 })),
        "follow" => (new Character.PlayBulletFollowTargetConfig { BulletID = Shot, IsSearchEnemyToFollow = true, Range = 10f, TargetCount = 2, beginFrame = 0, endFrame = 6, enableBeginEnd = true },
            Twin(new PlayBulletFollowTargetConditionConfig(), new PlayBulletFollowTargetConditionBasicConfig { BulletID = Shot, IsSearchEnemyToFollow = true, Range = 10f, TargetCount = 2 })),
        "single" => (new Character.PlayBulletSingleLockConfig { BulletID = Shot, Range = 10f, DelayFrameCnt = 2, beginFrame = 0, endFrame = 6, enableBeginEnd = true },
            Twin(new PlayBulletSingleLockConditionConfig(), new PlayBulletSingleLockConditionBasicConfig { BulletID = Shot, Range = 10f, DelayFrameCnt = 2 })),
        "range" => (new Character.PlayBulletRangeLockConfig { BulletID = Shot, Range = 10f, DelayFrameCnt = 1, beginFrame = 0, endFrame = 6, enableBeginEnd = true },
            Twin(new PlayBulletRangeLockConditionConfig(), new PlayBulletRangeLockConditionBasicConfig { BulletID = Shot, Range = 10f, DelayFrameCnt = 1 })),
        "gatling" => (new Character.PlayGatlingBulletsConfig { BulletID = Shot, Radius = 2f, PlayGapFrame = 3, PerShotBulletCount = 3, CenterOffset = Vector3.UnitY, beginFrame = 0, endFrame = 6, enableBeginEnd = true },
            Twin(new PlayGatlingBulletsConditionConfig(), new PlayGatlingBulletsConditionBasicConfig { BulletID = Shot, Radius = 2f, PlayGapFrame = 3, PerShotBulletCount = 3, CenterOffset = Vector3.UnitY })),
        _ => (new Character.PlayHedgehogBulletsConfig { BulletID = Shot, Radius = 2f, PerShotBulletCount = 7, CenterOffset = Vector3.UnitX, beginFrame = 0, endFrame = 6, enableBeginEnd = true },
            Twin(new PlayHedgehogBulletsConditionConfig(), new PlayHedgehogBulletsConditionBasicConfig { BulletID = Shot, Radius = 2f, PerShotBulletCount = 7, CenterOffset = Vector3.UnitX })),
    };

    /// <summary>
    /// K ties the action config to its matching sub-config type, so a mismatched pair does not
    /// compile. The sub-config is given no conditions and is expected to be chosen all the same.
    /// </summary>
    static ConditionHoldFrames<K> Twin<K>(ConditionHoldFrames<K> config, K sub) where K : ConditionConfigBase
    {
        config.beginFrame = 0;
        config.endFrame = 6;
        config.enableBeginEnd = true;
        config.ConditionSelector.Add(sub);
        return config;
    }

    [Theory]
    [MemberData(nameof(Twins))]
    public void A_condition_selected_twin_fires_exactly_as_its_plain_form(string kind)
    {
        for (int i = 0; i < 4; i++)
        {
            // The enemies stand 1 to about 4.3 away at different distances, all within the range
            // of 10 that the searching kinds use.
            var enemy = world.Add<Enemy>(5f + 1f + i, 5f + 0.5f * i);
            enemy.AddChild(new AOIComponent());
        }
        // Called once, after all four enemies have their component.
        world.Join();
        hero.Rotation = Rotations.LookRotation(new Vector3(1f, 0f, 2f));
        var (plain, twin) = Pair(kind);

        var shots = new List<string>[2];
        object[] configs = [plain, twin];
        for (int run = 0; run < 2; run++)
        {
            // Seeded again for each run, so both forms draw the same random numbers.
            PureAPI.SeedRandomForTests(11);
            // The first run's bullets are still listed, so the second run must skip them.
            int seen = Fired().Count;
            var machine = Machine(configs[run]);
            // Eight updates go one past end frame 6, so a form that fires too long shows up as
            // well.
            Updates(machine, 8);
            // Writes a bullet as id, rounded place, locked target and followed target, so a failed
            // comparison shows which of them differs.
            shots[run] = Fired().Skip(seen).Select(b => b.BulletConfigID + "@" + Round(b.Position) + ">" + b.SingleLockTargetNodeID + "/" + b.FollowNodeID).ToList();
            // Ends this run's action before the next machine starts on the same hero.
            machine.ChangeState("Rest");
            Updates(machine, 1);
        }

        // Two empty lists would be equal, so the plain form must have fired something.
        Assert.NotEmpty(shots[0]);
        Assert.Equal(shots[0], shots[1]);
    }

    /// <summary>
    /// Three decimals hide tiny float differences between the runs without hiding a wrong place.
    /// </summary>
    static string Round(Vector3 v) => MathF.Round(v.X, 3) + "," + MathF.Round(v.Y, 3) + "," + MathF.Round(v.Z, 3);
}
