/// <summary>Utilities that need no scene. Every random choice of a game is drawn from its one generator here.</summary>
public static partial class PureAPI
{
    /// <summary>The current game's generator, seeded on first use from the low 32 bits of the current Unix time in milliseconds.</summary>
    public static Random SystemRandom
    {
        get
        {
            var holder = GameContext.Current.Random;
            return holder.Generator ??= new Random(ClockSeed());
        }
    }

    /// <summary>A whole number from minValue up to but not including maxValue; minValue when the range is empty.</summary>
    public static int GetRandom(int minValue, int maxValue)
    {
        if (minValue >= maxValue) return minValue;
        return SystemRandom.Next(minValue, maxValue);
    }

    /// <summary>A whole number from 0 up to but not including maxValue.</summary>
    public static int GetRandom(int maxValue) => GetRandom(0, maxValue);

    /// <summary>(maxValue - minValue) * u + minValue in single precision, u uniform in [0, 1).</summary>
    public static float GetRandom(float minValue, float maxValue)
    {
        float u = (float)SystemRandom.NextDouble();
        float span = maxValue - minValue;
        float scaled = span * u;
        return scaled + minValue;
    }

    /// <summary>u * maxValue in single precision, u uniform in [0, 1).</summary>
    public static float GetRandom(float maxValue)
    {
        float u = (float)SystemRandom.NextDouble();
        return u * maxValue;
    }

    /// <summary>Replaces the current game's generator with one of a fixed seed, so a test sees a known sequence.</summary>
    internal static void SeedRandomForTests(int seed) => GameContext.Current.Random.Generator = new Random(seed);

    private static int ClockSeed()
    {
        long milliseconds = (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds, MidpointRounding.ToEven);
        return unchecked((int)milliseconds);
    }
}
