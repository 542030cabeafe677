/*
 * Flies bullets along track actions and checks the points they pass, how they end and what their
 * updates allocate. Fire registers the config, creates the bullet and sets its target and speed
 * scale; Track then steps the world and records a position after each step. Index n of a path is
 * therefore the state after update n + 1, which the index checks below depend on. The allocation
 * test skips these helpers and updates its bullets directly.
 */
using System.Numerics;
using Bullets;
using Bullets.BD;
using Engine.Mathematics;

namespace Game.Tests.Bullets;

public sealed class TrackTests : IDisposable
{
    const int Id = 5001;

    readonly BulletWorld world = new();
    readonly Player hero;

    public TrackTests()
    {
        hero = world.Add<Player>(0f, 0f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A bullet of the track at the origin facing world forward, joined to the passes.</summary>
    Bullet Fire(object track, Vector3? target = null, float flySpeedPct = 0f)
    {
        BulletWorld.Config(Id, 4, 300, false, track);
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity)!;
        // Target and speed scale go in before the first step, because the track enters during that
        // step and an arc that finds no target then ends at once.
        bullet.AutoFindTargetPos = target;
        bullet.FlySpeedPct = flySpeedPct;
        world.Join();
        return bullet;
    }

    /// <summary>
    /// A bullet can be marked for destruction while the manager still holds it, or be gone from the
    /// manager already; both count as ended.
    /// </summary>
    bool Ended(Bullet bullet) => bullet.IsForceDestroy || world.Mgr.GetBullet(bullet.NodeID) is null;

    /// <summary>
    /// Holds on to the bullet itself, so positions are still recorded after it has left the
    /// manager.
    /// </summary>
    List<Vector3> Track(Bullet bullet, int steps)
    {
        var positions = new List<Vector3>();
        for (int i = 0; i < steps; i++)
        {
            world.Step();
            positions.Add(bullet.Position);
        }
        return positions;
    }

    /// <summary>
    /// An extraFloat of -1 leaves the configured distance of 10 in force, while 4 replaces it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10f)]
    [InlineData(4f, 4f)]
    public void A_parabola_peaks_at_a_third_of_its_height_and_lands_at_the_eleventh_update(float extraFloat, float landing)
    {
        BulletWorld.Config(Id, 4, 300, false, new TrackParabolaConfig { Height = 3f, Distance = 10f, RandomDistanceMax = 0f, ArrivalFrameCnt = 10f });
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity)!;
        bullet.extraFloat = extraFloat;
        world.Join();

        var path = Track(bullet, 11);

        // The first update counts as frame 0, so path[5] is frame 5 of 10: half the distance and
        // the peak, 3 / 3 = 1. Index 10 is frame 10, the landing.
        Assert.Equal(Vector3.Zero, path[0]);
        Assert.Equal(landing / 2f, path[5].Z, 4);
        Assert.Equal(1f, path[5].Y, 4);
        Assert.Equal(landing, path[10].Z, 4);
        Assert.Equal(0f, path[10].Y, 4);
        Assert.All(path, p => Assert.Equal(0f, p.X, 4));
    }

    /// <summary>
    /// The flag tells whether FlySpeedPct may change the path. The orbit, weave and ellipse must
    /// come out the same with and without it.
    /// </summary>
    public static TheoryData<string, bool> ScaleRows => new()
    {
        { nameof(TrackLine), true },
        { nameof(TrackParabola), true },
        { nameof(TrackSymmetricArc), true },
        { nameof(TrackLineBackStay), true },
        { nameof(TrackRound), false },
        { nameof(TrackSin), false },
        { nameof(TrackEllipse), false },
    };

    /// <summary>
    /// The 30 frames given to the parabola and to the back-stay's outbound leg keep both moving
    /// outward for the five compared updates, where more speed means more distance.
    /// </summary>
    static object TrackOf(string name) => name switch
    {
        nameof(TrackLine) => new TrackLineConfig { Speed = 3f },
        nameof(TrackParabola) => new TrackParabolaConfig { Height = 3f, Distance = 10f, ArrivalFrameCnt = 30f },
        nameof(TrackSymmetricArc) => new TrackSymmetricArcConfig { minHeight = 2f, maxHeight = 2f, speed = 3f },
        nameof(TrackLineBackStay) => new TrackLineBackStayConfig { Speed = 3f, ForwardFrame = 30f },
        nameof(TrackRound) => new TrackRoundConfig { AngleSpeed = 6f, Radius = 2f },
        nameof(TrackSin) => new TrackSinConfig(),
        _ => new TrackEllipseConfig(),
    };

