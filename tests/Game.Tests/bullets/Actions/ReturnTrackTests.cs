/*
 * Exercises bullets that come back or ride along: the repeated lock, the follower and the waiting
 * sword. Fire registers the config, creates an unrotated bullet with the hero as caster and joins
 * it; the tests then count ticks and compare positions with hand-worked values. At 30 ticks a
 * second, speed 3 moves 0.1 and speed 6 moves 0.2 per tick. Sword tests also depend on the static
 * main player, which Dispose clears.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;
using Engine.Mathematics;

namespace Game.Tests.Bullets;

public sealed class ReturnTrackTests : IDisposable
{
    const int Id = 5001;

    readonly BulletWorld world = new();
    readonly Player hero;

    public ReturnTrackTests()
    {
        hero = world.Add<Player>(0f, 0f);
    }

    public void Dispose()
    {
        CharacterMgr.MainPlayer = null;
        world.Dispose();
    }

    Bullet Fire(Vector3 at, params object[] actions)
    {
        BulletWorld.Config(Id, 4, 600, false, actions);
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, at, Quaternion.Identity)!;
        world.Join();
        return bullet;
    }

    bool Ended(Bullet bullet) => bullet.IsForceDestroy || world.Mgr.GetBullet(bullet.NodeID) is null;

    Enemy Graded(float x, float z)
    {
        var enemy = world.Add<Enemy>(x, z);
        enemy.AddChild(new AOIComponent());
        return enemy;
    }

    // ---- BD.TrackRepeatedLock

    [Fact]
    public void A_repeat_with_no_over_time_turns_back_the_tick_after_it_passes_its_target()
    {
        Graded(0f, 1f);
        var bullet = Fire(Vector3.Zero, new TrackRepeatedLockConfig { Speed = 3f, FindRange = 5f });
        var data = new List<(bool first, bool back, float z, float fz)>();
        for (int i = 0; i < 14; i++)
        {
            world.Step();
            var d = (TrackRepeatedLock.Data)bullet.ActionNodes![0].data!;
            // The values are copied out on each tick because the action's state changes as the
            // flight goes on.
            data.Add((d.isFirst, d.isBack, bullet.Position.Z, bullet.Forward.Z));
        }

        // Ticks 1..10 approach (the tenth starts within a step), 11 flies past and sets isBack, 12 turns.
        int passed = data.FindIndex(static d => !d.first);
        // Index 9 is the tenth tick: after nine ticks the bullet is at about z 0.9, one step short
        // of the enemy at z 1.
        Assert.Equal(9, passed);
        Assert.True(data[passed + 1].back, "isBack the tick after passing");
        Assert.True(data[passed + 1].fz > 0.99f, "no turn while past");
        Assert.True(data[passed + 2].fz < -0.99f, "turned toward the target");
        Assert.True(data[passed + 2].z < data[passed + 1].z);
    }

    [Fact]
    public void A_repeat_whose_target_died_flies_home_and_rides_with_the_caster()
    {
        var enemy = Graded(0f, 3f);
        var bullet = Fire(Vector3.Zero, new TrackRepeatedLockConfig { Speed = 6f, FindRange = 5f, Offset = new Vector3(1f, 0f, 0f) });
        // Ten ticks cover about 2 of the 3 units, so the enemy dies while the bullet is still on
        // its way.
        world.Steps(10);
        enemy.IsDead = true;

        // A follow id other than 0 marks the arrival home; the bound of 60 ticks stops a bullet
        // that never gets there.
        for (int i = 0; i < 60 && bullet.FollowNodeID == 0; i++) world.Step();

        Assert.Equal(hero.NodeID, bullet.FollowNodeID);
        // Home is the caster's place plus the configured offset, here (1, 0, 0), and 0.2 is one
        // step of flight.
        Assert.True(OmbrelAPI.DistanceXZ(bullet.Position, new Vector3(1f, 0f, 0f)) <= 0.2f + 1e-4f, bullet.Position.ToString());
        // A new enemy restarts the chase and drops the ride.
        Graded(2f, 2f);
        world.Step();
        world.Step();
        Assert.Equal(0, bullet.FollowNodeID);
    }

    // ---- FollowTarget

    [Theory]
    [InlineData(2.5f, 1f / 12f)]
    [InlineData(30f, 1f)]
    [InlineData(90f, 1f)]
    public void A_follower_covers_its_share_of_the_remaining_distance_each_tick(float lerp, float share)
    {
        var followed = world.Add<Enemy>(6f, 0f);
        var bullet = Fire(Vector3.Zero, new FollowTargetConfig { LerpSpeed = lerp, IsFollowCenter = false, IsFollowRotate = true });
        bullet.FollowNodeID = followed.NodeID;
        followed.Rotation = Rotations.AngleAxis(90f, Vectors.Up);

        world.Step();
        var first = bullet.Position;
        world.Step();

        Assert.Equal(6f * share, first.X, 4);
        // What remains shrinks by the same factor on both ticks. With a share of 1/12 the bullet
        // is at 0.5 and then about 0.958 of the 6 units.
        Assert.Equal(6f * (1f - (1f - share) * (1f - share)), bullet.Position.X, 4);
        Assert.True(Rotations.Approximately(followed.Rotation, bullet.Rotation));
    }

    [Fact]
    public void A_follower_with_a_relative_offset_aims_at_the_turned_offset_and_without_a_followed_node_stays()
    {
        var followed = world.Add<Enemy>(4f, 4f);
        followed.Rotation = Rotations.AngleAxis(90f, Vectors.Up);
        var bullet = Fire(Vector3.Zero, new FollowTargetConfig { LerpSpeed = 30f, IsFollowCenter = false, IsRelativeOffset = true, Offset = new Vector3(0f, 0f, 2f) });
        world.Step();
        var still = bullet.Position;
        bullet.FollowNodeID = followed.NodeID;

        world.Step();

        Assert.Equal(Vector3.Zero, still);
        // A quarter turn about up takes the offset (0, 0, 2) to (2, 0, 0), and added to the node
        // at (4, 0, 4) that gives (6, 0, 4). Lerp speed 30 covers it in one tick.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 4f), bullet.Position) < 1e-4f, bullet.Position.ToString());
    }

    // ---- SwordBulletWaitReturn

    [Theory]
    [InlineData(false, 31)]
    [InlineData(true, 2)]
    public void A_sword_waits_then_returns_and_counts_itself_in_the_recall_cuts_the_wait(bool recall, int firstMoveTick)
    {
        CharacterMgr.MainPlayer = hero;
        hero.fireSwordCount = 3;
        var bullet = Fire(new Vector3(0f, 0f, 4f), new SwordBulletWaitReturnConfig { WaitReturnTime = 1f, Speed = 6f, DestroyDis = 1f });
        world.Step();
        // Raised after the first tick, once the sword is in flight, so the recall reaches a sword
        // that is waiting.
        if (recall) EventMgr.Instance.Dispatch(EventDefine.SwordReturn, false);
        int still = 0;
        var start = bullet.Position;
        while (bullet.Position == start && still < 60)
        {
            world.Step();
            still++;
        }
        for (int i = 0; i < 60 && !Ended(bullet); i++) world.Step();

        // Waiting: the 30th tick reaches 1 s and starts the return, the 31st moves. Recalled after the first: the second moves.
        Assert.Equal(firstMoveTick, still + 1);
        Assert.True(Ended(bullet));
        Assert.True(OmbrelAPI.DistanceXZ(bullet.Position, hero.CenterPosition) < 1f, bullet.Position.ToString());
        // The count drops from 3 to 2, so the returning sword takes itself off exactly once.
        Assert.Equal(2, hero.fireSwordCount);
    }

    [Fact]
    public void A_recall_raised_while_no_sword_flies_does_not_carry_into_the_next_sword()
    {
        CharacterMgr.MainPlayer = hero;
        var config = new SwordBulletWaitReturnConfig { WaitReturnTime = 1f, Speed = 6f, DestroyDis = 1f };
        var first = Fire(new Vector3(0f, 0f, 4f), config);
        world.Step();
        world.Mgr.DestroyBullet(first);
        EventMgr.Instance.Dispatch(EventDefine.SwordReturn, true);

        var second = Fire(new Vector3(0f, 0f, 4f), config);
        // Five ticks are far short of the 30-tick wait, so any movement here could only come from
        // the earlier recall.
        world.Steps(5);

        Assert.Equal(new Vector3(0f, 0f, 4f), second.Position);
    }

    [Fact]
    public void A_sword_without_a_hero_ends()
    {
        // The main player is not set here, although the hero is the caster, so the sword has
        // nobody to return to.
        var bullet = Fire(new Vector3(0f, 0f, 4f), new SwordBulletWaitReturnConfig());

        world.Step();

        Assert.True(Ended(bullet));
    }
}
