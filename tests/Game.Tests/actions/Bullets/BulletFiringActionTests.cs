/*
 * Tests when and where the bullet-firing actions of a state machine shoot, and at whom. A test
 * puts one action config into the looping state "Fire", runs the machine in steps of 1/30 second
 * and reads the caster's bullets back from the bullet world. ShotsOver does the stepping and notes
 * the update at which bullets appeared; many tests ignore that list and look at the bullets
 * themselves. The hero stands at (5, 5), and enemies are placed relative to that point.
 */
using System.Numerics;
using Bullets;
using Engine.Mathematics;
using Orvel.AM;

namespace Game.Tests.Actions.BulletFiring;

using Tests.Bullets;

public sealed class BulletFiringActionTests : IDisposable
{
    const int Shot = 6101;
    readonly BulletWorld world = new();
    readonly MachineFixture machines = new();
    readonly Player hero;

    public BulletFiringActionTests()
    {
        // The config for the bullet id is set up before any action fires it.
        BulletWorld.Config(Shot, 4, 200);
        hero = world.Add<Player>(5f, 5f);
    }

    public void Dispose()
    {
        // The machines go first, while the world that holds their owners and bullets is still
        // there.
        machines.Dispose();
        world.Dispose();
    }

    /// <summary>An enemy at (5 + dx, 5 + dz) on the interest grid, where the searches find enemies.</summary>
    Enemy Foe(float dx, float dz)
    {
        var enemy = world.Add<Enemy>(5f + dx, 5f + dz);
        // The searches go through the interest grid, so the enemy needs this component, and Join
        // must follow it.
        enemy.AddChild(new AOIComponent());
        world.Join();
        return enemy;
    }

    List<Bullet> Fired(ICharacter? caster = null) => world.Mgr.GetBulletsByCasterEntityID((caster ?? hero).NodeID);

    /// <summary>
    /// "Other" holds no actions, so changing to it ends the firing action without starting a new
    /// one.
    /// </summary>
    ActionMachine Machine(ICharacter owner, params object[] actions) =>
        machines.Owned(owner, [], MachineFixture.State("Fire", 20, loop: true, actions: actions), MachineFixture.State("Other", 20, loop: true));

    /// <summary>The update indices (-1 = entry) after which new bullets appeared, over updates machine updates.</summary>
    List<int> ShotsOver(ActionMachine machine, int updates, ICharacter? caster = null)
    {
        var shots = new List<int>();
        int seen = Fired(caster).Count;
        if (seen > 0) shots.Add(-1);
        for (int i = 0; i < updates; i++)
        {
            machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
            int now = Fired(caster).Count;
            // Adds the index once per new bullet, so two bullets in update 0 give 0, 0. This works
            // from the count alone and would miss a shot if a bullet left the list in the same
            // update.
            for (int k = seen; k < now; k++) shots.Add(i);
            seen = now;
        }
        return shots;
    }

    /// <summary>
    /// With a gap of 3 the shots fall on frames 0, 3 and 6, and the end frame 6 still counts. A gap
    /// of 0 fires once at entry, with all bullets of the shot in the same update. Zero bullets per
    /// shot fire nothing, whatever the gap.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { 0, 3, 6 })]
    [InlineData(0, 1, new[] { 0 })]
    [InlineData(0, 2, new[] { 0, 0 })]
    [InlineData(2, 0, new int[0])]
    public void The_shot_rule_fires_at_entry_or_on_multiples_of_the_gap(int gap, int perShot, int[] expected)
    {
        var machine = Machine(hero, new Character.PlayBulletConfig
        {
            BulletID = Shot, PlayGapFrame = gap, PerShotBulletCount = perShot, beginFrame = 0, endFrame = 6, enableBeginEnd = true,
        });

        // Entry and the first update share the machine's first step.
        Assert.Equal(expected, ShotsOver(machine, 7));
    }

    [Fact]
    public void A_checker_failing_at_entry_lets_later_updates_fire_once_it_passes()
    {
        // The test keeps hold of the same flag object that the config checks, so setting pass
        // later reaches the running action.
        var flag = new BulletFlag { pass = false };
        var config = new Character.PlayBulletConfig { BulletID = Shot, PlayGapFrame = 1, Checker = [flag], beginFrame = 0, endFrame = 10 };
        var machine = Machine(hero, config);

        machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
        Assert.Empty(Fired());
        flag.pass = true;
        machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
        Assert.Single(Fired());
    }