    [Theory]
    [MemberData(nameof(ScaleRows))]
    public void The_speed_scale_hastens_only_the_speed_driven_tracks(string track, bool scaled)
    {
        var target = new Vector3(0f, 0f, 20f);
        var plain = Track(Fire(TrackOf(track), target), 5)[^1];
        // Removes the plain bullet, the only one in the list at this point, before the scaled one
        // is fired under the same config id.
        world.Mgr.DestroyBullet(world.Mgr.GetBullet(world.Mgr.mBulletList!.Keys[0])!);
        var fast = Track(Fire(TrackOf(track), target, 0.5f), 5)[^1];

        if (scaled)
        {
            // A scale of 0.5 should give about 1.5 times the distance. The limit of 1.3 leaves
            // room for curved tracks, whose distance from the origin does not grow in exact
            // proportion.
            Assert.True(fast.Length() > plain.Length() * 1.3f, $"{fast} vs {plain}");
            return;
        }
        Assert.True(Vector3.Distance(fast, plain) < 1e-4f, $"{fast} vs {plain}");
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, -2f)]
    public void An_orbit_of_six_degrees_a_tick_closes_in_sixty_ticks_turning_by_its_direction(bool clockWise, float quarterX)
    {
        var bullet = Fire(new TrackRoundConfig { AngleSpeed = 6f, Radius = 2f, ClockWise = clockWise });

        // At 6 degrees an update, index 14 is 15 updates or 90 degrees, and index 59 is 60 updates
        // or the full circle. The last chord spans only 6 degrees, so it lies close to the tangent
        // the bullet should face.
        var path = Track(bullet, 60);

        Assert.True(Vector3.Distance(path[14], new Vector3(quarterX, 0f, 0f)) < 1e-3f, path[14].ToString());
        Assert.True(Vector3.Distance(path[59], new Vector3(0f, 0f, 2f)) < 1e-3f, path[59].ToString());
        // The bullet faces its direction of travel, so each way faces the other tangent.
        Assert.True(Vector3.Dot(bullet.Forward, Vector3.Normalize(path[59] - path[58])) > 0.9f, bullet.Forward.ToString());
    }

    /// <summary>
    /// An angle speed of 0 holds the bullet at its starting angle. A caster facing (1, 0, 0) puts
    /// it at X = 2, and a zero forward falls back to Z = 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 2f, 0f)]
    [InlineData(0f, 0f, 0f, 2f)]
    public void An_orbit_starts_on_the_casters_forward_or_world_forward_when_it_has_none(float fx, float fz, float x, float z)
    {
        hero.Forward = new Vector3(fx, 0f, fz);

        var bullet = Fire(new TrackRoundConfig { AngleSpeed = 0f, Radius = 2f });
        world.Step();

        Assert.True(Vector3.Distance(bullet.Position, new Vector3(x, 0f, z)) < 1e-4f, bullet.Position.ToString());
    }

    [Fact]
    public void An_arc_visits_eleven_points_pauses_and_returns_to_where_the_caster_stood()
    {
        var bullet = Fire(new TrackSymmetricArcConfig { minHeight = 2f, maxHeight = 2f, speed = 100f }, new Vector3(0f, 0f, 10f));

        var path = Track(bullet, 1);
        // The caster moves once the arc has entered, so a return leg that followed its live
        // position would miss the origin.
        hero.Position = new Vector3(5f, 0f, 5f);
        path.AddRange(Track(bullet, 22));

        // Indices 0 to 10 are the outbound points, 11 repeats the target as the pause, 21 is the
        // last return point, and the 23rd step ends the bullet.
        Assert.True(Vector3.Distance(path[10], new Vector3(0f, 0f, 10f)) < 1e-4f, path[10].ToString());
        Assert.Equal(path[10], path[11]);
        Assert.True(path[5].X < -0.9f, "the outbound curve bulges left");
        Assert.True(Vector3.Distance(path[21], Vector3.Zero) < 1e-4f, path[21].ToString());
        Assert.True(Ended(bullet), "the step after the last return point ends it");
    }

    [Fact]
    public void An_arc_without_a_target_point_ends_at_entry()
    {
        var bullet = Fire(new TrackSymmetricArcConfig());

        world.Step();

        Assert.True(Ended(bullet));
    }

    [Theory]
    [InlineData(false, 0.5309f)]
    [InlineData(true, -0.5309f)]
    public void A_weave_starts_off_its_spawn_point_and_drifts_back(bool opposite, float x)
    {
        var bullet = Fire(new TrackSinConfig { MoveSpeed = 5f, AmpValue = 10f, IsChangeOppo = opposite });

        var path = Track(bullet, 2);

        Assert.Equal(x, path[0].X, 3);
        // One update is a thirtieth of a second, so a speed of 5 moves the bullet 0.1667 forward.
        Assert.Equal(5f / 30f, path[0].Z, 4);
        // Compares sizes without the sign, so that the same check serves both directions of the
        // weave.
        Assert.True(MathF.Abs(path[1].X) < MathF.Abs(path[0].X));
    }

    [Fact]
    public void An_ellipse_loops_two_sideways_and_ends_within_its_distance_of_the_start()
    {
        var bullet = Fire(new TrackEllipseConfig());
        var path = new List<Vector3>();
        // The cap of 200 steps turns a bullet that never ends into a failed assertion instead of
        // an endless loop.
        while (!Ended(bullet) && path.Count < 200)
        {
            world.Step();
            path.Add(bullet.Position);
        }

        Assert.True(Ended(bullet));
        Assert.True(OmbrelAPI.DistanceXZ(path[^1], Vector3.Zero) <= 0.2f);
        // Checked to one decimal only, since no sampled point has to fall exactly on the widest
        // part of the loop.
        Assert.Equal(2f, path.Max(p => MathF.Abs(p.X)), 1);
        Assert.True(path.Max(p => p.Z) > 5f);
    }

    [Fact]
    public void A_back_stay_without_outbound_time_stays_at_once_then_returns_and_ends_at_the_caster()
    {
        BulletWorld.Config(Id, 4, 300, false, new TrackLineBackStayConfig { Speed = 6f, ForwardFrame = 0f, StayFrame = 3f, DestroyDistance = 0.5f });
        var start = new Vector3(0f, 0f, 3f);
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, start, Quaternion.Identity)!;
        world.Join();

        // The bullet starts 3 units from the caster and ends within 0.5, so the 30 steps must hold
        // the stay and a return of at least 2.5 units.
        var path = Track(bullet, 30);

        Assert.Equal(start, path[0]);
        Assert.True(path[1] == start && path[2] == start && path[3] == start, "the stay holds the bullet");
        Assert.True(path[6].Z < 3f, "then it flies back");
        Assert.True(Ended(bullet));
        Assert.True(OmbrelAPI.DistanceXZ(path[^1], hero.Position) <= 0.5f);
    }
}

