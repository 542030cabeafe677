/*
 * Checks two buff actions that surround the hero with bullets: PlayFlowersBullets grows a ring of
 * petals and shoots it, and PlayPrismBullets holds a fan that closes while the hero stands.
 * Flowers and Prism write the config rows, apply the buff and return the action, whose Ring, Shot
 * and Fan lists hold bullet IDs that Live looks up. Moving sets or clears the hero's move order,
 * which decides whether a ring grows or is shot. Buffs advance with world.Steps and world.Seconds,
 * while a shot petal's end hangs on the real-time timer.
 */
using System.Numerics;
using Bullets;
using Buffs;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Combat;

/// <summary>The hero's flower ring and prism fan, on a buff manager with a bullet manager and a real-time timer beside it.</summary>
public sealed class RingBuffActionTests : IDisposable
{
    const int Petal = 6401;
    readonly BuffWorld world = new();
    readonly BulletMgr bullets;
    readonly TimeTaskMgr timer;
    readonly Player hero;

    public RingBuffActionTests()
    {
        Tests.Bullets.BulletWorld.Config(Petal, 4, 100000);
        bullets = new BulletMgr();
        GameLoop.AddChild(null, bullets);
        timer = new TimeTaskMgr();
        GameLoop.AddChild(null, timer);
        hero = world.Add<Player>(1f, 2f);
        // Moving writes into this input without a null check, so it has to exist before the first
        // test line runs.
        hero.CurFrameCharacterInput ??= new CharacterInput();
    }

    /// <summary>
    /// Takes things down in reverse order of construction and clears the static timer and bullet
    /// helper state, which would otherwise reach the next test.
    /// </summary>
    public void Dispose()
    {
        GameLoop.RemoveChild(null, timer);
        TimeTaskMgr.SetForTests(null);
        GameLoop.RemoveChild(null, bullets);
        BulletHelper.ResetForTests();
        world.Dispose();
    }

    void Moving(bool move)
    {
        if (move) hero.CurFrameCharacterInput!.AddOptOrder(OptOrder.Move);
        else hero.CurFrameCharacterInput!.RemoveOptOrder(OptOrder.Move);
    }

    /// <summary>
    /// A bullet that is still in the manager but flagged dead or destroyed counts as gone, and so
    /// does an unknown ID, since the pattern fails on null.
    /// </summary>
    Bullet? Live(int id) => bullets.GetBullet(id) is { IsDestroy: false, IsDead: false, IsForceDestroy: false } b ? b : null;

    /// <summary>
    /// The text arguments begin with the petal ID, the ring's limit, the seconds between growths
    /// (1), the petals per growth, the seconds of standing before the shot (0.5) and the circle's
    /// radius (5); the last one is the fly time.
    /// </summary>
    PlayFlowersBullets Flowers(int genNum, int max, float duration, string flyTime = "3")
    {
        BuffWorld.Action(79201, "PlayFlowersBullets", Petal.ToString(), max.ToString(), "1", genNum.ToString(), "0.5", "5", "3", "10", "10", flyTime);
        BuffWorld.Buff(79011, [79201], duration: duration);
        world.Apply(79011, hero);
        return (PlayFlowersBullets)world.First(hero, 79011)!.BuffActions[0];
    }

    /// <summary>
    /// With 3 petals per growth and a limit of 9, the ring has 3 at once, 6 after 1 s, 9 after 2 s
    /// and then stops. With 7 per growth only 2 places are left, so no second batch is made, not
    /// even a partial one. The angle is 360 divided by the count in whole degrees: 360 / 7 = 51.4
    /// gives 51.
    /// </summary>
    [Theory]
    [InlineData(3, 9, 0f, 3, 120f)]
    [InlineData(3, 9, 1.1f, 6, 60f)]
    [InlineData(3, 9, 2.1f, 9, 40f)]
    [InlineData(3, 9, 3.1f, 9, 40f)]
    [InlineData(7, 9, 1.1f, 7, 51f)]
    public void A_moving_hero_grows_its_ring_in_whole_degree_steps_up_to_the_room_left(int genNum, int max, float seconds, int count, float step)
    {
        Moving(true);
        var flowers = Flowers(genNum, max, 100f);

        world.Seconds(seconds);

        Assert.Equal(count, flowers.Ring.Count(id => Live(id) is not null));
        Assert.Equal(step, flowers.Angle);
        Assert.Empty(flowers.Shot);
    }

