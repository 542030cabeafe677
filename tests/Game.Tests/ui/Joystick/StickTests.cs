/*
 * Drives a joystick component with simulated mouse and touch input and checks the moves it
 * reports, its release calls and the state of its parts. Each test makes its own StickHost, puts a
 * ProbeStick in it, presses and drags, then reads what the stick recorded in Moves and Ups. The
 * last entry of Moves is compared, because it holds the state after the latest input. Stop
 * callbacks are registered through a static method, so they are counted apart from the stick's own
 * Ups, and the two counts can differ.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Joystick;

public sealed class StickTests
{
    static readonly Vector2 Press = new(500f, 300f);

    /// <summary>
    /// The range is 106 units: a drag of 53 gives 53 / 106 = 0.5, and one of 300 is cut to a move
    /// of 1 with the knob at 106. A drag of 8 stays in the dead zone, so the move is 0 and the two
    /// parts stay hidden, yet the knob still follows to 8.
    /// </summary>
    [Theory]
    [InlineData(53f, 0f, 0.5f, 0f, 53f, true)]
    [InlineData(300f, 0f, 1f, 0f, 106f, true)]
    [InlineData(0f, -300f, 0f, -1f, 0f, true)]
    [InlineData(8f, 0f, 0f, 0f, 8f, false)]
    public void ADragIsClampedToTheRangeAndHeldBackInsideTheDeadZone(float dx, float dy, float mx, float my, float knobX, bool shown)
    {
        using var test = new StickHost();
        var stick = test.Add<ProbeStick>();
        test.MouseDown(stick, Press);
        test.MouseTo(Press + new Vector2(dx, dy));

        var move = stick.Moves[^1];
        Assert.Equal(mx, move.X, 4);
        Assert.Equal(my, move.Y, 4);
        Assert.Equal(knobX, ((Engine.UI.RectTransform)StickHost.Part(stick, "LightPoint").Transform).AnchoredPosition.X, 3);
        Assert.Equal(shown, StickHost.Part(stick, "Rotate").ActiveSelf);
        Assert.Equal(shown, StickHost.Part(stick, "RangeBg").ActiveSelf);
    }

    /// <summary>
    /// The angle is 0 for up and grows counterclockwise, so a drag to the left gives 90 and one to
    /// the right gives 270, not -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0f)]
    [InlineData(50f, 0f, 270f)]
    [InlineData(-50f, 0f, 90f)]
    public void TheArrowTurnsFromUpAgainstTheDrag(float dx, float dy, float expected)
    {
        using var test = new StickHost();
        var stick = test.Add<ProbeStick>();
        test.MouseDown(stick, Press);
        test.MouseTo(Press + new Vector2(dx, dy));

        Assert.Equal(expected, stick.ArrowAngle, 2);
    }

    [Fact]
    public void AMovedStickJumpsUnderThePressAndGoesHomeAtReleaseWithAZeroMoveAndTheStaticEvent()
    {
        using var test = new StickHost();
        // Home differs from the press point on both axes, so the jump and the return each show as
        // a change.
        var stick = test.Add<ProbeStick>(s => ((Engine.UI.RectTransform)s.Transform).AnchoredPosition = new Vector2(200f, 150f));
        var rect = (Engine.UI.RectTransform)stick.Transform;
        int stops = 0;
        UIBaseJoystick.AddUpCallBack(() => stops++);

        test.MouseDown(stick, new Vector2(300f, 200f));
        Assert.Equal(new Vector2(300f, 200f), rect.AnchoredPosition);
        test.MouseTo(new Vector2(340f, 200f));
        test.MouseUp(stick);

        Assert.Equal(new Vector2(200f, 150f), rect.AnchoredPosition);
        Assert.Equal(Vector2.Zero, stick.Moves[^1]);
        Assert.Equal(1, stick.Ups);
        Assert.Equal(1, stops);
        Assert.False(stick.IsStickDown);
    }

    [Fact]
    public void TheStickScalesInOverFiftyMillisecondsOfUnscaledTimeAndRestoresItsScaleAtRelease()
    {
        using var test = new StickHost();
        var stick = test.Add<ProbeStick>(s => s.AutoScale = 1.2f);
        // With game time stopped, growth can only come from unscaled time.
        Engine.Time.TimeScale = 0f;
        test.MouseDown(stick, Press);
        test.MouseTo(Press, 0.025f);
        // After 25 of 50 milliseconds a scale going from 1 to 1.2 should be near 1.1.
        float half = stick.Transform.LocalScale.X;
        test.MouseTo(Press, 0.025f);
        test.MouseTo(Press, 0.025f);
        float after = stick.Transform.LocalScale.X;
        test.MouseUp(stick);
        // The time scale is static, so it is put back before the assertions, which leave the
        // method when they fail.
        Engine.Time.TimeScale = 1f;

        Assert.InRange(half, 1.05f, 1.15f);
        Assert.InRange(after, half, 1.2f + 1e-5f);
        Assert.Equal(1f, stick.Transform.LocalScale.X, 5);
        Assert.Equal(1f, StickHost.Part(stick, "TriggerArea").Transform.LocalScale.X, 5);
    }

    [Fact]
    public void LosingTheButtonReleasesWithCallUpAndDisablingWhileHeldStopsWithoutIt()
    {
        using var test = new StickHost();
        var stick = test.Add<ProbeStick>();
        int stops = 0;
        UIBaseJoystick.AddUpCallBack(() => stops++);

        test.MouseDown(stick, Press);
        // The button goes up in the backend only, so the stick has to notice it by itself during
        // the next step.
        test.Host.Backend.ReleaseMouseButton(0);
        test.Host.Step();
        Assert.Equal((1, 1), (stick.Ups, stops));

        test.MouseDown(stick, Press);
        // Disabling acts without a step: the stop count goes from 1 to 2 while Ups stays at 1.
        stick.SceneObject.SetActive(false);
        Assert.Equal((1, 2), (stick.Ups, stops));
        Assert.Equal(Vector2.Zero, stick.Moves[^1]);
    }

    [Fact]
    public void InTouchModeASecondFingerTakesOverWithoutCallUpAndAMovedIdOnThePressPointIsFollowed()
    {
        using var test = new StickHost(desktop: false);
        var stick = test.Add<ProbeStick>();
        var area = StickHost.Part(stick, "TriggerArea");
        var backend = test.Host.Backend;

        backend.TouchDown(1, Press);
        test.Host.Step();
        stick.OnFingerEnter(area, Press, 1);
        backend.TouchDown(2, new Vector2(600f, 300f));
        test.Host.Step();
        stick.OnFingerEnter(area, new Vector2(600f, 300f), 2);
        Assert.Equal(0, stick.Ups);
        // The drag is measured from the second finger's press at 600, so 53 / 106 gives 0.5; from
        // the first press at 500 it would be clamped to 1.
        backend.TouchMove(2, new Vector2(653f, 300f));
        test.Host.Step();
        Assert.Equal(0.5f, stick.Moves[^1].X, 4);

        // The finger id changes while the touch lies on the press point.
        backend.TouchUp(2);
        // Both changes fall within one step, and id 7 lands where finger 2 was pressed, not at 653
        // where it last was.
        backend.TouchDown(7, new Vector2(600f, 300f));
        test.Host.Step();
        Assert.True(stick.IsStickDown);
        backend.TouchUp(7);
        backend.TouchUp(1);
        test.Host.Step();
        test.Host.Step();
        Assert.False(stick.IsStickDown);
        Assert.Equal(1, stick.Ups);
    }

    [Fact]
    public void ATemplateWithoutTriggerAreaLogsOnceAndStaysInert()
    {
        using var test = new StickHost();
        var go = new SceneObject("Bare");
        go.Transform.SetParent(UIManager.Instance!.BaseLayer!.Transform, false);
        go.AddComponent<Engine.UI.RectTransform>();
        var stick = go.AddComponent<ProbeStick>();
        // Several frames run so that an error logged once per frame would fail the single-message
        // check.
        test.Host.Steps(3);

        Assert.Single(test.Host.Logs.Messages(LogType.Error), e => e.Contains("TriggerArea", StringComparison.Ordinal));
        stick.OnMouseDown(go, Press, -1);
        Assert.False(stick.IsStickDown);
    }
}
