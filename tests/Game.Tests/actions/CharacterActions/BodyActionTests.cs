/*
 * Checks actions that lunge, hide the model, write a log line or kill their owner. Each test adds
 * characters to an ActionWorld, runs the action in a looping ten-frame state and reads the body,
 * scene object or log after a number of updates. Steps advances the machine without a physics
 * step, so the lunge tests read the requested velocity and not a distance covered.
 */
using System.Numerics;
using Engine;
using Movement;
using Chr = Character;

namespace Game.Tests.Actions.CharacterActions;

public sealed class BodyActionTests : IDisposable
{
    readonly ActionWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The rows agree on elapsed time, not on update count: 34 steps of 1/30 s and 68 of 1/60 s
    /// both make about 1.133 s, while at 0.1 s eleven steps reach only 1.1 s and the twelfth is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 34)]
    [InlineData(1f / 60f, 68)]
    [InlineData(0.1f, 12)]
    public void A_lunge_starts_once_the_update_time_reaches_the_delay_whatever_the_step(float step, int firstMovingUpdate)
    {
        var mover = world.Add<Enemy>(5f, 5f);
        world.Add<Player>(8f, 5f);
        var body = (RigidbodyMovement)mover.movement!;
        var machine = world.Run(mover, new Chr.ForceMoveConfig { endFrame = 9, enableBeginEnd = false });

        ActionWorld.Steps(machine, firstMovingUpdate - 1, step);
        Assert.False(body.IsInForceMove());
        ActionWorld.Steps(machine, 1, step);

        Assert.True(body.IsInForceMove());
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), body.forceMoveVelocity) < 1e-4f, body.forceMoveVelocity.ToString());
        Assert.True(body.fixFroceMoveCollider);
    }

    [Fact]
    public void A_lunge_at_a_target_above_stays_on_the_ground_and_is_slower()
    {
        var mover = world.Add<Enemy>(5f, 5f);
        var target = world.Add<Player>(8f, 5f);
        target.Position = new Vector3(8f, 3f, 5f);
        var body = (RigidbodyMovement)mover.movement!;

        ActionWorld.Steps(world.Run(mover, new Chr.ForceMoveConfig { endFrame = 9, enableBeginEnd = false, DelayFrames = 0 }), 1);

        Assert.Equal(0f, body.forceMoveVelocity.Y);
        // The target is 3 away along X and 3 above, at a distance of √18. Speed 2 is spread over
        // that slanted direction before the height is dropped, leaving 2 × 3 / √18, about 1.414,
        // along X.
        Assert.Equal(2f * 3f / MathF.Sqrt(18f), body.forceMoveVelocity.X, 4);
    }

    [Fact]
    public void A_window_shorter_than_the_delay_never_lunges()
    {
        var mover = world.Add<Enemy>(5f, 5f);
        world.Add<Player>(8f, 5f);

        // Sixty updates pass through the ten-frame loop several times, so time waited in one
        // window must not add up with the next.
        ActionWorld.Steps(world.Run(mover, new Chr.ForceMoveConfig { beginFrame = 0, endFrame = 5, DelayFrames = 10 }), 60);

        Assert.False(mover.movement!.IsInForceMove());
    }

    [Theory]
    // Window of frames 0 to 4: seen during, then at exit.
    [InlineData("model", false, false)]
    [InlineData("model-revert", false, true)]
    [InlineData("activate", false, true)]
    [InlineData("activate-keep", false, false)]
    public void The_model_is_hidden_for_the_window_and_shown_again_at_exit_only_when_told(string kind, bool during, bool after)
    {
        var enemy = world.Add<Enemy>(5f, 5f);
        var bodyRoot = new SceneObject("body");
        enemy.bodyRoot = bodyRoot.Transform;
        object config = kind switch
        {
            "model" => new Chr.ModelVisibleConfig { endFrame = 4 },
            "model-revert" => new Chr.ModelVisibleConfig { endFrame = 4, revert = true },
            "activate" => new Chr.ActivateOrHideModelConfig { endFrame = 4 },
            _ => new Chr.ActivateOrHideModelConfig { endFrame = 4, IsExitRevert = false },
        };
        var machine = world.Run(enemy, config);

        ActionWorld.Steps(machine, 2);
        Assert.Equal(during, bodyRoot.ActiveSelf);
        // Seven updates in all are past the exit after frame 4 but short of the next loop, which
        // would open the window and hide the model again.
        ActionWorld.Steps(machine, 5);
        Assert.Equal(after, bodyRoot.ActiveSelf);
    }

    [Fact]
    public void The_test_action_logs_its_text_on_entry_and_exit_and_death_kills()
    {
        var enemy = world.Add<Enemy>(5f, 5f);
        ActionWorld.Steps(world.Run(enemy, new Chr.ActionTestConfig { sayText = "probe", endFrame = 1 }, new Chr.CharacterDeadConfig { beginFrame = 3, endFrame = 3 }), 5);

        // The prefix filter drops log lines from other sources, so the comparison proves that
        // entry and exit are each logged once and in that order.
        Assert.Equal(["probe OnEnter", "probe OnExit"], world.Logs.Messages(LogType.Log).Where(m => m.StartsWith("probe", StringComparison.Ordinal)));
        Assert.True(enemy.IsDead);
    }
}
