/*
 * Tests the joystick controls one by one on a StickHost, without a stage. A test adds a control,
 * presses and releases it through the host's mouse helpers, and reads what arrived in the
 * recording collector. Timing is exact because time only passes in the host's steps, and the
 * helpers for pressing and releasing take one frame themselves.
 */
using System.Numerics;

namespace Game.Tests.Joystick;

/// <summary>
/// The host's screen has one canvas unit per pixel, so drags need no scaling here.
/// </summary>
public sealed class ButtonTests
{
    static readonly Vector2 Press = new(500f, 300f);

    /// <summary>
    /// The aim is the drag over 106 and is capped at 1, so 300 gives 1 and 5 gives about 0.047. A
    /// press without a drag still sends a zero aim.
    /// </summary>
    [Theory]
    [InlineData(300f, 1f)]
    [InlineData(5f, 5f / 106f)]
    [InlineData(0f, 0f)]
    public void AnUpButtonSendsItsOrderAndTheAimAtRelease(float drag, float aimX)
    {
        using var test = new StickHost();
        var button = test.Add<UIJoystickButton>(b => b.OptOrder = OptOrder.Attack1);
        test.MouseDown(button, Press);
        test.MouseTo(Press + new Vector2(drag, 0f));
        // Nothing may go out while the button is held; the order belongs to the release.
        Assert.Empty(test.Input.Orders);
        test.MouseUp(button);

        Assert.Equal([OptOrder.Attack1], test.Input.Orders);
        Assert.Equal(aimX, test.Input.Aims.Single().Aim.X, 4);
        Assert.Equal(0f, test.Input.Aims.Single().Aim.Y, 4);
    }

    [Fact]
    public void ALongPressButtonSendsEveryFrameWhileHeld()
    {
        using var test = new StickHost();
        var button = test.Add<UIJoystickButton>(b =>
        {
            b.OptOrder = OptOrder.Attack1;
            b.JoystickTriggerType = JoystickTriggerType.LongPress;
        });
        test.MouseDown(button, Press);
        test.Host.Steps(4);

        // MouseDown steps its frame before it hands the press to the button, so just the four
        // steps here are counted.
        Assert.Equal(4, test.Input.Orders.Count);
    }

    [Fact]
    public void OnlyOneButtonWithoutSyncTouchHoldsThePressAndSyncTouchPassesTheGate()
    {
        using var test = new StickHost();
        var first = test.Add<UIJoystickButton>();
        var second = test.Add<UIJoystickButton>();
        var sync = test.Add<UIJoystickButton>(b => b.IsSyncTouch = true);

        test.MouseDown(first, Press);
        // The handlers are called directly because the mouse is already down; this offers the same
        // press to two more buttons.
        second.OnMouseDown(StickHost.Part(second, "TriggerArea"), Press, -1);
        sync.OnMouseDown(StickHost.Part(sync, "TriggerArea"), Press, -1);

        Assert.True(first.IsStickDown);
        Assert.False(second.IsStickDown);
        // IsSyncTouch lets a button be held together with another; without it the second one is
        // refused.
        Assert.True(sync.IsStickDown);
    }

    [Fact]
    public void TheHoldButtonTurnsLongAfterItsDurationAndAQuickRePressKeepsTheCarriedTime()
    {
        using var test = new StickHost();
        var button = test.Add<UIJoystickHoldButton>(b =>
        {
            b.shortOptOrder = OptOrder.Attack1;
            b.longOptOrder = OptOrder.Attack2;
        });
        test.MouseDown(button, Press);
        // Ten steps of 0.01 s hold for 0.1 s, still short; the fifteen after them reach 0.25 s,
        // which is long.
        for (int i = 0; i < 10; i++) test.MouseTo(Press, 0.01f);
        Assert.All(test.Input.Orders, o => Assert.Equal(OptOrder.Attack1, o));
        for (int i = 0; i < 15; i++) test.MouseTo(Press, 0.01f);
        Assert.Equal(OptOrder.Attack2, test.Input.Orders[^1]);
        test.MouseUp(button);

        // Released after 0.15 s, pressed again within 0.08 s: long after about 0.05 s more.
        test.Host.Step(0.2f);
        test.Input.Orders.Clear();
        test.MouseDown(button, Press);
        for (int i = 0; i < 15; i++) test.MouseTo(Press, 0.01f);
        test.MouseUp(button);
        // Cleared so that the last order read below must come from the new press.
        test.Input.Orders.Clear();
        test.MouseDown(button, Press);
        // The carried 0.15 s plus 0.03 s is 0.18 s, still short; four more steps make 0.22 s and
        // turn it long.
        for (int i = 0; i < 3; i++) test.MouseTo(Press, 0.01f);
        Assert.Equal(OptOrder.Attack1, test.Input.Orders[^1]);
        for (int i = 0; i < 4; i++) test.MouseTo(Press, 0.01f);
        Assert.Equal(OptOrder.Attack2, test.Input.Orders[^1]);
    }

    [Fact]
    public void TheJumpButtonBlocksSendingForItsCooldownAfterEachOrder()
    {
        using var test = new StickHost();
        var button = test.Add<UIJoystickJumpButton>(b =>
        {
            b.OptOrder = OptOrder.Attack2;
            b.JumpCD = 0.5f;
        });
        test.MouseDown(button, Press);
        test.MouseUp(button);
        // The second tap follows within a few frames, well inside the 0.5 s cooldown, and is
        // dropped rather than kept for later.
        test.MouseDown(button, Press);
        test.MouseUp(button);
        Assert.Single(test.Input.Orders);

        // 0.6 s is past the cooldown, so the next tap counts again.
        test.Host.Step(0.6f);
        test.MouseDown(button, Press);
        test.MouseUp(button);
        Assert.Equal(2, test.Input.Orders.Count);
    }

    [Fact]
    public void TheMovementStickSendsMovesWithTheMoveBitOnlyInABattleAndOneZeroMoveAtStop()
    {
        using var test = new StickHost();
        var stick = test.Add<UIJoystick>();
        test.MouseDown(stick, Press);
        test.MouseTo(Press + new Vector2(53f, 0f));
        Assert.Empty(test.Input.Moves);
        test.MouseUp(stick);
        // Outside a battle the drag is silent, but the stop still sends its one zero move.
        Assert.Equal([(Vector2.Zero, OptOrder.Move)], test.Input.Moves);

        test.Input.Moves.Clear();
        var battle = new BattleLogic { isBattling = true };
        // The battle is shared static state, so it is taken away in the finally block even when
        // the drag throws.
        BattleLogic.SetForTests(battle);
        try
        {
            test.MouseDown(stick, Press);
            test.MouseTo(Press + new Vector2(53f, 0f));
            test.MouseUp(stick);
        }
        finally
        {
            BattleLogic.SetForTests(null);
        }
        Assert.All(test.Input.Moves, m => Assert.Equal(OptOrder.Move, m.Opt));
        // Half of the 106 reach: 53 / 106 = 0.5.
        Assert.Equal(0.5f, test.Input.Moves[0].Dir.X, 4);
        Assert.Equal(Vector2.Zero, test.Input.Moves[^1].Dir);
    }
}
