/*
 * Pins the scalar helpers of Mathf at the inputs where a plain formula goes astray: halves,
 * negative zero, equal bounds, wrapped angles and a zero time step. Exact results use
 * Assert.Equal, while results that carry rounding go through Near. The SmoothDamp tests feed the
 * returned value and the ref velocity back into the next call, as a frame loop would.
 */
using Engine.Mathematics;
using static Engine.Tests.Mathematics.MathAssert;

namespace Engine.Tests.Mathematics;

public class MathfTests
{
    /// <summary>
    /// 1000 and 1000.0001 pass with a gap near 1.2E-04 while 1 and 1.00001 fail with a gap of
    /// 1E-05, so no fixed tolerance fits both. A purely relative bound shrinks to nothing at zero,
    /// so the two zero rows ask for a tiny absolute floor between 1E-45 and 1E-40.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1E-45f, true)]
    [InlineData(0f, 1E-40f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_of_zero_is_one(float value, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(value));
    }

    /// <summary>
    /// Negative zero compares equal to zero, so a comparison gives 1 where reading the sign bit
    /// would give -1.
    /// </summary>
    [Fact]
    public void Sign_of_negative_zero_is_one()
    {
        Assert.Equal(1f, Mathf.Sign(-0f));
    }

    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 but 3.5 gives 4. Floor goes down, not toward
    /// zero, so -2.5 gives -3 where a cast would give -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)]
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-2.5f, -2, -3, -2)]
    [InlineData(-0.5f, 0, -1, 0)]
    [InlineData(1.2f, 1, 1, 2)]
    public void Rounding_to_int(float value, int round, int floor, int ceil)
    {
        Assert.Equal(round, Mathf.RoundToInt(value));
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    /// <summary>
    /// A power of two maps to itself, and zero and negative input give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(1000, 1024)]
    [InlineData(1024, 1024)]
    [InlineData(-5, 0)]
    public void NextPowerOfTwo(int value, int expected)
    {
        Assert.Equal(expected, Mathf.NextPowerOfTwo(value));
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 0f)]
    [InlineData(11f, 0f, 10f, 10f)]
    public void Clamp(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Mathf.Clamp(value, min, max));
        // The rows hold whole numbers, so the casts lose nothing and can drive the int overload
        // too.
        Assert.Equal((int)expected, Mathf.Clamp((int)value, (int)min, (int)max));
    }

    [Fact]
    public void Lerp_and_InverseLerp_clamp()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.5f, Mathf.InverseLerp(0f, 10f, 5f));
        Assert.Equal(1f, Mathf.InverseLerp(0f, 10f, 50f));
        // Equal bounds would divide zero by zero, so 0 is the agreed answer.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
        Assert.Equal(0f, Mathf.Clamp01(-2f));
    }

    /// <summary>
    /// The % operator would leave -1 as it is, while Repeat must lift it to 359. A whole multiple
    /// such as 720 gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(3f, 2f, 1f)]
    public void Repeat_loops_into_the_length(float t, float length, float expected)
    {
        Near(expected, Mathf.Repeat(t, length), 1E-04f);
    }

    /// <summary>
    /// One cycle is twice the length. With length 2, t = 3 has climbed to 2 and come back to 1, and
    /// t = 5 is 1 into the next cycle.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_bounces_between_0_and_length(float t, float length, float expected)
    {
        Near(expected, Mathf.PingPong(t, length), 1E-05f);
    }

    /// <summary>
    /// From 10 to 350 the raw difference of 340 is more than half a turn, so it becomes -20. An
    /// exact half turn comes out as +180, even from 540.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_is_the_short_way(float current, float target, float expected)
    {
        Near(expected, Mathf.DeltaAngle(current, target), 1E-04f);
    }

    [Fact]
    public void MoveTowards_never_overshoots()
    {
        Assert.Equal(10f, Mathf.MoveTowards(8f, 10f, 5f));
        Assert.Equal(9f, Mathf.MoveTowards(8f, 10f, 1f));
        Assert.Equal(7f, Mathf.MoveTowards(8f, 0f, 1f));
    }

    [Fact]
    public void MoveTowardsAngle_goes_round_the_short_way()
    {
        Near(355f, Mathf.MoveTowardsAngle(350f, 10f, 5f));
        // The 20 degrees left fit in the step of 30, so the target comes back as given: 10, not
        // 370.
        Assert.Equal(10f, Mathf.MoveTowardsAngle(350f, 10f, 30f));
        Near(5f, Mathf.MoveTowardsAngle(10f, 350f, 5f));
    }

    [Fact]
    public void LerpAngle_goes_round_the_short_way()
    {
        // The result is not wrapped: 350 plus half of 20 is 360, and Near would reject 0.
        Near(360f, Mathf.LerpAngle(350f, 10f, 0.5f));
        Near(5f, Mathf.LerpAngle(10f, 0f, 0.5f));
        Near(370f, Mathf.LerpAngle(350f, 10f, 2f));
    }

    [Fact]
    public void SmoothStep_eases_in_and_out()
    {
        Assert.Equal(5f, Mathf.SmoothStep(0f, 10f, 0.5f));
        // With t = 0.25, 3t² - 2t³ is 0.1875 - 0.03125 = 0.15625, times 10.
        Near(1.5625f, Mathf.SmoothStep(0f, 10f, 0.25f), 1E-05f);
        Assert.Equal(10f, Mathf.SmoothStep(0f, 10f, 3f));
    }

    [Fact]
    public void SmoothDamp_approaches_without_overshooting()
    {
        float value = 0f, velocity = 0f, previous = 0f;
        for (int i = 0; i < 200; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, 0.02f);
            Assert.True(value >= previous && value <= 10f, $"step {i}: {value}");
            previous = value;
        }
        Near(10f, value, 0.01f);
    }

    /// <summary>
    /// 50 steps of 0.02 make one second, so a limit of 2 per second allows about 2 units. The lower
    /// bound leaves room for the start-up.
    /// </summary>
    [Fact]
    public void SmoothDamp_respects_the_speed_limit()
    {
        float value = 0f, velocity = 0f;
        for (int i = 0; i < 50; i++)
        {
            value = Mathf.SmoothDamp(value, 100f, ref velocity, 0.1f, 2f, 0.02f);
        }
        Assert.InRange(value, 1.5f, 2.001f);
    }

    /// <summary>
    /// A velocity worked out by dividing by the time step would be NaN here, and would spoil later
    /// calls through the ref argument.
    /// </summary>
    [Fact]
    public void SmoothDamp_with_zero_delta_time_stays_finite()
    {
        float velocity = 0f;
        float value = Mathf.SmoothDamp(0f, 10f, ref velocity, 0.3f, 0f);
        Assert.True(float.IsFinite(value) && float.IsFinite(velocity));
    }

    [Fact]
    public void Degree_constants_convert()
    {
        Near(MathF.PI, 180f * Mathf.Deg2Rad, 1E-06f);
        Near(90f, MathF.PI / 2f * Mathf.Rad2Deg, 1E-04f);
    }
}
