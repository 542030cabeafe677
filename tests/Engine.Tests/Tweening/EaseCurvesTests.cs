/*
 * Checks `EaseCurves.Evaluate` as a pure function, with no host and no shared state. Its arguments
 * are the ease, the time, the duration and two optional numbers whose role depends on the family:
 * overshoot for the back curves, amplitude and period for the elastic ones, flash count and
 * weighting for the flash ones. The tests pin end points, sample values, exact edge results and
 * the numbers of the `Ease` enum, which other tests here rely on through casts.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// Used where rounding may differ; the tests of exact branches leave it out on purpose.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Walks the enum by number, so it depends on the curves from `Linear` to `InOutBounce` having
    /// consecutive values. `Unset` lies before the range and the flash curves are left out, since
    /// `Flash` with two flashes ends at 0 and not 1.
    /// </summary>
    public static TheoryData<Ease> PennerCurves()
    {
        var data = new TheoryData<Ease>();
        for (int i = (int)Ease.Linear; i <= (int)Ease.InOutBounce; i++)
            data.Add((Ease)i);
        return data;
    }

    [Theory]
    [MemberData(nameof(PennerCurves))]
    public void Curves_start_at_0_and_end_at_1(Ease ease)
    {
        // The duration of 2 makes sure time is divided by it: the end is reached at time 2.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f, 2f, 1.70158f, 0f), Tolerance);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 2f, 2f, 1.70158f, 0f), Tolerance);
    }

    /// <summary>
    /// With a duration of 1, time is the progress itself. `OutCubic` at 0.25 is 1 - 0.75³ =
    /// 0.578125. The in-out curves squeeze two halves together: `InOutBounce` at 0.25 is half of
    /// `InBounce` at 0.5, so 0.234375 / 2 = 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.25f, 0.07612047f)]
    [InlineData(Ease.OutSine, 0.25f, 0.38268343f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.75f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.01196944f)]
    [InlineData(Ease.InOutElastic, 0.75f, 0.98803056f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Values_at_sample_points(Ease ease, float time, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, time, 1f), Tolerance);
    }

    /// <summary>
    /// With overshoot s, `InBack` is t²((s + 1)t - s): at 0.5 that is 0.25 × (1.35079 - 1.70158) =
    /// -0.0876975. `OutBack` mirrors it above 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968184f)]
    public void Back_curves_overshoot_by_the_given_amount(Ease ease, float time, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, time, 1f, 1.70158f), Tolerance);
    }

    /// <summary>
    /// Leaving the overshoot out means 0, which reduces t²((s + 1)t - s) to t³. Callers wanting a
    /// visible overshoot must therefore pass one. The samples include 0.5, where the in-out halves
    /// meet.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack, Ease.InCubic)]
    [InlineData(Ease.OutBack, Ease.OutCubic)]
    [InlineData(Ease.InOutBack, Ease.InOutCubic)]
    public void Back_curves_without_overshoot_are_the_cubic_shapes(Ease back, Ease cubic)
    {
        foreach (float t in new[] { 0.1f, 0.4f, 0.5f, 0.9f })
            Assert.Equal(EaseCurves.Evaluate(cubic, t, 1f), EaseCurves.Evaluate(back, t, 1f), Tolerance);
    }

    [Fact]
    public void Elastic_curves_take_amplitude_and_period_when_given()
    {
        // Progress is 0.3, so the decay is 2^-3 = 0.125. Times amplitude 1.5 and a sine of 2/3
        // this gives 0.125 above the end value.
        Assert.Equal(1.125f, EaseCurves.Evaluate(Ease.OutElastic, 0.6f, 2f, 1.5f, 0.4f), Tolerance);
        // A period of 0 selects 0.3 of the duration, here 0.6. At progress 0.8 the decay is 2^-2,
        // and amplitude 2 with a sine of 1 gives -0.5.
        Assert.Equal(-0.5f, EaseCurves.Evaluate(Ease.InElastic, 1.6f, 2f, 2f, 0f), Tolerance);
    }

    /// <summary>
    /// Covers the unset value, the first number past the last enum member, one far above and a
    /// negative one. All fall back to 1 - 0.5² = 0.75 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(36)]
    [InlineData(99)]
    [InlineData(-1)]
    public void Unset_and_unknown_values_ease_as_OutQuad(int value)
    {
        Assert.Equal(0.75f, EaseCurves.Evaluate((Ease)value, 0.5f, 1f));
    }

    /// <summary>
    /// Compared without tolerance. The exponential formula alone would leave 2^-10, about 0.001, at
    /// its ends, so exactly 0 and 1 need branches of their own.
    /// </summary>
    [Fact]
    public void Exact_branches_at_the_edges()
    {
        Assert.Equal(0.5f, EaseCurves.Evaluate(Ease.InOutQuad, 0.5f, 1f));
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.OutExpo, 3f, 3f));
        Assert.Equal(0f, EaseCurves.Evaluate(Ease.InExpo, 0f, 3f));
        Assert.Equal(0f, EaseCurves.Evaluate(Ease.InOutExpo, 0f, 3f));
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.InOutExpo, 3f, 3f));
        Assert.Equal(0f, EaseCurves.Evaluate(Ease.OutElastic, 0f, 3f));
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.InOutElastic, 3f, 3f));
    }

    [Fact]
    public void OutBounce_at_half_takes_the_second_arc()
    {
        // The second arc covers progress from 1/2.75 to 2/2.75 and is centred on 1.5/2.75. The
        // expected value repeats the arc's arithmetic so that it can be compared exactly.
        float x = 0.5f - 1.5f / 2.75f;
        Assert.Equal(7.5625f * x * x + 0.75f, EaseCurves.Evaluate(Ease.OutBounce, 0.5f, 1f));
    }

    /// <summary>
    /// Two flashes split the duration into a rise to 1 at 0.5 and a fall back to 0. The ease shapes
    /// the progress within a half: at 0.25 that progress is 0.5, so `InFlash` gives 0.5² = 0.25 and
    /// `OutFlash` 1 - 0.5² = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash, 0.25f, 0.5f)]
    [InlineData(Ease.Flash, 0.5f, 1f)]
    [InlineData(Ease.Flash, 0.75f, 0.5f)]
    [InlineData(Ease.Flash, 1f, 0f)]
    [InlineData(Ease.InFlash, 0.25f, 0.25f)]
    [InlineData(Ease.InFlash, 0.75f, 0.25f)]
    [InlineData(Ease.OutFlash, 0.25f, 0.75f)]
    [InlineData(Ease.OutFlash, 0.75f, 0.75f)]
    [InlineData(Ease.InOutFlash, 0.125f, 0.125f)]
    [InlineData(Ease.InOutFlash, 0.375f, 0.875f)]
    [InlineData(Ease.InOutFlash, 0.625f, 0.875f)]
    public void Flash_curves_without_weighting_swing_between_0_and_1(Ease ease, float time, float expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, time, 1f, 2f, 0f), Tolerance);
    }

    [Fact]
    public void Flash_weighting_fades_toward_the_end_or_the_start()
    {
        // Four flashes: peaks at 0.25 and 0.75 (odd steps end at 1 before weighting).
        float early = EaseCurves.Evaluate(Ease.Flash, 0.25f, 1f, 4f, 1f);
        float late = EaseCurves.Evaluate(Ease.Flash, 0.75f, 1f, 4f, 1f);
        Assert.Equal(0.5f, early, Tolerance);
        Assert.Equal(0f, late, Tolerance);

        // Both signs give 0.5 at the first peak. They part at the second one, which drops to 0
        // with weighting 1 and reaches the full 1 with -1.
        float earlyNegative = EaseCurves.Evaluate(Ease.Flash, 0.25f, 1f, 4f, -1f);
        float lateNegative = EaseCurves.Evaluate(Ease.Flash, 0.75f, 1f, 4f, -1f);
        Assert.Equal(0.5f, earlyNegative, Tolerance);
        Assert.Equal(1f, lateNegative, Tolerance);
    }

    /// <summary>
    /// A flash count of 0 gives NaN without an exception, and NaN spreads through arithmetic done
    /// with the result.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash)]
    [InlineData(Ease.InFlash)]
    [InlineData(Ease.OutFlash)]
    [InlineData(Ease.InOutFlash)]
    public void Flash_curves_with_no_flashes_are_not_a_number(Ease ease)
    {
        Assert.True(float.IsNaN(EaseCurves.Evaluate(ease, 0.5f, 1f, 0f, 0f)));
    }

    /// <summary>
    /// Adding a member in the middle would shift the later numbers and change the meaning of stored
    /// or cast values. The total of 36 makes an added member show up here too.
    /// </summary>
    [Fact]
    public void Enum_numbers_are_fixed()
    {
        Assert.Equal(0, (int)Ease.Unset);
        Assert.Equal(17, (int)Ease.InExpo);
        Assert.Equal(29, (int)Ease.InBounce);
        Assert.Equal(35, (int)Ease.InOutFlash);
        Assert.Equal(36, Enum.GetValues<Ease>().Length);
    }
}