    [Fact]
    public void The_first_ring_lies_on_the_long_axis_circle_round_the_hero()
    {
        Moving(true);
        var flowers = Flowers(3, 9, 100f);

        var ring = flowers.Ring.Select(id => Live(id)!.Position).ToList();

        Assert.Equal(3, ring.Count);
        for (int i = 0; i < 3; i++)
        {
            // The hero stands at (1, 2) on the ground. Petal 1 lies at 120 degrees, so x = 1 - 2.5
            // = -1.5 and z = 2 + 4.33 = 6.33.
            double a = 120.0 * i * Math.PI / 180.0;
            var expected = new Vector3(1f + 5f * (float)Math.Cos(a), 0f, 2f + 5f * (float)Math.Sin(a));
            Assert.True(Vector3.Distance(expected, ring[i]) < 1e-3f, "petal " + i + " at " + ring[i]);
        }
    }

    /// <summary>
    /// A zero duration wins over the move order: the ring is shot although the hero is moving, and
    /// two more growth intervals add nothing.
    /// </summary>
    [Fact]
    public void Without_a_duration_the_first_ring_is_shot_at_once_and_no_more_is_made()
    {
        Moving(true);
        var flowers = Flowers(3, 9, 0f);

        world.Steps(1);
        Assert.Equal(3, flowers.Shot.Count);
        world.Seconds(2.1f);

        Assert.Empty(flowers.Ring);
        Assert.Equal(3, flowers.Shot.Count);
    }

    [Fact]
    public void A_hero_that_stops_shoots_the_whole_ring_along_its_facing_half_a_second_later()
    {
        hero.Rotation = Rotations.LookRotation(new Vector3(1f, 0f, 1f));
        Moving(true);
        var flowers = Flowers(3, 9, 100f, flyTime: "2.7");
        world.Steps(3);
        Moving(false);

        // At 30 steps a second, 13 steps are 0.43 s and the 4 that follow make 0.57 s, one on each
        // side of the half second delay.
        world.Steps(13);
        Assert.Empty(flowers.Shot);
        world.Steps(4);

        Assert.Equal(3, flowers.Shot.Count);
        Assert.Empty(flowers.Ring);
        // Turning the +z axis by a petal's rotation gives the direction it points in.
        foreach (int id in flowers.Shot)
            Assert.True(Vector3.Distance(hero.Forward, Vector3.Transform(Vector3.UnitZ, Live(id)!.Rotation)) < 1e-3f);
    }

    /// <summary>
    /// The fraction of the fly time is dropped: "2.7" counts as 2 s, so the petal still flies at
    /// 1.9 s and has ended at 2.1 s.
    /// </summary>
    [Theory]
    [InlineData("2.7", 1.9f, false)]
    [InlineData("2.7", 2.1f, true)]
    [InlineData("1", 1.1f, true)]
    public void A_shot_petal_ends_after_the_whole_seconds_of_its_fly_time(string flyTime, float realSeconds, bool ended)
    {
        // Moving is not called here, so the hero stands and the ring is shot within the first
        // step.
        var flowers = Flowers(3, 9, 100f, flyTime);
        world.Steps(1);
        var shot = flowers.Shot.ToList();
        Assert.Equal(3, shot.Count);

        var host = EngineHost.Current!;
        // Only the host's clock and the timer advance here, not the buffs. The timer gets a delta
        // of 0, so it must read the host's real time. The small tolerance keeps rounding in t from
        // adding one step too many: 1.9 s is 19 steps.
        for (float t = 0f; t < realSeconds - 1e-4f; t += 0.1f)
        {
            host.Step(0.1f);
            timer.UpdateView(0f);
        }

        Assert.All(shot, id => Assert.Equal(ended, bullets.GetBullet(id) is null or { IsDestroy: true } or { IsForceDestroy: true }));
    }

