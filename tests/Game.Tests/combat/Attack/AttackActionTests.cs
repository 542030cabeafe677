/*
 * Runs attack actions inside a looping state machine and reads the outcome from the health of two
 * enemies. Each frame of the state carries two boxes, one over each enemy, so the health values
 * show which range indexes were cast. Run puts the action under test into that state and steps the
 * machine four times, all within the action's frame window, so a hit or log message repeated on
 * each update would show up as a larger number.
 */
using System.Numerics;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Combat.Attack;

using Actions;
using Data;

public sealed class AttackActionTests : IDisposable
{
    /// <summary>
    /// With a ratio of 1.0 and the hero's attack of 10, one hit takes 10 health, from 1000 to 990.
    /// </summary>
    const string Rows = """
        {"Data": {"8001": {"HitID": 8001, "HitLevel": 1, "BeHitTrun": 1, "ForceMove": [0.0, 0.0, 0.0], "MoveTime": 0.0, "RepeatHitFrameGap": 0,
            "DamageRatio1": 1.0, "DamageRatio2": [], "HitCampMask": [8], "HitEffectConfig": 0, "HitSound": [],
            "AddBuffBeforeConfig": [0, 0, 0, 0], "AddBuffAfterConfig": [0, 0, 0, 0], "ExParam1": []}}}
        """;

    static StateConfig AttackState(object action)
    {
        var state = MachineFixture.State("Attack", 6, loop: true, actions: action);
        foreach (var frame in state.frames)
        {
            // Index 0 lies over the left enemy and index 1, added next, over the right one. The
            // selections in the tests depend on this order.
            frame.attackRanges.Add(MachineFixture.Range(new BoxItem { size = new Vector3(1f, 2f, 1f), offset = new Vector3(-2f, 1f, 2f) }));
            frame.attackRanges.Add(MachineFixture.Range(new BoxItem { size = new Vector3(1f, 2f, 1f), offset = new Vector3(2f, 1f, 2f) }));
        }
        return state;
    }

    /// <summary>
    /// Field initialisers run from top to bottom, so the hit rows are loaded before the world and
    /// its characters exist.
    /// </summary>
    readonly ConfigTestEnv config = new ConfigTestEnv().With("HitPoint", Rows).Load();
    readonly CombatWorld world = new();
    readonly MachineFixture machines = new();
    readonly Player hero;
    readonly Enemy left;
    readonly Enemy right;

    public AttackActionTests()
    {
        // The hero stands at the origin, so the box offsets of -2 and 2 on x, and 2 on z, land on
        // the enemies below.
        hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 10f);
        left = world.Add<Enemy>(-2f, 2f);
        right = world.Add<Enemy>(2f, 2f);
    }

    public void Dispose()
    {
        machines.Dispose();
        world.Dispose();
        config.Dispose();
    }

    /// <summary>Four machine updates of a looping attack state holding the action.</summary>
    void Run(object action)
    {
        var machine = machines.Owned(hero, [], AttackState(action));
        for (int i = 0; i < 4; i++) machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
    }

    /// <summary>
    /// An empty selection casts both ranges. Index 1 listed twice still hits once, leaving 990 and
    /// not 980. Index 5 does not exist, so it warns once while index 0 beside it still hits.
    /// </summary>
    [Theory]
    [InlineData(new int[0], true, true, false)]
    [InlineData(new[] { 1, 1 }, false, true, false)]
    [InlineData(new[] { 0, 5 }, true, false, true)]
    public void The_window_casts_the_chosen_ranges_once_per_activation(int[] select, bool hitsLeft, bool hitsRight, bool warns)
    {
        Run(new Character.AttackConfig { HitID = 8001, beginFrame = 0, endFrame = 5, AttackRangeIndexSelect = [.. select] });

        Assert.Equal(hitsLeft ? 990f : 1000f, left.Attr[AttrHash.HPCur]);
        Assert.Equal(hitsRight ? 990f : 1000f, right.Attr[AttrHash.HPCur]);
        Assert.Equal(warns ? 1 : 0, world.Logs.Messages(Engine.LogType.Warning).Count(m => m.Contains("index 5")));
    }

    /// <summary>
    /// Four updates fall within the window, yet one error is expected, so the failed lookup must
    /// not be retried on each update.
    /// </summary>
    [Fact]
    public void A_hit_id_without_a_row_logs_once_per_activation_and_hits_nothing()
    {
        Run(new Character.AttackConfig { HitID = 404, beginFrame = 0, endFrame = 5 });

        Assert.Equal(1000f, left.Attr[AttrHash.HPCur]);
        Assert.Single(world.Logs.Messages(Engine.LogType.Error), m => m.StartsWith("HitPoint ID Error: 404"));
    }

    [Fact]
    public void The_condition_selected_attack_uses_the_passing_sub_config()
    {
        // The single sub config sets no condition and is the one used. Its selection of index 1
        // leaves the left enemy untouched.
        Run(new Character.BD.AttackConditionConfig
        {
            beginFrame = 0,
            endFrame = 5,
            ConditionSelector = [new Character.BD.AttackConditionBasicConfig { HitID = 8001, AttackRangeIndexSelect = [1] }],
        });

        Assert.Equal(1000f, left.Attr[AttrHash.HPCur]);
        Assert.Equal(990f, right.Attr[AttrHash.HPCur]);
    }
}