/// <summary>
/// Calls UpdateLogic on the bullets themselves instead of stepping the world, so that only their
/// own updates are measured.
/// </summary>
public sealed class TrackAllocationTests : IDisposable
{
    readonly BulletWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Stepping_every_fixed_path_track_allocates_nothing_once_warm()
    {
        var hero = world.Add<Player>(0f, 0f);
        // One config carries all six tracks, so each bullet runs every one of them. Long durations
        // and low speeds keep the bullets from finishing during the warm-up and the measured
        // updates.
        BulletWorld.Config(5001, 4, 0, true,
            new TrackParabolaConfig { Height = 3f, Distance = 10f, ArrivalFrameCnt = 300f },
            new TrackRoundConfig { AngleSpeed = 6f, Radius = 2f },
            new TrackSymmetricArcConfig { speed = 0.5f },
            new TrackSinConfig(),
            new TrackEllipseConfig { angleSpeed = 0.1f },
            new TrackLineBackStayConfig { Speed = 0.5f, ForwardFrame = 300f });
        var bullets = new List<Bullet>();
        for (int i = 0; i < 10; i++)
        {
            var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, 5001, Vector3.Zero, false, 0, new Vector3(i, 0f, 3f), null)!;
            // The arc track ends its bullet at entry when there is no target, so each bullet needs
            // one.
            bullet.AutoFindTargetPos = new Vector3(i, 0f, 30f);
            bullets.Add(bullet);
        }
        world.Join();
        // Entry work and first-call costs are spent in these steps, before the counter is read.
        world.Steps(4);

        // The counter belongs to the current thread, so tests running on other threads do not add
        // to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 8; step++)
            foreach (var bullet in bullets) bullet.UpdateLogic(BulletWorld.Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // An ended bullet might do no work, and a count of zero would then prove nothing.
        Assert.All(bullets, b => Assert.False(b.IsForceDestroy));
    }
}