    PlayPrismBullets Prism(params string[] args)
    {
        BuffWorld.Action(79202, "PlayPrismBullets", args);
        BuffWorld.Buff(79012, [79202], duration: 100f);
        world.Apply(79012, hero);
        return (PlayPrismBullets)world.First(hero, 79012)!.BuffActions[0];
    }

    /// <summary>
    /// Gives each fan bullet's angle from the hero's facing, signed round the up axis and rounded
    /// to a tenth of a degree, so exact comparison works.
    /// </summary>
    float[] FanAngles(PlayPrismBullets prism) =>
        prism.Fan.Select(id => MathF.Round(Vectors.SignedAngle(hero.Forward, Vector3.Transform(Vector3.UnitZ, Live(id)!.Rotation), Vectors.Up), 1)).ToArray();

    [Fact]
    public void A_prism_fan_closes_while_the_hero_stands_and_reopens_once_it_has_moved()
    {
        hero.Rotation = Rotations.LookRotation(new Vector3(-1f, 0f, 0.5f));
        var prism = Prism(Petal.ToString(), "2", "-150", "150", "30", "50", "1", "1");
        Assert.Equal([-150f, 150f], FanAngles(prism));

        world.Seconds(2f);
        float closed = prism.CurrentEndAngle;
        // The edge has come in from 150 to about 120 degrees, and the start edge mirrors it. With
        // two bullets, each one sits on an edge.
        Assert.InRange(closed, 110f, 130f);
        Assert.Equal(-closed, prism.CurrentStartAngle, 3);
        Assert.Equal([MathF.Round(-closed, 1), MathF.Round(closed, 1)], FanAngles(prism));
        Assert.All(prism.Fan, id => Assert.Equal(hero.Position, Live(id)!.Position));

        Moving(true);
        // The hero gets both the move order and a real change of position before the fan is
        // expected to be open again.
        hero.Position += new Vector3(2f, 0f, 0f);
        world.Seconds(1f);

        Assert.Equal([-150f, 150f], FanAngles(prism));
    }

    /// <summary>
    /// The rows cover a fan of one bullet, a count that does not parse and a start angle that does
    /// not parse; the last two messages end with the offending text.
    /// </summary>
    [Theory]
    [InlineData("1", "-150", PlayPrismBullets.TooFewMessage)]
    [InlineData("x", "-150", PlayPrismBullets.BulletNumMessage + "x")]
    [InlineData("3", "left", PlayPrismBullets.StartAngleMessage + "left")]
    public void A_prism_with_bad_arguments_is_invalid_and_says_which(string count, string left, string message)
    {
        var prism = Prism(Petal.ToString(), count, left, "150", "30", "50", "1", "1");

        Assert.False(prism.IsValid);
        Assert.Contains(message, world.Errors);
        Assert.Empty(bullets.GetBulletsByCasterEntityID(hero.NodeID));
    }

    [Fact]
    public void Ending_the_buff_takes_the_fan_and_the_ring_with_it()
    {
        var prism = Prism(Petal.ToString(), "4", "-90", "90", "30", "50", "1", "1");
        Moving(true);
        var flowers = Flowers(3, 9, 100f);
        var made = prism.Fan.Concat(flowers.Ring).ToList();
        // Four fan bullets and the three petals of the first ring make seven.
        Assert.Equal(7, made.Count(id => Live(id) is not null));

        world.Mgr.RemoveBuffs(hero.NodeID, 79012);
        world.Mgr.RemoveBuffs(hero.NodeID, 79011);
        world.Steps(2);

        Assert.All(made, id => Assert.Null(Live(id)));
    }
}
