/*
 * Covers the angle helpers of PureAPI, all in degrees: wrapping into a range, turning by a step,
 * and turning over a duration. Results are compared without a tolerance, so the inputs are chosen
 * to come out exact in float arithmetic.
 */
using Engine;

namespace Game.Tests.Core.Utilities;

public sealed class AngleTests
{
    /// <summary>
    /// Both ends of the range are kept, and the sign of the input picks the end: 540 gives 180 and
    /// -540 gives -180. For 1e9 the remainder by 360 is 280, which wraps to -80.
    /// </summary>
    [Theory]
    [InlineData(-180f, -180f)]
    [InlineData(180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-540f, -180f)]
    [InlineData(725f, 5f)]
    [InlineData(1e9f, -80f)]
    public void ConvertTo180WrapsIntoTheClosedHalfTurns(float angle, float expected)
    {
        Assert.Equal(expected, PureAPI.ConvertTo180(angle));
    }

    /// <summary>
    /// Positive whole turns end on 360, while 0 and negative whole turns end on 0.
    /// </summary>
    [Theory]
    [InlineData(360f, 360f)]
    [InlineData(-30f, 330f)]
    [InlineData(0f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(720f, 360f)]
    [InlineData(400.5f, 40.5f)]
    [InlineData(1e9f, 280f)]
    public void ConvertTo360WrapsIntoTheClosedTurn(float angle, float expected)
    {
        Assert.Equal(expected, PureAPI.ConvertTo360(angle));
    }

    /// <summary>
    /// Taking off 360 never brings an infinity into range, so NaN and the infinities are expected
    /// back unchanged.
    /// </summary>
    [Fact]
    public void EndlessAnglesComeBackInsteadOfLoopingForever()
    {
        Assert.True(float.IsNaN(PureAPI.ConvertTo180(float.NaN)));
        Assert.Equal(float.PositiveInfinity, PureAPI.ConvertTo360(float.PositiveInfinity));
        Assert.Equal(float.NegativeInfinity, PureAPI.ConvertTo180(float.NegativeInfinity));
    }

    [Theory]
    [InlineData(350f, 10f, 30f, 10f)]   // up through 360, stopped at the target
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]     // down through 0
    [InlineData(10f, 350f, 30f, 350f)]
    [InlineData(0f, 180f, 30f, 30f)]    // equal ways: the direct way
    [InlineData(180f, 0f, 30f, 150f)]
    [InlineData(90f, 0f, 0f, 90f)]
    [InlineData(-30f, 0f, 0f, -30f)]    // no turn: not even wrapped
    [InlineData(-10f, 20f, 5f, 355f)]   // wrapped first
    [InlineData(370f, 20f, 5f, 15f)]
    [InlineData(0f, 90f, 370f, 10f)]    // whole turns dropped from the step
    [InlineData(40f, 40f, 10f, 40f)]
    [InlineData(100f, 60f, 90f, 60f)]   // never past the target
    public void TransformAngleTurnsTheShorterWayWithoutPassingTheTarget(float angle, float target, float delta, float expected)
    {
        Assert.Equal(expected, PureAPI.TransformAngle(angle, target, delta));
    }

    [Fact]
    public void ATimedTurnCoversTheShorterArcAtAConstantRate()
    {
        float angle = 350f;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // The arc from 350 to 80 is 90 degrees, so a quarter of the duration turns 22.5: 350
            // becomes 372.5, wrapped to 12.5. The step comes from the start and target, not from
            // the current angle, and the fifth call stays on the target.
            angle = PureAPI.TransformAngle(angle, 350f, 80f, 0.25f, 1f);
            seen.Add(angle);
        }

        Assert.Equal([12.5f, 35f, 57.5f, 80f, 80f], seen);
        Assert.Equal(45f, PureAPI.TransformAngle(0f, 0f, 90f, 0.5f, 1f));
    }

    [Fact]
    public void ATimedTurnWithTheSameStartAndTargetLeavesTheAngleAlone()
    {
        // 20 and 380 are the same direction, so the arc and the step are 0 and 123 is not pulled
        // towards the target.
        Assert.Equal(123f, PureAPI.TransformAngle(123f, 20f, 380f, 0.5f, 1f));
    }

    [Fact]
    public void ATurnOfNoDurationEndsOnTheTarget()
    {
        // No finite rate exists for a duration of 0; the whole turn is expected at once.
        Assert.Equal(90f, PureAPI.TransformAngle(0f, 0f, 90f, 0.1f, 0f));
    }
}

public sealed class AngleLogTests
{
    [Fact]
    public void ANegativeStepLogsADeltaErrorAndKeepsTheAngle()
    {
        using var log = new LogCapture();

        // The step is 90 * -0.5 / 1 = -45, the number in the message, and the angle comes back as
        // it was.
        float result = PureAPI.TransformAngle(33f, 0f, 90f, -0.5f, 1f);

        Assert.Equal(33f, result);
        Assert.Equal(["Delta Error: -45"], log.Messages(LogType.Error));
    }
}