    /// <summary>
    /// Both cases change state while the window is still open. Only leaving for "Other" may destroy
    /// the bullet; a replay of "Fire" must leave it alone.
    /// </summary>
    [Theory]
    [InlineData("Other", false, true)]
    [InlineData("Fire", true, false)]
    public void Follow_action_end_bullets_go_with_a_state_change_and_stay_on_a_replay(string next, bool replay, bool destroyed)
    {
        var machine = Machine(hero, new Character.PlayBulletConfig { BulletID = Shot, IsFollowActionEnd = true, beginFrame = 0, endFrame = 10 });
        machine.LogicUpdate(1f / 30f, 1f / 30f, 1);
        // Taken before the change, so that the assert looks at this bullet and not at one fired by
        // the replayed state.
        var bullet = Assert.Single(Fired());

        machine.ChangeState(next, 5, -1, 0f, -1f, replay);
        machine.LogicUpdate(1f / 30f, 1f / 30f, 1);

        Assert.Equal(destroyed, bullet.IsForceDestroy);
    }

    [Fact]
    public void Follow_action_end_bullets_go_when_the_window_ends_in_the_same_state()
    {
        var machine = Machine(hero, new Character.PlayBulletConfig
        {
            BulletID = Shot, IsFollowActionEnd = true, beginFrame = 0, endFrame = 1, enableBeginEnd = true,
        });
        // Four updates run past end frame 1 but stay far inside the 20-frame state, so only the
        // end of the window can destroy the bullet.
        ShotsOver(machine, 4);

        Assert.True(Assert.Single(Fired()).IsForceDestroy);
    }

    /// <summary>
    /// The expected number is the smaller of enemies and count: 5 and 2 give 2, 2 and 5 give 2, and
    /// a count of 0 fires nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(2, 5, 2)]
    [InlineData(3, 0, 0)]
    public void Follow_target_fires_one_bullet_per_distinct_enemy_up_to_the_count(int enemies, int targetCount, int expected)
    {
        // Fixes the random numbers so that a run can be repeated.
        PureAPI.SeedRandomForTests(7);
        var ids = Enumerable.Range(0, enemies).Select(i => Foe(1f + i * 0.5f, 0f).NodeID).ToHashSet();

        ShotsOver(Machine(hero, new Character.PlayBulletFollowTargetConfig
        {
            BulletID = Shot, IsSearchEnemyToFollow = true, Range = 10f, TargetCount = targetCount, beginFrame = 0, endFrame = 5,
        }), 1);

        var follows = Fired().Select(b => b.FollowNodeID).ToList();
        // The distinct count and the plain count must both match, which rules out two bullets on
        // one enemy.
        Assert.Equal(expected, follows.Distinct().Count());
        Assert.Equal(expected, follows.Count);
        Assert.All(follows, f => Assert.Contains(f, ids));
    }

    [Fact]
    public void Single_lock_with_the_flag_locks_the_nearest_enemy_on_every_update_from_the_delay()
    {
        // The farther enemy, at distance 3, is added first, so taking the first one found would
        // fail; the near one is at distance 2.
        Foe(3f, 0f);
        var near = Foe(0f, 2f);

        var shots = ShotsOver(Machine(hero, new Character.PlayBulletSingleLockConfig
        {
            BulletID = Shot, Range = 10f, IsRandom = true, DelayFrameCnt = 2, beginFrame = 0, endFrame = 4, enableBeginEnd = true,
        }), 6);

        // The delay of 2 sets the first shot and the inclusive end frame 4 the last, though six
        // updates run.
        Assert.Equal([2, 3, 4], shots);
        Assert.All(Fired(), b => Assert.Equal(near.NodeID, b.SingleLockTargetNodeID));
    }

