/*
 * Checks AnimationCurve on its own, with no host or scene: the three interpolation modes, times
 * outside the keys, curves with one key or with two keys at one time, and the keys the constructor
 * refuses. Two further tests cover calls made in any time order and evaluation that allocates no
 * memory, both of which matter when curves are read each frame.
 */
namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>
    /// The two segments have different slopes, 10 and 20, so using the wrong one gives a wrong
    /// number: 1.5 must give 10 + 0.5 × 20 = 20.
    /// </summary>
    static readonly Keyframe[] Ramp = [new(0f, 0f), new(1f, 10f), new(2f, 30f)];

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 20f)]
    [InlineData(2f, 30f)]
    [InlineData(9f, 30f)]
    public void Linear_curves_draw_straight_lines_and_hold_outside(float time, float expected)
    {
        var curve = new AnimationCurve(Ramp, CurveInterpolation.Linear);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.99f, 0f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 10f)]
    [InlineData(2f, 30f)]
    [InlineData(3f, 30f)]
    public void Constant_curves_hold_each_key_until_the_next(float time, float expected)
    {
        var curve = new AnimationCurve(Ramp, CurveInterpolation.Constant);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    /// <summary>
    /// The quarter point follows the cubic 3t² - 2t³: at 0.25 that is 0.15625, times 10 is 1.5625.
    /// </summary>
    [Theory]
    // Flat ends: halfway between two keys is the midpoint, a quarter in is below the line.
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(-3f, 0f)]
    [InlineData(5f, 10f)]
    public void Smooth_curves_ease_between_keys_with_flat_ends(float time, float expected)
    {
        // No mode is passed, so this also fixes smooth as the default.
        var curve = new AnimationCurve([new Keyframe(0f, 0f), new Keyframe(1f, 10f)]);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Smooth_curves_pass_through_every_key_and_do_not_overshoot_a_turning_point()
    {
        // The middle key is the lowest point, so the slope there has to be flat; a tilted tangent
        // would carry the curve below -30.
        var curve = new AnimationCurve([new Keyframe(0f, 30f), new Keyframe(0.3f, -30f), new Keyframe(0.6f, 30f)]);
        for (float t = 0f; t <= 0.6f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.InRange(v, -30.001f, 30.001f);
        }
        // The loop adds 0.01 repeatedly and gathers rounding error, so it may not land on the
        // keys; they are checked by themselves here.
        Assert.Equal(-30f, curve.Evaluate(0.3f), 4);
        Assert.Equal(30f, curve.Evaluate(0.6f), 4);
    }

    [Fact]
    public void Given_tangents_shape_the_segment()
    {
        // A slope of 10 at both ends of a unit segment from 0 to 10 is the straight line.
        var curve = new AnimationCurve([new Keyframe(0f, 0f, 10f, 10f), new Keyframe(1f, 10f, 10f, 10f)]);
        // The end values contribute 1.5625 and the two slopes 1.40625 and -0.46875, which adds up
        // to 2.5, the point on the line.
        Assert.Equal(2.5f, curve.Evaluate(0.25f), 4);
        Assert.Equal(7.5f, curve.Evaluate(0.75f), 4);
    }

    [Theory]
    [InlineData(CurveInterpolation.Constant)]
    [InlineData(CurveInterpolation.Linear)]
    [InlineData(CurveInterpolation.Smooth)]
    public void One_key_holds_its_value_everywhere(CurveInterpolation mode)
    {
        var curve = new AnimationCurve([new Keyframe(1f, 4f)], mode);
        Assert.Equal(4f, curve.Evaluate(-10f));
        Assert.Equal(4f, curve.Evaluate(1f));
        Assert.Equal(4f, curve.Evaluate(10f));
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 0.5f)]
    [InlineData(CurveInterpolation.Linear, 1f, 5f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 5.5f)]
    [InlineData(CurveInterpolation.Constant, 1f, 5f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 5f)]
    public void Two_keys_at_one_time_make_a_step_where_the_later_key_holds(CurveInterpolation mode, float time, float expected)
    {
        // The two keys at time 1 form a segment of zero length, which must not lead to a division
        // by zero. Before the step the curve heads for 1, so 0.5 gives 0.5; from time 1 on it
        // starts at 5, so 1.5 gives 5.5.
        var curve = new AnimationCurve([new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(1f, 5f), new Keyframe(2f, 6f)], mode);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Evaluating_backwards_after_forwards_finds_the_right_segment()
    {
        var curve = new AnimationCurve(Ramp, CurveInterpolation.Linear);
        // The times go forwards, back and forwards again, so a search that merely moved on from
        // the last segment found would fail at 0.2.
        Assert.Equal(20f, curve.Evaluate(1.5f), 4);
        Assert.Equal(2f, curve.Evaluate(0.2f), 4);
        Assert.Equal(28f, curve.Evaluate(1.9f), 4);
    }

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        var curve = new AnimationCurve(Ramp);
        float sum = 0f;
        // A first round runs before the count is taken, so that one-time costs are not charged to
        // the measured loop.
        for (int i = 0; i < 100; i++) sum += curve.Evaluate(i * 0.02f);
        // The counter belongs to the current thread, so work on other threads does not disturb it.
        // Summing the results, and checking the sum, keeps the calls in use.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.002f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0f);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void Non_finite_keys_are_refused(float time, float value)
    {
        // NaN compares false with every number, so a check of key order alone would let it
        // through.
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new Keyframe(time, value)]));
    }

    [Fact]
    public void Keys_out_of_order_are_refused()
    {
        // A time that goes back is refused, whereas two equal times are accepted as a step.
        Assert.Throws<ArgumentException>(() => new AnimationCurve([new Keyframe(1f, 0f), new Keyframe(0.5f, 1f)]));
    }
}
