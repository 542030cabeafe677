/*
 * Exercises the actions that steer a bullet toward something: the shared target search, the lock
 * on an enemy, the lock on the main player and the random arc. Most tests call Fire, which
 * registers a config under one id, creates the bullet with the hero as caster and joins it, then
 * step the world and read position, heading or action state. Tests that must set the lock by hand
 * create the bullet themselves. One tick is a thirtieth of a second, so speed 3 covers 0.1 and
 * speed 6 covers 0.2 per tick.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Bullets;

public sealed class HomingTests : IDisposable
{
    const int Id = 5001;

    readonly BulletWorld world = new();
    readonly Player hero;

    public HomingTests()
    {
        hero = world.Add<Player>(0f, 0f);
        // A fixed seed makes the random targets, points and offsets repeat from run to run.
        PureAPI.SeedRandomForTests(44);
        // Clearing comes after the hero is added, so the error checks see only what the test
        // itself logs.
        world.Logs.Clear();
    }

    public void Dispose()
    {
        CharacterMgr.MainPlayer = null;
        world.Dispose();
    }

    /// <summary>A bullet of the actions at the point facing the heading, joined to the passes.</summary>
    Bullet Fire(Vector3 at, Vector3 heading, params object[] actions)
    {
        // The same id is configured again on every call, so a test that fires repeatedly gets the
        // latest actions.
        BulletWorld.Config(Id, 4, 300, false, actions);
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, at, Rotations.LookRotation(heading))!;
        world.Join();
        return bullet;
    }

    Bullet Fire(params object[] actions) => Fire(Vector3.Zero, Vectors.Forward, actions);

    /// <summary>
    /// A bullet may be flagged but still registered, or already removed from the manager; either
    /// counts as ended.
    /// </summary>
    bool Ended(Bullet bullet) => bullet.IsForceDestroy || world.Mgr.GetBullet(bullet.NodeID) is null;

    /// <summary>The enemy joins the area grid the caster-centred searches walk.</summary>
    Enemy Graded(float x, float z)
    {
        var enemy = world.Add<Enemy>(x, z);
        enemy.AddChild(new AOIComponent());
        return enemy;
    }

    /// <summary>
    /// Keeps only errors that carry the bullet id label, so unrelated errors do not disturb the
    /// count.
    /// </summary>
    List<string> SearchErrors() => world.Logs.Messages(LogType.Error).Where(static m => m.Contains("BulletID")).ToList();

    static T Data<T>(Bullet bullet, int action = 0) => (T)bullet.ActionNodes![action].data!;

    // ---- the shared search

    const string ArcLow = "子弹TrackRandomArcLock标签，FindRange不允许小于MinRange BulletID:";
    /// <summary>
    /// These texts are compared verbatim with the id appended. The arc pair ends in a plain colon,
    /// while the repeat and change pairs have four spaces before the label and a full-width colon.
    /// </summary>
    const string ArcZero = "子弹TrackRandomArcLock标签，FindRange不允许小于等于0 BulletID:";
    const string RepeatLow = "子弹TrackRepeatedLock标签，FindRange不允许小于MinRange    BulletID：";
    const string RepeatZero = "子弹TrackRepeatedLock标签，FindRange不允许小于等于0    BulletID：";
    const string ChangeLow = "子弹ChangeTrackDirection标签，FindRange不允许小于MinRange    BulletID：";
    const string ChangeZero = "子弹ChangeTrackDirection标签，FindRange不允许小于等于0    BulletID：";

    /// <summary>
    /// Any name other than "arc" or "repeat" builds the redirect, so a mistyped name in the data
    /// would silently test that one.
    /// </summary>
    static object SearchUser(string user, BulletFindTargetType type, float range, float min) => user switch
    {
        "arc" => new TrackRandomArcLockConfig { FindType = type, FindRange = range, MinRange = min },
        "repeat" => new TrackRepeatedLockConfig { Speed = 3f, FindType = type, FindRange = range, MinRange = min },
        _ => new ChangeTrackDirectionConfig { FindType = type, FindRange = range, MinRange = min },
    };

    /// <summary>
    /// An outer range of 0 or less gets the zero message even when it is also below the inner one;
    /// 3 with an inner 5 gets the low message.
    /// </summary>
    public static TheoryData<string, BulletFindTargetType, float, float, string> BadRanges => new()
    {
        { "arc", BulletFindTargetType.Nearest, 0f, 0f, ArcZero },
        { "arc", BulletFindTargetType.RangeRandomTarget, 3f, 5f, ArcLow },
        { "repeat", BulletFindTargetType.Nearest, -1f, 0f, RepeatZero },
        { "repeat", BulletFindTargetType.RangeRandomPos, 3f, 5f, RepeatLow },
        { "change", BulletFindTargetType.Nearest, 0f, 0f, ChangeZero },
        { "change", BulletFindTargetType.RangeRandomPos, 3f, 5f, ChangeLow },
        // A negative inner radius counts as 0, so a negative outer one is "0 or less", not an endless draw.
        { "change", BulletFindTargetType.RangeRandomPos, -3f, -5f, ChangeZero },
        { "change", BulletFindTargetType.RangeRandomTarget, -2f, -2f, ChangeZero },
    };

    [Theory]
    [MemberData(nameof(BadRanges))]
    public void A_bad_search_range_logs_its_users_message_with_the_config_id_and_finds_nothing(string user, BulletFindTargetType type, float range, float min, string message)
    {
        // The enemy stands 2 from the caster, inside the outer range of 3 in some rows, so finding
        // nothing there comes from the rejected range and not from an empty field.
        Graded(0f, 2f);
        var bullet = Fire(SearchUser(user, type, range, min));

        world.Step();

        // Exactly one message is expected after one tick, so an action that logged twice would
        // fail here.
        Assert.Equal(message + Id, Assert.Single(SearchErrors()));
        Assert.Null(bullet.AutoFindTargetPos);
        // Found nothing: the arc ends its bullet, the repeat track heads home (it stands there), a redirect changes nothing.
        Assert.Equal(user == "arc", Ended(bullet));
        if (user == "repeat") Assert.Equal(hero.NodeID, bullet.FollowNodeID);
    }

    /// <summary>
    /// Columns are outer range, inner range, then the expected nearest and furthest distance. Equal
    /// ranges of 5 give a circle, an inner -4 counts as 0 and gives 0 to 3, and 0 with 0 gives the
    /// caster's own spot without an error.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 5f, 5f)]
    [InlineData(4f, 2f, 2f, 4f)]
    [InlineData(3f, -4f, 0f, 3f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void A_random_point_lies_on_the_ground_in_the_ring_around_the_caster(float range, float min, float near, float far)
    {
        // Off the origin and one unit up, so a point measured from the world centre, or placed at
        // the caster's height, would fail.
        hero.Position = new Vector3(2f, 1f, -1f);
        for (int i = 0; i < 25; i++)
        {
            var bullet = Fire(new ChangeTrackDirectionConfig { FindType = BulletFindTargetType.RangeRandomPos, FindRange = range, MinRange = min });
            world.Step();
            var point = bullet.AutoFindTargetPos!.Value;
            float d = OmbrelAPI.DistanceXZ(point, hero.Position);

            Assert.Equal(0f, point.Y);
            Assert.InRange(d, near - 1e-4f, far + 1e-4f);
            // Removes the bullet before the next draw, so the 25 samples do not pile up in the
            // world.
            world.Mgr.DestroyBullet(bullet);
        }
        Assert.Empty(SearchErrors());
    }

    /// <summary>
    /// The enemies are about 2.83 and 5 away. An inner range of 3 rules out the near one, leaving
    /// the random pick a single choice; a range of 1 reaches neither; the main player is found even
    /// with range 0.
    /// </summary>
    [Theory]
    [InlineData(BulletFindTargetType.Nearest, 10f, 0f, "near")]
    [InlineData(BulletFindTargetType.RangeRandomTarget, 10f, 3f, "far")]
    [InlineData(BulletFindTargetType.MainPlayer, 0f, 0f, "hero")]
    [InlineData(BulletFindTargetType.Nearest, 1f, 0f, null)]
    public void A_redirect_aims_a_later_line_at_the_found_body_centre(BulletFindTargetType type, float range, float min, string? expected)
    {
        CharacterMgr.MainPlayer = hero;
        var near = Graded(2f, 2f);
        var far = Graded(4f, 3f);
        // The redirect is listed before the line, and one tick is enough for the line to fly along
        // the new aim.
        var bullet = Fire(new ChangeTrackDirectionConfig { FindType = type, FindRange = range, MinRange = min }, new TrackLineConfig { Speed = 3f });

        world.Step();

        var aim = expected switch { "near" => near.CenterPosition, "far" => far.CenterPosition, "hero" => hero.CenterPosition, _ => (Vector3?)null };
        Assert.Equal(aim, bullet.AutoFindTargetPos);
        // The bullet starts at the origin, so the found point doubles as the direction to it; a
        // dot product above 0.999 allows about 2.6 degrees.
        if (aim is { } point && expected != "hero")
            Assert.True(Vector3.Dot(bullet.Forward, Vector3.Normalize(point)) > 0.999f, bullet.Forward.ToString());
        else
            Assert.Equal(expected == "hero" ? bullet.Forward : Vectors.Forward, bullet.Forward);
    }

    // ---- TrackLock

    [Theory]
    [InlineData(true, "second")]
    [InlineData(false, "first")]
    public void A_dynamic_lock_follows_a_lock_changed_after_entry_and_a_fixed_one_keeps_its_own(bool dynamic, string expected)
    {
        // Seen from the origin the two enemies lie at right angles, so a heading toward one cannot
        // pass for the other.
        var first = world.Add<Enemy>(-6f, 6f);
        var second = world.Add<Enemy>(6f, 6f);
        BulletWorld.Config(Id, 4, 300, false, new TrackLockConfig { Speed = 3f, IsDynamicTrack = dynamic });
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity)!;
        // Set before the bullet joins, so this is the lock it holds on its first tick; Fire would
        // join it too early.
        bullet.SingleLockTargetNodeID = first.NodeID;
        world.Join();
        world.Step();

        bullet.SingleLockTargetNodeID = second.NodeID;
        world.Steps(10);

        var goal = (expected == "first" ? first : second).Position;
        Assert.True(Vector3.Dot(bullet.Forward, Vector3.Normalize(goal)) > 0.999f, bullet.Forward.ToString());
        Assert.Equal(0f, bullet.Position.Y, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lock_within_one_step_of_a_living_target_lands_on_its_goal_height_included(bool centre)
    {
        // Added without the area component, so this lock does not depend on the grid that Graded
        // enemies join.
        var enemy = world.Add<Enemy>(0f, 1f);
        var bullet = Fire(new TrackLockConfig { Speed = 6f, CenterPos = centre });

        // Five ticks of 0.2 cover the one unit to the enemy. Inside the last step the bullet is
        // put on the goal itself, which is why the position is compared exactly.
        world.Steps(5);

        Assert.Equal(enemy.NodeID, bullet.SingleLockTargetNodeID);
        Assert.Equal(centre ? enemy.CenterPosition : enemy.Position, bullet.Position);
        Assert.False(Ended(bullet));
    }

    [Fact]
    public void A_lock_on_a_dead_target_flies_on_without_turning_and_ends_where_it_would_reach_it()
    {
        var enemy = world.Add<Enemy>(0f, 3.1f);
        var bullet = Fire(new TrackLockConfig { Speed = 6f });
        // One tick with the enemy alive lets the bullet take its lock and heading before the
        // target dies.
        world.Step();
        enemy.IsDead = true;
        var path = new List<Vector3>();
        for (int i = 0; i < 20 && !Ended(bullet); i++)
        {
            world.Step();
            path.Add(bullet.Position);
        }

        Assert.True(Ended(bullet));
        Assert.All(path, p => Assert.Equal(0f, p.X, 5));
        // Steps of 0.2 bring it to z 3.0, where the 0.1 left to 3.1 is less than a step.
        Assert.InRange(path[^1].Z, 2.9f, 3.1f);
    }

    /// <summary>
    /// The expected 0.3 is three ticks of 0.1 after the lock is set, so the earlier tick, with no
    /// enemy to find, adds no distance.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0.3f)]
    public void Without_any_enemy_a_lock_hangs_and_a_zero_lock_flies_straight(int lockID, float z)
    {
        BulletWorld.Config(Id, 4, 300, false, new TrackLockConfig { Speed = 3f, IsDynamicTrack = true });
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity)!;
        world.Join();
        world.Step();
        bullet.SingleLockTargetNodeID = lockID;

        world.Steps(3);

        Assert.Equal(new Vector3(0f, 0f, z), bullet.Position);
    }

    // ---- TrackLockMainPlayer

    [Fact]
    public void A_hero_lock_flies_level_at_the_hero_and_ends_within_its_distance()
    {
        CharacterMgr.MainPlayer = hero;
        // The start is one unit above the hero, so flying level means Y stays at 1 instead of
        // sinking toward the target.
        var bullet = Fire(new Vector3(10f, 1f, 0f), Vectors.Forward, new TrackLockMainPlayerConfig { Speed = 6f, DestroyDis = 3f, IsCenterPos = false });
        var path = new List<Vector3>();
        for (int i = 0; i < 60 && !Ended(bullet); i++)
        {
            world.Step();
            path.Add(bullet.Position);
        }

        Assert.True(Ended(bullet));
        Assert.All(path, p => Assert.Equal(1f, p.Y, 4));
        // It ends on the first tick that starts within the distance, without moving on that tick.
        Assert.Equal(path[^2], path[^1]);
        // At 0.2 per tick the bullet stops at x 2.8, which with the height of 1 is about 2.97
        // away. The last two entries share that spot, so the third from the end is x 3.0, about
        // 3.16 away.
        Assert.True(Vector3.Distance(path[^1], hero.Position) < 3f, path[^1].ToString());
        Assert.True(Vector3.Distance(path[^3], hero.Position) >= 3f, path[^3].ToString());
    }

    [Fact]
    public void A_hero_lock_without_a_hero_ends()
    {
        // The hero exists as caster but was not made the main player, and that is what this lock
        // looks for.
        var bullet = Fire(new TrackLockMainPlayerConfig());

        world.Step();

        Assert.True(Ended(bullet));
    }

    // ---- BD.TrackRandomArcLock

    [Fact]
    public void An_arc_with_a_small_side_offset_ends_beside_its_start_then_chases_the_target_to_the_hit_distance()
    {
        var enemy = Graded(3f, 5f);
        // Heading +x: the start frame's +z is world +x, its +x is world -z.
        var arc = new TrackRandomArcLockConfig { MinOffset = new Vector3(0.8f, 0f, -9f), MaxOffset = new Vector3(0.8f, 0f, 9f), ArriveDis = 0.4f, TraceSpeed = 6f };
        var bullet = Fire(Vector3.Zero, Vectors.Right, arc);
        world.Step();
        var data = Data<TrackRandomArcLock.Data>(bullet);
        var offset = data.offset;
        int arcTicks = 1;
        while (!data.isArcOver && arcTicks < 200)
        {
            world.Step();
            arcTicks++;
        }
        var arcEnd = bullet.Position;
        for (int i = 0; i < 200 && !Ended(bullet); i++) world.Step();

        // The configured z spans -9 to 9, yet the stored offset has z 0: with a side offset of
        // only 0.8 the forward part is dropped.
        Assert.Equal(new Vector3(0.8f, 0f, 0f), offset);
        // A start-frame offset of +0.8 on x becomes world -z for a bullet heading +x, so the arc
        // ends near (0, 0, -0.8), within the arrive distance of 0.4.
        Assert.True(Vector3.Distance(arcEnd, new Vector3(0f, 0f, -0.8f)) <= 0.4f + 1e-4f, arcEnd.ToString());
        Assert.True(Ended(bullet));
        Assert.True(OmbrelAPI.DistanceXZ(bullet.Position, enemy.Position) <= 0.4f + 1e-4f, bullet.Position.ToString());
    }

    [Fact]
    public void An_arc_whose_target_is_gone_chases_the_last_place_it_was_seen()
    {
        var enemy = Graded(0f, 5f);
        var bullet = Fire(new TrackRandomArcLockConfig { ArcSpeed = 30f, TraceSpeed = 6f, ArriveDis = 0.2f });
        world.Step();
        // Position and node id are taken before the removal, because afterwards the node can no
        // longer be looked up.
        var seen = enemy.Position;
        var held = Data<TrackRandomArcLock.Data>(bullet).target.nodeID;
        GameLoop.RemoveChild(enemy.Parent, enemy);

        for (int i = 0; i < 60 && !Ended(bullet); i++) world.Step();

        // Confirms that the target was really gone from the node lookup, so the bullet can only
        // have flown to the remembered place.
        Assert.Null(GameLoop.GetNode<ICharacter>(held));
        Assert.True(Ended(bullet));
        Assert.True(OmbrelAPI.DistanceXZ(bullet.Position, seen) <= 0.2f + 1e-4f, bullet.Position.ToString());
    }
}