    /// <summary>
    /// Ten updates run past the window, so a second volley would push the count above 4. A delay of
    /// 30 lies beyond the end frame 5 and never comes due.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(30, 0)]
    public void Range_lock_fires_one_locked_bullet_per_enemy_on_the_delay_update(int delay, int expected)
    {
        var enemies = Enumerable.Range(0, 4).Select(i => Foe(-3f + 2f * i, 1f)).ToList();

        ShotsOver(Machine(hero, new Character.PlayBulletRangeLockConfig
        {
            BulletID = Shot, Range = 10f, DelayFrameCnt = delay, beginFrame = 0, endFrame = 5, enableBeginEnd = true,
        }), 10);

        Assert.Equal(expected, Fired().Count);
        // Four bullets with four different targets mean one per enemy; sets are compared because
        // the order does not matter.
        if (expected > 0) Assert.Equal(enemies.Select(e => e.NodeID).ToHashSet(), Fired().Select(b => b.SingleLockTargetNodeID).ToHashSet());
    }

    [Fact]
    public void An_enemy_shot_without_random_range_lands_on_its_target()
    {
        var enemy = Foe(0f, 0f);
        // Moves the hero away from the enemy, so a bullet left at its caster would fail.
        hero.Position = new Vector3(7f, 0f, 3f);

        // The enemy is passed twice: as the machine's owner and as the caster whose bullets are
        // counted.
        ShotsOver(Machine(enemy, new Character.EnemyPlayBulletOnTargetConfig { BulletID = Shot, beginFrame = 0, endFrame = 5 }), 1, enemy);

        var bullet = Assert.Single(Fired(enemy));
        Assert.True(Vector3.Distance(hero.Position, bullet.Position) < 1e-3f);
    }

    /// <summary>
    /// The step is 360 / count cut to whole degrees: 360 / 7 = 51.4 becomes 51. The seven bullets
    /// then end at 306, which leaves a gap of 54 before the first.
    /// </summary>
    [Theory]
    [InlineData(4, 0f, 90f)]
    [InlineData(7, 0f, 51f)]
    public void Hedgehog_ring_starts_at_the_angle_to_world_left_in_whole_degree_steps(int count, float first, float step)
    {
        // Facing world left makes the start angle 0.
        hero.Rotation = Rotations.LookRotation(Vectors.Left);

        ShotsOver(Machine(hero, new Character.PlayHedgehogBulletsConfig
        {
            BulletID = Shot, Radius = 2f, PerShotBulletCount = count, CenterOffset = new Vector3(0f, 2f, 0f), beginFrame = 0, endFrame = 5,
        }), 1);

        var bullets = Fired();
        Assert.Equal(count, bullets.Count);
        // The config's height offset of 2 is not added here: the ring is expected at the height of
        // the hero's own centre.
        var centre = hero.CenterPosition;
        for (int i = 0; i < count; i++)
        {
            // Angle 0 lies on +X and 90 on +Z, so with four bullets the second is at +Z.
            double a = (first + step * i) * Math.PI / 180.0;
            var expected = new Vector3(centre.X + (float)Math.Cos(a) * 2f, centre.Y, centre.Z + (float)Math.Sin(a) * 2f);
            Assert.True(Vector3.Distance(expected, bullets[i].Position) < 1e-3f, "bullet " + i + " at " + bullets[i].Position);
            var outward = Vector3.Normalize(new Vector3(expected.X - centre.X, 0f, expected.Z - centre.Z));
            // A bullet's forward is +Z turned by its rotation, and it must point straight away
            // from the centre.
            Assert.True(Vector3.Distance(outward, Vector3.Transform(Vector3.UnitZ, bullets[i].Rotation)) < 1e-3f);
        }
    }

    [Theory]
    [InlineData(2f, 4)]
    [InlineData(0f, 0)]
    public void Gatling_places_its_bullets_on_the_sphere_round_the_entry_centre(float radius, int expected)
    {
        var offset = new Vector3(0f, 1f, 1f);
        // Worked out before firing, as the centre the bullets are placed around. The hero is not
        // turned, so the offset can be added as it stands.
        var centre = hero.CenterPosition + offset;

        ShotsOver(Machine(hero, new Character.PlayGatlingBulletsConfig
        {
            BulletID = Shot, Radius = radius, PerShotBulletCount = 4, CenterOffset = offset, beginFrame = 0, endFrame = 5,
        }), 1);

        Assert.Equal(expected, Fired().Count);
        // Passes on an empty list, so for radius 0 the count above does the checking.
        Assert.All(Fired(), b => Assert.Equal(radius, Vector3.Distance(centre, b.Position), 3));
    }
}
