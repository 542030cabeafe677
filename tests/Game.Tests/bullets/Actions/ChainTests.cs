/*
 * Drives bullets that carry a lightning chain or a single-lock condition, and checks which enemy
 * each lock goes to and when the bullet ends. Fire creates the bullet, the first world step lets
 * the condition take its lock, and HitLock then raises a hit by hand, so links can change without
 * a real attack. One test adds the attack action instead and lets flight and hit ranges do the
 * work. The world and hero are built anew for each test, since xUnit constructs the class once per
 * case.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;

namespace Game.Tests.Bullets;

public sealed class ChainTests : IDisposable
{
    const int Id = 5001;

    readonly BulletWorld world = new();
    readonly Player hero;

    public ChainTests()
    {
        // The hero and the bullets from Fire start at the origin, so an enemy's z is its distance
        // from both where x is 0.
        hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 10f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A penetrate of 0 stands for no limit. The count is written before CreateBullet looks the
    /// configuration up by Id. No step is run here, so callers step the world once before they read
    /// a lock.
    /// </summary>
    Bullet Fire(int penetrate, params object[] actions)
    {
        var config = BulletWorld.Config(Id, 4, 300, false, actions);
        config.PenetrateCount = penetrate;
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity)!;
        world.Join();
        return bullet;
    }

    /// <summary>
    /// The flag shows an end that was only requested; the lookup covers a bullet the manager has
    /// already dropped.
    /// </summary>
    bool Ended(Bullet bullet) => bullet.IsForceDestroy || world.Mgr.GetBullet(bullet.NodeID) is null;

    static LightningChainConditionConfig Lightning(LightningChainBaseConfig sub) => new() { ConditionSelector = [sub] };

    /// <summary>One hit check on the bullet's current lock, as the attack raises it.</summary>
    static void HitLock(Bullet bullet, bool critical = false)
    {
        // The list takes the lock as it is before the hit, so the data still names the enemy just
        // struck after a handler has moved the lock on.
        var hit = new OnHitData { CasterEntityID = bullet.NodeID, BeHitterList = [bullet.SingleLockTargetNodeID], IsCritical = critical };
        bullet.HitTarget(hit);
        bullet.HitOnce(hit);
    }

    /// <summary>
    /// With a limit of 2 and three enemies, a, b and c come first as new. Then a and b tie at one
    /// hit, c being the last link, and b is taken; next a and c tie and c is taken; only a is left
    /// below the limit, and after it the chain ends.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "a b c")]
    [InlineData(3, 2, "a b a b a b")]
    [InlineData(2, 3, "a b c b c a")]
    public void A_chain_picks_new_enemies_first_then_the_least_hit_never_the_last_and_ends_when_none_is_left(int maxHits, int enemies, string expected)
    {
        var names = new Dictionary<int, string>();
        for (int i = 0; i < enemies; i++) names[world.Add<Enemy>(0f, 1f + i).NodeID] = ((char)('a' + i)).ToString();
        var bullet = Fire(0, Lightning(new() { StartRange = 5f, PopRange = 5f, EnemyMaxHitCount = maxHits }));
        var links = new List<string>();

        world.Step();
        // The cap of 20 only stops a chain that fails to end; the longest expected one has six
        // links.
        for (int i = 0; i < 20 && !Ended(bullet) && bullet.SingleLockTargetNodeID != 0; i++)
        {
            links.Add(names[bullet.SingleLockTargetNodeID]);
            HitLock(bullet);
        }
        world.Step();

        Assert.Equal(expected, string.Join(" ", links));
        Assert.True(Ended(bullet));
    }

    /// <summary>
    /// The far enemy at 6 is outside the start range of 5, so the lone bullet ends. It is inside
    /// the pop range of 9, so the second bullet can take it as a replacement once the near one is
    /// dead.
    /// </summary>
    [Fact]
    public void A_chain_without_an_enemy_in_its_start_range_ends_at_once_and_a_lost_link_is_replaced_without_moving()
    {
        var far = world.Add<Enemy>(0f, 6f);
        var lone = Fire(0, Lightning(new() { StartRange = 5f, PopRange = 9f, Speed = 3f }));
        world.Step();
        Assert.True(Ended(lone));

        var near = world.Add<Enemy>(0f, 2f);
        var bullet = Fire(0, Lightning(new() { StartRange = 5f, PopRange = 9f, Speed = 3f }));
        world.Step();
        var before = bullet.Position;
        near.IsDead = true;
        world.Step();

        Assert.Equal(far.NodeID, bullet.SingleLockTargetNodeID);
        // The step that replaces the link spends no movement; the flight goes on in the step after
        // it.
        Assert.Equal(before, bullet.Position);
        world.Step();
        Assert.True(bullet.Position.Z > before.Z);
    }

    [Theory]
    [InlineData(2, true, 1)]
    [InlineData(2, false, 0)]
    [InlineData(0, true, 0)]
    public void A_critical_hit_adds_a_penetration_unless_the_bullet_has_no_limit(int penetrate, bool critical, int added)
    {
        world.Add<Enemy>(0f, 1f);
        world.Add<Enemy>(0f, 2f);
        var bullet = Fire(penetrate, Lightning(new() { StartRange = 5f, PopRange = 5f }));
        world.Step();
        // Read after the first step, so the comparison shows only what the hit itself changed.
        int left = bullet.LeftPenetrateCount;

        HitLock(bullet, critical);

        Assert.Equal(left + added, bullet.LeftPenetrateCount);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void The_hit_that_finds_the_most_hits_counted_ends_the_bullet_unless_it_has_no_limit(int penetrate, bool ends)
    {
        world.Add<Enemy>(0f, 1f);
        world.Add<Enemy>(0f, 2f);
        // The limit per enemy is set to 20, above the ten hits raised, so only the bullet's own
        // limit of 10 can end it: nine hits leave it running and the tenth ends it.
        var bullet = Fire(penetrate, Lightning(new() { StartRange = 5f, PopRange = 5f, EnemyMaxHitCount = 20, BulletMaxHitCount = 10 }));
        world.Step();
        var hit = new OnHitData { CasterEntityID = bullet.NodeID };
        for (int i = 0; i < 9; i++) bullet.HitTarget(hit);
        bool afterNine = bullet.IsForceDestroy;

        bullet.HitTarget(hit);

        Assert.False(afterNine);
        Assert.Equal(ends, bullet.IsForceDestroy);
    }

    [Fact]
    public void A_chain_whose_caster_died_ends_on_its_next_update()
    {
        world.Add<Enemy>(0f, 1f);
        var bullet = Fire(0, Lightning(new() { StartRange = 5f, PopRange = 5f }));
        world.Step();
        // The enemy stays alive and in range, so the caster's death is the only change before the
        // next step.
        hero.IsDead = true;

        world.Step();

        Assert.True(Ended(bullet));
    }

    [Fact]
    public void A_chain_with_the_attack_hops_over_every_enemy_once_and_ends()
    {
        // Spaced so that no hit check finds two of them: every character a check finds counts as hit.
        var enemies = Enumerable.Range(0, 4).Select(i => world.Add<Enemy>(0.5f * (i % 2), 2f + 3f * i)).ToList();
        // Neighbours are about 3.04 apart, within the pop range of 5, while the next but one is 6
        // away, so the hops follow the row. Ten penetrations exceed the four enemies, which leaves
        // the lack of a new link to end the bullet.
        var config = BulletWorld.Config(Id, 4, 300, false,
            new BulletAttackConfig { HitID = 8001 },
            Lightning(new() { StartRange = 3f, PopRange = 5f, Speed = 9f }));
        config.PenetrateCount = 10;
        foreach (var frame in config.frames) frame.attackRanges.AddRange(BulletWorld.Sphere(0.6f));
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, new Vector3(0f, 1f, 0f), Quaternion.Identity)!;
        world.Join();
        int hits = 0;
        bullet.onHitTarget += _ => hits++;

        for (int i = 0; i < 120 && !Ended(bullet); i++) world.Step();

        Assert.True(Ended(bullet));
        Assert.All(enemies, e => Assert.True(e.Attr[AttrHash.HPCur] < 1000f, e.Position.ToString()));
        Assert.Equal(4, hits);
    }

    // ---- BD.SingleLockChainCondition

    static SingleLockChainConditionConfig SingleLock(float range) => new() { ConditionSelector = [new SingleLockChainConditionBaseConfig { Range = range }] };

    /// <summary>
    /// The third enemy at 9 is beyond the range of 5. Running out of targets clears the lock but,
    /// unlike the lightning chain, does not end the bullet, and the two enemies already hit are not
    /// locked again.
    /// </summary>
    [Fact]
    public void A_single_lock_moves_to_the_nearest_unhit_enemy_after_each_hit_and_leaves_0_when_none_is_left()
    {
        var a = world.Add<Enemy>(0f, 1f);
        var b = world.Add<Enemy>(0f, 2f);
        world.Add<Enemy>(0f, 9f);
        var bullet = Fire(0, SingleLock(5f));
        var locks = new List<int>();

        world.Step();
        locks.Add(bullet.SingleLockTargetNodeID);
        HitLock(bullet);
        locks.Add(bullet.SingleLockTargetNodeID);
        HitLock(bullet);
        locks.Add(bullet.SingleLockTargetNodeID);
        world.Step();

        Assert.Equal([a.NodeID, b.NodeID, 0], locks);
        Assert.Equal(0, bullet.SingleLockTargetNodeID);
        Assert.False(Ended(bullet));
    }

    /// <summary>
    /// The second enemy is alive and in range, yet with the caster dead the hit does not move the
    /// lock to it, even though the locked enemy is dead too.
    /// </summary>
    [Fact]
    public void A_single_lock_keeps_its_last_lock_after_the_caster_dies()
    {
        var a = world.Add<Enemy>(0f, 1f);
        world.Add<Enemy>(0f, 2f);
        var bullet = Fire(0, SingleLock(5f));
        world.Step();
        hero.IsDead = true;
        a.IsDead = true;

        HitLock(bullet);
        world.Steps(3);

        Assert.Equal(a.NodeID, bullet.SingleLockTargetNodeID);
    }

    [Fact]
    public void A_single_lock_steers_a_dynamic_lock_track_from_enemy_to_enemy()
    {
        var a = world.Add<Enemy>(0f, 2f);
        var b = world.Add<Enemy>(2f, 2f);
        var bullet = Fire(0, SingleLock(6f), new TrackLockConfig { Speed = 3f, IsDynamicTrack = true });
        world.Steps(3);
        var towardA = bullet.Forward;
        HitLock(bullet);
        world.Steps(3);

        Assert.Equal(b.NodeID, bullet.SingleLockTargetNodeID);
        // The bullet starts at the origin, so the normalized position of the first enemy is also
        // the direction to it.
        Assert.True(Vector3.Dot(towardA, Vector3.Normalize(a.Position)) > 0.99f, towardA.ToString());
        Assert.True(bullet.Forward.X > 0.5f, bullet.Forward.ToString());
    }
}
