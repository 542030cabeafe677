/*
 * Checks moves imposed on a body for a set time, such as knock-backs and throws, in a stepped
 * physics world. SetForceMove either refuses and leaves the body as it was, or takes over from
 * walking until its time is up. The tests start a move, step the world at 0.02 seconds a step, and
 * then check the path travelled and what is handed back afterwards: gravity, frame skip and
 * walking direction.
 */
using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Characters.Movement;

public sealed class ForcedMoveTests
{
    [Fact]
    public void A_hit_fly_peaks_near_half_time_and_lands_at_its_start_height_when_the_time_ends()
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        float start = body.Transform.Position.Y;

        // Rising at 4.9 against a gravity of about 9.8, the body stops climbing after 0.5 s at
        // roughly 1.2 units and is down again after 1 s, which is 50 steps. Sideways it covers 1
        // unit.
        Assert.True(body.SetForceMove(new Vector3(1f, 4.9f, 0f), 1f, false));
        Assert.Equal(1f, body.forceMoveTimeScale, 5);
        float peak = float.MinValue;
        int peakStep = 0;
        int steps = 0;
        while (body.IsInForceMove() && steps < 200)
        {
            world.Steps(1);
            steps++;
            float y = body.Transform.Position.Y;
            if (y > peak)
            {
                peak = y;
                peakStep = steps;
            }
        }

        Assert.InRange(steps, 49, 51);
        Assert.InRange(peakStep * MovementWorld.Step, 0.45f, 0.55f);
        Assert.True(peak > start + 1f, "peak " + peak);
        Assert.InRange(body.Transform.Position.Y, start, start + 0.1f);
        Assert.InRange(body.Transform.Position.X, 0.95f, 1.05f);
        Assert.True(body.rb!.UseGravity);
        // Gravity is still on after the flight, so half a second more shows that the body settles
        // at its start height.
        world.Steps(25);
        Assert.InRange(body.Transform.Position.Y, start - 0.05f, start + 0.05f);
    }

    [Fact]
    public void The_same_request_on_an_air_character_is_a_push_at_its_height()
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f, air: true);
        float start = body.Transform.Position.Y;

        Assert.True(body.SetForceMove(new Vector3(1f, 4.9f, 0f), 1f, false));
        // For an air character the upward part of the velocity is dropped: it slides 1 unit
        // sideways and gravity stays off.
        Assert.False(body.isHitFlyForceMove);
        world.Steps(25);
        Assert.Equal(start, body.Transform.Position.Y, 4);
        world.Steps(30);

        Assert.False(body.IsInForceMove());
        Assert.InRange(body.Transform.Position.X, 0.95f, 1.05f);
        Assert.False(body.rb!.UseGravity);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 0f)]
    [InlineData(1f, float.NaN, 0f, 0f)]
    [InlineData(1f, 0f, float.PositiveInfinity, 0f)]
    [InlineData(1f, 0f, 0f, float.NegativeInfinity)]
    public void A_forced_move_without_a_positive_time_or_with_a_non_finite_velocity_is_refused(float time, float vx, float vy, float vz)
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        // An accepted move sets the frame skip to 0, so a skip still at 1 shows that the refusal
        // came before any change.
        body.SetFrameSkip(1);

        Assert.False(body.SetForceMove(new Vector3(vx, vy, vz), time, true));
        world.Steps(5);

        Assert.False(body.IsInForceMove());
        Assert.Equal(1, body.frameSkip);
        Assert.True(float.IsFinite(body.Transform.Position.X) && float.IsFinite(body.Transform.Position.Y));
    }

    [Fact]
    public void A_second_forced_move_is_refused_while_one_runs_and_the_frame_skip_comes_back_after_it()
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        body.SetFrameSkip(1);
        // The walk started here must survive the forced move: its direction is checked at the end,
        // although a new walk target is refused meanwhile.
        body.MoveDir(new Vector3(0f, 0f, 1f), false);

        Assert.True(body.SetForceMove(new Vector3(2f, 0f, 0f), 0.2f, false));
        Assert.False(body.SetForceMove(new Vector3(-5f, 3f, 0f), 1f, false));
        Assert.Equal(0, body.frameSkip);
        body.MoveToTarget(new Vector3(-9f, 0f, -9f));
        Assert.False(body.needMoveTarget);
        // The move lasts 10 steps and covers 2 × 0.2 = 0.4 units. The eleventh step is already
        // walking, which allows for up to two step lengths of 0.06 along Z.
        world.Steps(11);

        Assert.False(body.IsInForceMove());
        Assert.Equal(1, body.frameSkip);
        Assert.InRange(body.Transform.Position.X, 0.38f, 0.46f);
        Assert.InRange(body.Transform.Position.Z, 0f, 0.13f);
        Assert.Equal(new Vector3(0f, 0f, 1f), body.moveDir);
    }

    [Fact]
    public void A_forced_move_that_must_not_enter_blocks_stops_in_front_of_a_wall()
    {
        using var world = new MovementWorld();
        MovementWorld.AddBox("Wall", new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 4f), "Wall");
        var body = world.Add<Enemy>(0f, 0f, layer: GlobalDefine.LayerCharacterTr);
        body.SetFixFroceMoveCollider(true);

        Assert.True(body.SetForceMove(new Vector3(10f, 0f, 0f), 1f, false));
        world.Steps(60);

        // The wall's near face is at X = 2 and the limit lies 0.25 before it. One step covers 10 ×
        // 0.02 = 0.2, so the last free position can fall up to that much short of 1.75.
        Assert.InRange(body.Transform.Position.X, 1.75f - 0.2f - 1e-3f, 1.75f);
    }
}
