/*
 * Fires a parent bullet whose actions spawn children, then checks when, where and how many
 * children appear. A test wraps its sub-config with Holder, passes it to Fire, steps the world and
 * reads the result through Children. The child's config is registered in the constructor because
 * the parent's actions name it only by id. The last test uses the same wrapping for an action that
 * raises the penetration count instead of spawning.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;
using Engine.Mathematics;
using Orvel.AM;

namespace Game.Tests.Bullets;

public sealed class SpawningTests : IDisposable
{
    const int Parent = 5001;
    const int Child = 5002;

    readonly BulletWorld world = new();
    readonly Player hero;

    public SpawningTests()
    {
        hero = world.Add<Player>(0f, 0f);
        BulletWorld.Config(Child, 4, 300);
    }

    public void Dispose() => world.Dispose();

    /// <summary>The parent at (0, 0, 4) facing world forward, joined to the passes.</summary>
    Bullet Fire(params object[] actions)
    {
        // CreateBullet receives only the id, so the config has to be registered before the bullet
        // is made.
        BulletWorld.Config(Parent, 4, 300, false, actions);
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Parent, Vector3.Zero, false, 0, new Vector3(0f, 0f, 4f), Quaternion.Identity)!;
        world.Join();
        return bullet;
    }

    /// <summary>
    /// Filters the manager's list by config id, which leaves out the parent held in the same list.
    /// The result is a snapshot, so counts taken before and after a step can be compared.
    /// </summary>
    List<Bullet> Children()
    {
        var list = world.Mgr.mBulletList!;
        return list.Keys.Select(k => list[k]!).Where(b => b.BulletConfigID == Child).ToList();
    }

    /// <summary>The enemy joins the area grid the point searches walk.</summary>
    static Enemy Graded(Enemy enemy)
    {
        enemy.AddChild(new AOIComponent());
        return enemy;
    }

    /// <summary>
    /// Wraps one sub-config in the list its action expects. Both type arguments must be written at
    /// the call, since the action type appears only in the return type.
    /// </summary>
    static T Holder<T, K>(K sub) where T : BulletConditionActionConfig<K>, new() where K : ConditionConfigBase => new() { ConditionSelector = [sub] };

    /// <summary>
    /// The hit count is 0 in these rows: 0 &gt;= 0, 0 &lt;= 0 and 0 != 1 hold, 0 &gt; 0 does not,
    /// and None never fires. Stepping five times shows that a comparison which keeps holding still
    /// gives one child.
    /// </summary>
    [Theory]
    [InlineData(CompareType.EqualOrGreater, 0, 1)]
    [InlineData(CompareType.Greater, 0, 0)]
    [InlineData(CompareType.None, 0, 0)]
    [InlineData(CompareType.EqualOrLess, 0, 1)]
    [InlineData(CompareType.NotEqual, 1, 1)]
    public void A_hit_count_child_fires_once_when_its_comparison_holds(CompareType compare, int require, int expected)
    {
        Fire(Holder<PlayBulletConditionConfig, PlayBulletConditionBaseConfig>(new() { BulletID = Child, compareType = compare, RequireHitTargetCount = require }));

        world.Steps(5);

        Assert.Equal(expected, Children().Count);
    }

    [Fact]
    public void A_hit_count_child_on_the_end_stays_registered_and_the_attack_one_goes_at_exit()
    {
        var bullet = Fire(Holder<PlayBulletConditionConfig, PlayBulletConditionBaseConfig>(new()
        {
            BulletID = Child, compareType = CompareType.EqualOrGreater, TriggerTiming = TriggerTiming.End | TriggerTiming.Attack,
        }));
        var playing = bullet.mBulletPlayBulletComponent!;
        world.Step();
        // Must be read before the exit below, which takes the Attack registration away.
        bool attackWhileOpen = playing.mTimingBullets![TriggerTiming.Attack].Contains(Child);

        // Exits the action node alone and leaves the bullet alive, so the End registration can be
        // inspected before anything fires it.
        bullet.ActionNodes![0].InvokeExit();

        Assert.True(attackWhileOpen);
        // Passes whether the whole timing entry is gone or its list merely no longer holds the
        // child.
        Assert.False(playing.mTimingBullets.TryGetValue(TriggerTiming.Attack, out var attack) && attack.Contains(Child));
        Assert.Contains(Child, playing.mTimingBullets[TriggerTiming.End]);
        Assert.Empty(Children());
    }

    /// <summary>
    /// A gap of 3 fires on updates 3, 6 and 9. A gap of 0 behaves like 1 and fires on each update.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void A_flying_child_comes_every_gap_updates(int gap, int[] expectedSteps)
    {
        Fire(Holder<PlayBulletFlyingConditionConfig, PlayBulletFlyingConditionBaseConfig>(new() { BulletID = Child, GapFrame = gap }));
        var steps = new List<int>();
        for (int step = 1; step <= 9; step++)
        {
            int before = Children().Count;
            world.Step();
            if (Children().Count > before) steps.Add(step);
        }

        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void A_follower_fires_twice_in_the_first_step_then_on_the_gap()
    {
        var bullet = Fire(Holder<PlayBulletFollowTargetConditionConfig, PlayBulletFollowTargetConditionBaseConfig>(new() { BulletID = Child, PlayGapFrame = 2 }));
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            counts.Add(Children().Count);
        }

        // Step 1 gives two children, one from entry and one from the first update. With a gap of 2
        // the next ones come at steps 3 and 5.
        Assert.Equal([2, 2, 3, 3, 4], counts);
        Assert.All(Children(), c => Assert.Equal(bullet.NodeID, c.FollowNodeID));
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    public void Followers_on_enemies_pick_each_enemy_in_range_once(int targetCount, int enemies)
    {
        // The parent stands at (0, 4) on the ground plane. Enemies at (1, 5) and (3, 5) are about
        // 1.4 and 3.2 away, inside the range of 4, while the one at (9, 9) is over 10 away and
        // must never be followed.
        var near = Enumerable.Range(0, enemies).Select(i => Graded(world.Add<Enemy>(i * 2f + 1f, 5f))).ToList();
        Graded(world.Add<Enemy>(9f, 9f));
        Fire(Holder<PlayBulletFollowTargetConditionConfig, PlayBulletFollowTargetConditionBaseConfig>(new()
        {
            BulletID = Child, PlayGapFrame = 100, IsSearchEnemyToFollow = true, Range = 4f, TargetCount = targetCount,
        }));

        world.Step();

        var followed = Children().Select(c => c.FollowNodeID).ToList();
        // The smaller number wins: three wanted with two enemies gives two followers a volley, and
        // no enemies gives none.
        int expected = Math.Min(targetCount, enemies);
        // Entry and the first update both fire a volley.
        Assert.Equal(expected * 2, followed.Count);
        Assert.All(followed, id => Assert.Contains(near, e => e.NodeID == id));
        Assert.Equal(expected, followed.Distinct().Count());
    }

    [Fact]
    public void A_fan_of_three_spreads_thirty_degrees_each_side_and_shares_its_statistics()
    {
        Fire(Holder<PlayBulletScatteringConditionConfig, PlayBulletScatteringConditionBaseConfig>(new() { BulletID = Child, BulletCount = 3, AngleGap = 30f }));
        world.Step();

        var children = Children();

        // Sorted because the order in which the fan creates its children is not part of the check.
        var yaws = children.Select(c => MathF.Round(Vectors.SignedAngle(Vectors.Forward, c.Forward, Vectors.Up))).OrderBy(a => a).ToList();
        Assert.Equal([-30f, 0f, 30f], yaws);
        Assert.Single(children.Select(c => c.BulletArrayStatistics).Distinct());
        Assert.NotNull(children[0].BulletArrayStatistics);
    }

    /// <summary>
    /// The expected array is read in two ways. For 4 children it lists X and Z offsets from the
    /// centre, pair by pair. For 7 it lists the gaps between neighbours: 360 / 7 is cut to 51
    /// degrees, six such gaps make 306, and the closing gap takes the remaining 54.
    /// </summary>
    public static TheoryData<int, float[]> RingRows => new()
    {
        { 4, new[] { 0f, 2f, -2f, 0f, 0f, -2f, 2f, 0f } },
        { 7, new[] { 51f, 51f, 51f, 51f, 51f, 51f, 54f } },
    };

    [Theory]
    [MemberData(nameof(RingRows))]
    public void A_ring_puts_its_children_at_whole_degree_steps_facing_outward(int count, float[] expected)
    {
        Fire(Holder<PlayHedgehogBulletsConditionConfig, PlayHedgehogBulletsConditionBaseConfig>(new() { BulletID = Child, Radius = 2f, PerShotBulletCount = count }));
        var centre = new Vector3(0f, 0f, 4f);
        world.Step();

        var children = Children();

        Assert.Equal(count, children.Count);
        // The unit vector from the centre to a child must equal the child's forward, which is what
        // facing outward means.
        Assert.All(children, c => Assert.True(Vector3.Distance(Vector3.Normalize(c.Position - centre), c.Forward) < 1e-4f));
        if (count == 4)
        {
            var points = children.SelectMany(c => new[] { MathF.Round(c.Position.X - centre.X, 4), MathF.Round(c.Position.Z - centre.Z, 4) }).ToArray();
            // Rounding a tiny negative offset can leave negative zero, which is written as plain
            // zero here.
            Assert.Equal(expected, points.Select(p => p == 0f ? 0f : p));
            return;
        }
        var angles = children.Select(c => MathF.Atan2(c.Position.Z - centre.Z, c.Position.X - centre.X) * Mathf.Rad2Deg).ToList();
        // Pairs each angle with the next and the last with the first plus 360, to close the ring.
        // The double remainder repairs the jump where Atan2 passes 180: from 154 to -155 the
        // difference is -309, which becomes 51.
        var gaps = angles.Zip(angles.Skip(1).Append(angles[0] + 360f), (a, b) => MathF.Round(((b - a) % 360f + 360f) % 360f)).ToArray();
        Assert.Equal(expected, gaps);
    }

    /// <summary>
    /// Both rows show three children after step 1. With a gap of 0 nothing follows, while a gap of
    /// 5 brings the next three at step 6.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 3, 3, 3, 3, 3, 3 })]
    [InlineData(5, new[] { 3, 3, 3, 3, 3, 6 })]
    public void Gatling_fires_once_at_entry_without_a_gap_and_only_from_updates_with_one(int gap, int[] expected)
    {
        Fire(Holder<PlayGatlingBulletsConditionConfig, PlayGatlingBulletsConditionBaseConfig>(new() { BulletID = Child, Radius = 1.5f, PerShotBulletCount = 3, PlayGapFrame = gap }));
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            counts.Add(Children().Count);
        }

        Assert.Equal(expected, counts);
        Assert.All(Children(), c => Assert.Equal(1.5f, Vector3.Distance(c.Position, new Vector3(0f, 0f, 4f)), 3));
    }

    [Fact]
    public void Two_more_penetrations_let_a_single_penetration_bullet_through_two_more_hits()
    {
        var config = BulletWorld.Config(Parent, 4, 300, false, Holder<AddLeftPenetrateCountConditionConfig, AddLeftPenetrateCountConditionBaseConfig>(new() { AddCount = 2 }));
        // Set on the registered config before the bullet is fired, so that the bullet starts with
        // one penetration left.
        config.PenetrateCount = 1;
        var bullet = world.Fire(hero, Parent, hero.NodeID);
        world.Join();
        // Read after joining but before any step, to show that the extra 2 arrive with the
        // action's entry in the first step and not at creation.
        int before = bullet.LeftPenetrateCount;

        world.Step();

        Assert.Equal(1, before);

        Assert.Equal(3, bullet.LeftPenetrateCount);
    }
}
