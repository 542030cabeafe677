/*
 * Checks that EaseUtility gives the same result by direct evaluation and through the function
 * objects it hands out, and that the Bounce and Flash classes agree with the matching Ease values.
 * Parameters run in the order time, duration, overshoot or amplitude, period. Most comparisons are
 * exact, so both routes have to perform the same float arithmetic.
 */
using Engine.Tweening;
using Orvel.Easing;

namespace Orvel.Tests.Easing;

public class EaseUtilityTests
{
    [Theory]
    [InlineData(Ease.Unset)]
    [InlineData((Ease)36)]
    [InlineData((Ease)99)]
    public void Unset_and_unknown_curves_fall_back_to_OutQuad(Ease ease)
    {
        // OutQuad halfway through is 1 - (1 - 0.5)² = 0.75.
        Assert.Equal(0.75f, EaseUtility.Evaluate(ease, 0.5f, 1f));
        Assert.Equal(0.75f, EaseUtility.ToEaseFunction(ease)(0.5f, 1f, 0f, 0f));
    }

    [Fact]
    public void Function_objects_are_cached_per_curve_with_one_shared_fallback()
    {
        Assert.Same(EaseUtility.ToEaseFunction(Ease.InSine), EaseUtility.ToEaseFunction(Ease.InSine));
        Assert.Same(EaseUtility.ToEaseFunction(Ease.Unset), EaseUtility.ToEaseFunction((Ease)99));
        // The fallback computes the same values as OutQuad but is a separate object, so identity
        // cannot be used to recognise OutQuad.
        Assert.NotSame(EaseUtility.ToEaseFunction(Ease.OutQuad), EaseUtility.ToEaseFunction(Ease.Unset));
        Assert.NotSame(EaseUtility.ToEaseFunction(Ease.InSine), EaseUtility.ToEaseFunction(Ease.OutSine));
    }

    [Fact]
    public void Every_function_computes_its_curve()
    {
        // Values 1 to 35 are the known curves; 36 is treated as unknown in the fallback test.
        for (int i = 1; i <= 35; i++)
        {
            var ease = (Ease)i;
            // A duration other than 1 and nonzero extra parameters expose a function that ignores
            // or swaps an argument.
            Assert.Equal(EaseUtility.Evaluate(ease, 0.3f, 1.2f, 2f, 0.5f), EaseUtility.ToEaseFunction(ease)(0.3f, 1.2f, 2f, 0.5f));
        }
    }

    [Fact]
    public void Only_the_four_flash_curves_are_flash_eases()
    {
        var flashes = Enum.GetValues<Ease>().Where(EaseUtility.IsFlashEase);

        // Enum.GetValues sorts by numeric value, so this list also fixes the relative order of the
        // four members.
        Assert.Equal([Ease.Flash, Ease.InFlash, Ease.OutFlash, Ease.InOutFlash], flashes);
        Assert.False(EaseUtility.IsFlashEase((Ease)36));
    }

    [Fact]
    public void Bounce_and_flash_classes_compute_the_named_curves()
    {
        // The two 9s differ from what Evaluate uses by default, so equality shows that bounce
        // ignores them.
        Assert.Equal(EaseUtility.Evaluate(Ease.OutBounce, 0.5f, 1f), Bounce.EaseOut(0.5f, 1f, 9f, 9f));
        Assert.Equal(EaseUtility.Evaluate(Ease.InBounce, 0.3f, 1f), Bounce.EaseIn(0.3f, 1f, 0f, 0f));
        Assert.Equal(EaseUtility.Evaluate(Ease.InOutBounce, 0.7f, 1f), Bounce.EaseInOut(0.7f, 1f, 0f, 0f));
        // With overshoot 2 and period 0 the flash has two equal halves: it climbs to 1 at time 0.5
        // and is back at 0 at time 1.
        Assert.Equal(0.5f, Flash.Ease(0.25f, 1f, 2f, 0f));
        Assert.Equal(1f, Flash.Ease(0.5f, 1f, 2f, 0f));
        Assert.Equal(0.5f, Flash.Ease(0.75f, 1f, 2f, 0f));
        Assert.Equal(0f, Flash.Ease(1f, 1f, 2f, 0f));
        Assert.Equal(EaseUtility.Evaluate(Ease.InOutFlash, 0.4f, 1f, 3f, 0.5f), Flash.EaseInOut(0.4f, 1f, 3f, 0.5f));
    }

    [Fact]
    public void Constants_are_single_precision()
    {
        // The literals are the floats nearest to π/2 and 2π, compared without tolerance.
        Assert.Equal(1.5707964f, EaseUtility._PiOver2);
        Assert.Equal(6.2831855f, EaseUtility._TwoPi);
    }
}
