/*
 * Covers ordinary walking: toward a point, along a direction, from stick input, against walls,
 * with skipped frames, through a pause and after enemies are stopped and resumed. Tests set an
 * intention on the body, step the world and compare positions; unless told otherwise a body walks
 * 3 units per second, or 0.06 per step. Physics moves the view's transform, and the position is
 * copied back to the character while the game runs.
 */
using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Characters.Movement;

public sealed class WalkTests
{
    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(3f, 5f, -2f)]
    [InlineData(-2f, -3f, 4f)]
    public void Walking_to_a_point_stops_within_a_fifth_of_a_unit_on_the_ground_whatever_its_height(float x, float y, float z)
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        var target = new Vector3(x, y, z);

        body.MoveToTarget(target);
        // The longest walk here needs under 100 steps; the bound only keeps a body that never
        // arrives from hanging the test.
        for (int i = 0; i < 2000 && body.needMoveTarget; i++) world.Steps(1);

        Assert.False(body.needMoveTarget);
        var p = body.Transform.Position;
        Assert.True(new Vector2(p.X - x, p.Z - z).Length() <= 0.2f + 1e-4f, p.ToString());
        Assert.Equal(0f, p.Y, 3);
        world.Steps(5);
        // Exact equality after five more steps shows that the body has really stopped and is not
        // creeping on.
        Assert.Equal(p, body.Transform.Position);
    }

    /// <summary>
    /// The wall's near face is at X = 3. Physical contact stops a capsule of radius 0.5 at 2.5. On
    /// CharacterTr there is no such contact, and only the hero's own check, with fixPenetrate on,
    /// stops it at most one step of 0.06 short of 2.75. In the other CharacterTr rows the body
    /// walks through, up to 150 × 0.06 = 9 units.
    /// </summary>
    [Theory]
    [InlineData(true, "CharacterTr", true, 2.75f - 0.06f, 2.75f)]
    [InlineData(true, "CharacterTr", false, 5f, 100f)]
    [InlineData(false, "CharacterTr", true, 5f, 100f)]
    [InlineData(false, "Character", true, 2.45f, 2.55f)]
    [InlineData(true, "Player", true, 2.45f, 2.55f)]
    public void The_hero_stops_at_its_last_free_step_before_a_wall_other_bodies_only_at_contacts(
        bool hero, string layer, bool fixPenetrate, float minX, float maxX)
    {
        using var world = new MovementWorld();
        MovementWorld.AddBox("Wall", new Vector3(3.5f, 1f, 0f), new Vector3(1f, 2f, 6f), "Wall");
        var body = world.Add<Enemy>(0f, 0f, layer: LayerMask.NameToLayer(layer));
        // The main player flag, not the character's type, selects the hero's wall check, so an
        // Enemy body serves for both cases.
        body.SetMainPlayer(hero);
        body.fixPenetrate = fixPenetrate;

        body.MoveDir(new Vector3(1f, 0f, 0f), true);
        world.Steps(150);

        Assert.InRange(body.Transform.Position.X, minX, maxX);
        Assert.Equal(0f, body.Transform.Position.Z, 3);
    }

    /// <summary>
    /// With a skip of 1 the body rests on every second step and covers 2 × 0.06 = 0.12 on the
    /// others, so its average speed is unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0.06f, 0.06f, 0.06f, 0.06f })]
    [InlineData(1, new[] { 0.12f, 0f, 0.12f, 0f })]
    public void With_a_frame_skip_a_body_moves_on_executed_steps_by_as_many_step_lengths(int frameSkip, float[] deltas)
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        body.SetFrameSkip(frameSkip);
        body.MoveDir(new Vector3(1f, 0f, 0f), false);

        float x = body.Transform.Position.X;
        foreach (float delta in deltas)
        {
            world.Steps(1);
            float now = body.Transform.Position.X;
            Assert.Equal(delta, now - x, 4);
            x = now;
        }
    }

    /// <summary>
    /// At yaw 90 a stick pushed forward becomes +X and one pushed right becomes -Z. At yaw 180 the
    /// stick (3, 4) is scaled to length 1 and reversed, giving (-0.6, 0, -0.8). The camera's pitch
    /// of 45 degrees must not shorten or tilt the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(180f, 3f, 4f, -0.6f, 0f, -0.8f)]
    public void A_stick_move_is_read_in_the_cameras_ground_frame(float yaw, float sx, float sy, float ex, float ey, float ez)
    {
        using var world = new MovementWorld();
        var camera = new SceneObject("camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = Engine.Mathematics.Rotations.Euler(45f, yaw, 0f);
        var body = world.Add<Enemy>(0f, 0f);

        body.MoveByOpt(new Vector2(sx, sy), true);

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), body.moveDir) < 1e-4f, body.moveDir.ToString());
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), body.GetCharacter()!.Forward) < 1e-4f);
        // A stick value that is not a number stops the body instead of spreading into its
        // direction.
        body.MoveByOpt(new Vector2(float.NaN, 1f), true);
        Assert.Equal(Vector3.Zero, body.moveDir);
    }

    [Fact]
    public void Nothing_moves_or_is_copied_back_while_the_game_is_paused()
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        var enemy = (Enemy)body.GetCharacter()!;
        body.MoveDir(new Vector3(1f, 0f, 0f), false);
        GameLoop.Instance!.PauseGame(true);

        world.Steps(10);
        Assert.Equal(0f, body.Transform.Position.X);
        // Moving the view by hand during the pause separates the two positions: the character must
        // still read 0 after a paused step, and more than 4 after the first running one.
        body.Transform.Position = new Vector3(4f, 0f, 0f);
        world.Steps(1);
        Assert.Equal(0f, enemy.Position.X);

        GameLoop.Instance.PauseGame(false);
        world.Steps(1);
        Assert.True(enemy.Position.X > 4f);
    }

    [Fact]
    public void Resuming_all_enemies_walks_them_on_toward_the_stored_target()
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        var ai = new EnemyAI2Component();
        body.GetBindCharacter()!.AddChild(ai);
        // Without a target its own decisions would stop the walk; the test is about the resumed walk.
        ai.mEnemyAI!.PauseAIByTime(100f);
        body.MoveToTarget(new Vector3(4f, 0f, 0f));
        world.Steps(5);

        world.Mgr.StopAllEnemyAI();
        Assert.False(body.needMoveTarget);
        // Stopping cleared the walking flag. The target is stored directly in the field, without
        // starting a walk, so the resume alone has to set the flag again.
        body.moveTarget = new Vector3(4f, 0f, 0f);
        world.Mgr.RevertAllEnemyAI();
        Assert.True(body.needMoveTarget);
        Assert.True(ai.isEnable);
        world.Steps(200);

        // Arrival counts from 0.2 units away, so a body coming from X = 0 ends between 3.8 and 4.
        Assert.InRange(body.Transform.Position.X, 3.8f, 4f);
    }
}
