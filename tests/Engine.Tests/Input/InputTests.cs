/*
 * Exercises the static Input API through a host built by TestHost. A test queues raw device events
 * on test.Backend, calls test.Step() to run one frame, and then reads Input. That order matters,
 * because the expected values describe the frame just stepped, not the moment an event was queued.
 * Some results, such as a held key or the mouse position, last across frames, while others, such
 * as wheel movement and typed text, last for one. The final test creates no host and checks the
 * neutral answers.
 */
using System.Numerics;

namespace Engine.Tests.Inputs;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with each other
/// or with other classes in the "Engine" collection.
/// </summary>
[Collection("Engine")]
public sealed class InputTests
{
    [Fact]
    public void AKeyIsDownInItsFirstFrameHeldAfterAndUpInTheFrameItIsReleased()
    {
        using var test = TestHost.Create();
        // One tuple per stepped frame: pressed, still held, released, idle. Comparing the whole
        // list at the end shows the full sequence when a frame is wrong.
        var seen = new List<(bool Down, bool Held, bool Up)>();

        test.Backend.PressKey(KeyCode.Space);
        test.Step();
        seen.Add((Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        test.Step();
        seen.Add((Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        test.Backend.ReleaseKey(KeyCode.Space);
        test.Step();
        seen.Add((Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));
        test.Step();
        seen.Add((Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)));

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void ATapWithinOneFrameIsBothDownAndUp()
    {
        using var test = TestHost.Create();
        // Both events land before the same step. The key ends the frame up, so comparing only its
        // state at frame ends would show no change and lose the tap; both edges must still be
        // reported.
        test.Backend.PressKey(KeyCode.J);
        test.Backend.ReleaseKey(KeyCode.J);
        test.Step();

        Assert.True(Input.GetKeyDown(KeyCode.J));
        Assert.True(Input.GetKeyUp(KeyCode.J));
        Assert.False(Input.GetKey(KeyCode.J));
    }

    /// <summary>
    /// Keys for opposite directions cancel (A and D give -1 + 1 = 0), while two keys for the same
    /// direction count once (D and RightArrow give 1, not 2). Up and right are positive.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 1f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.LeftArrow }, -1f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.S, KeyCode.UpArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.D, KeyCode.RightArrow }, 1f, 0f)]
    public void AxesComeFromArrowsAndWasd(KeyCode[] held, float horizontal, float vertical)
    {
        using var test = TestHost.Create();
        foreach (var key in held) test.Backend.PressKey(key);
        test.Step();

        Assert.Equal(horizontal, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, Input.GetAxisRaw("Vertical"));
        // GetAxis already has the full raw value after a single step, so smoothing it over several
        // frames would break this test.
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void AnUnknownAxisIsAnErrorAndReadsZero()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();

        Assert.Equal(0f, Input.GetAxisRaw("Jump"));
        // The exact list demands one error for the one read, with the axis name in its text.
        Assert.Equal(["Input axis Jump is not set up."], logs.Messages(LogType.Error));
    }

    [Fact]
    public void TouchesMoveThroughTheirPhases()
    {
        using var test = TestHost.Create();
        var phases = new List<(int Count, TouchPhase Phase, Vector2 Delta)>();
        // Slot 0 is read even when no touch is left. The last recorded entry therefore depends on
        // an out-of-range read giving a default touch, whose phase compares equal to Began.
        void Record() => phases.Add((Input.TouchCount, Input.GetTouch(0).Phase, Input.GetTouch(0).DeltaPosition));

        test.Backend.TouchDown(7, new Vector2(10, 20));
        test.Step();
        Record();
        test.Step();
        Record();
        // Two moves inside one frame merge into one delta measured from the previous frame's
        // position: (16, 22) - (10, 20) = (6, 2), not the last hop of (1, 2).
        test.Backend.TouchMove(7, new Vector2(15, 20));
        test.Backend.TouchMove(7, new Vector2(16, 22));
        test.Step();
        Record();
        // A lifted touch still counts for the frame that reports Ended, and leaves the count only
        // on the step after.
        test.Backend.TouchUp(7);
        test.Step();
        Record();
        test.Step();
        Record();

        Assert.Equal(
        [
            (1, TouchPhase.Began, Vector2.Zero),
            (1, TouchPhase.Stationary, Vector2.Zero),
            (1, TouchPhase.Moved, new Vector2(6, 2)),
            (1, TouchPhase.Ended, Vector2.Zero),
            (0, TouchPhase.Began, Vector2.Zero),
        ], phases);
    }

    [Fact]
    public void ATouchPastTheCountIsAllZeros()
    {
        using var test = TestHost.Create();
        test.Backend.TouchDown(3, new Vector2(5, 5));
        test.Step();

        // GetTouch takes a position in the list of current touches, not the finger id: finger 3 is
        // found at index 0. Indexes past the end and below zero give a default value instead of
        // throwing.
        Assert.Equal(3, Input.GetTouch(0).FingerId);
        Assert.Equal(default, Input.GetTouch(1));
        Assert.Equal(default, Input.GetTouch(-1));
    }

    [Fact]
    public void MouseTypedTextAndWheelBelongToTheirFrame()
    {
        using var test = TestHost.Create();
        test.Backend.MoveMouse(new Vector2(100, 50));
        test.Backend.PressMouseButton(0);
        // Scroll events within one frame add up: 1 + 2 = 3.
        test.Backend.Scroll(new Vector2(0, 1));
        test.Backend.Scroll(new Vector2(0, 2));
        test.Backend.TypeText("hi");
        test.Step();

        Assert.Equal(new Vector2(100, 50), Input.MousePosition);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButton(1));
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.Equal("hi", Input.InputString);

        // The second step sends no movement, wheel or text. The mouse position is state and stays,
        // but the wheel delta and the text must return to zero and empty.
        test.Backend.ReleaseMouseButton(0);
        test.Step();

        Assert.Equal(new Vector2(100, 50), Input.MousePosition);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal("", Input.InputString);
    }

    [Fact]
    public void WithoutAHostInputIsNeutral()
    {
        // Precondition for the reads below: with a host still current they would test that host
        // instead of the fallback.
        Assert.Null(EngineHost.Current);
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal("", Input.InputString);
    }
}
