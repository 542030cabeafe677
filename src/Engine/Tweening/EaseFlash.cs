/*
 * Splits the duration into equal swings, rising on odd ones and falling on even ones. Each public
 * curve builds a Step to find the current swing, shapes the progress within it, and passes the
 * value to Weighted, which fades it by swing number and caps it at 1. Duration and flashes are
 * divisors, so both must be nonzero.
 */
namespace Engine.Tweening;

/// <summary>
/// Curves that swing between 0 and 1: <c>flashes</c> swings over the duration, <c>period</c> weights
/// them (positive: weaker toward the end, negative: weaker toward the start, 0: all equal).
/// </summary>
public static class EaseFlash
{
    public static float Ease(float time, float duration, float flashes, float period)
    {
        var step = new Step(time, duration, flashes);
        return Weighted(step.Direction * step.TimeInStep / step.Length, step, flashes, period);
    }

    public static float EaseIn(float time, float duration, float flashes, float period)
    {
        var step = new Step(time, duration, flashes);
        float r = step.Direction * step.TimeInStep / step.Length;
        return Weighted(r * r, step, flashes, period);
    }

    public static float EaseOut(float time, float duration, float flashes, float period)
    {
        var step = new Step(time, duration, flashes);
        float r = step.Direction * step.TimeInStep / step.Length;
        return Weighted(-r * (r - 2f), step, flashes, period);
    }

    public static float EaseInOut(float time, float duration, float flashes, float period)
    {
        var step = new Step(time, duration, flashes);
        float r = step.Direction * step.TimeInStep / (step.Length * 0.5f);
        float value = r < 1f ? 0.5f * r * r : -0.5f * ((r - 1f) * (r - 3f) - 1f);
        return Weighted(value, step, flashes, period);
    }

    private readonly struct Step
    {
        public readonly int Index;
        public readonly float Length;
        public readonly float TimeInStep;
        public readonly float Direction;

        public Step(float time, float duration, float flashes)
        {
            // Swings count from 1, but time 0 gives index 0, which is treated as falling and still
            // yields 0. With duration 1, flashes 4 and time 0.3, the index is 2 and the length
            // 0.25.
            Index = (int)Math.Ceiling(time / duration * flashes);
            Length = duration / flashes;
            float timeInStep = time - Length * (Index - 1);
            Direction = Index % 2 != 0 ? 1f : -1f;
            // On falling swings the time runs from -Length to 0, so multiplying by Direction gives
            // 1 down to 0. In the example above, 0.05 - 0.25 = -0.2 becomes 0.8.
            if (Direction < 0f)
                timeInStep -= Length;
            TimeInStep = timeInStep;
        }
    }

    private static float Weighted(float value, in Step step, float flashes, float period)
    {
        int index = step.Index;
        int whole = (int)flashes;
        bool wholeEven = whole % 2 == 0;
        // Pairs neighbouring swings under one weight: for 4 flashes the indices become 2, 2, 4, 4,
        // for 5 they become 1, 3, 3, 5, 5.
        if ((step.Direction > 0f && wholeEven) || (step.Direction < 0f && !wholeEven))
            index++;

        float weighted;
        float offset;
        if (period > 0f)
        {
            int truncated = (int)Math.Truncate(flashes);
            offset = flashes - truncated;
            // An odd count ends at 1, so the offset lifts the low points toward 1 as the swings
            // shrink.
            if (truncated % 2 > 0)
                offset = 1f - offset;
            offset = offset * index / flashes;
            weighted = value * (flashes - index) / flashes;
        }
        else if (period < 0f)
        {
            period = -period;
            weighted = value * index / flashes;
            offset = 0f;
        }
        else
        {
            weighted = 0f;
            offset = 0f;
        }
        // The size of period blends from unweighted (0) to fully weighted (1). The offset is not
        // scaled by it, so the sum can pass 1: 5 flashes at period 0.5 give 1.1 at the first peak,
        // cut to 1.
        float result = value + (weighted - value) * period + offset;
        return result > 1f ? 1f : result;
    }
}
