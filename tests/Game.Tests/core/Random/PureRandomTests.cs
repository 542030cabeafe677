/*
 * Tests the random draws of PureAPI: ranges, bounds and repeatability. The generator is shared
 * static state, so tests that depend on drawn values seed it first.
 */
namespace Game.Tests.Core.Random;

public sealed class PureRandomTests
{
    [Theory]
    [InlineData(5, 5, 5, 5)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, 101, 1, 100)]
    [InlineData(-3, 2, -3, 1)]
    public void WholeNumbersAreDrawnFromTheMinimumUpToButNotIncludingTheMaximum(int min, int max, int low, int high)
    {
        PureAPI.SeedRandomForTests(11);
        // The set keeps distinct values only. For 1 to 101 it must hold 100 - 1 + 1 = 100 numbers,
        // so a gap inside the range fails as surely as a wrong end.
        var drawn = Enumerable.Range(0, 5000).Select(_ => PureAPI.GetRandom(min, max)).ToHashSet();

        Assert.Equal(low, drawn.Min());
        Assert.Equal(high, drawn.Max());
        Assert.Equal(high - low + 1, drawn.Count);
    }

    [Fact]
    public void TheOneBoundFormsStartAtZero()
    {
        PureAPI.SeedRandomForTests(12);
        var ints = Enumerable.Range(0, 2000).Select(_ => PureAPI.GetRandom(3)).ToHashSet();
        var floats = Enumerable.Range(0, 2000).Select(_ => PureAPI.GetRandom(2.5f)).ToList();

        Assert.Equal([0, 1, 2], ints.Order());
        Assert.All(floats, f => Assert.InRange(f, 0f, 2.5f));
        // InRange accepts the upper bound itself, so this check is what excludes 2.5.
        Assert.True(floats.Max() < 2.5f);
    }

    [Fact]
    public void FloatDrawsScaleAUnitDrawInSinglePrecision()
    {
        PureAPI.SeedRandomForTests(21);
        float drawn = PureAPI.GetRandom(-2f, 6f);
        // Seeding again replays the same draw. It is cast to float before scaling because the
        // comparison is exact: a unit draw of 0.5 gives 8 * 0.5 - 2 = 2.
        PureAPI.SeedRandomForTests(21);
        float u = (float)PureAPI.SystemRandom.NextDouble();

        Assert.Equal((6f - -2f) * u + -2f, drawn);
        Assert.InRange(drawn, -2f, 6f);
    }

    [Fact]
    public void AMinimumAboveTheMaximumAnswersTheMinimum()
    {
        // Needs no seed, since the answer does not depend on a draw.
        Assert.Equal(7, PureAPI.GetRandom(7, 3));
    }

    [Fact]
    public void ASeedGivesARepeatableSequenceAndTheGeneratorIsShared()
    {
        PureAPI.SeedRandomForTests(77);
        var first = Enumerable.Range(0, 20).Select(_ => PureAPI.GetRandom(0, 1000)).ToArray();
        PureAPI.SeedRandomForTests(77);
        var second = Enumerable.Range(0, 20).Select(_ => PureAPI.GetRandom(0, 1000)).ToArray();

        Assert.Equal(first, second);
        Assert.Same(PureAPI.SystemRandom, PureAPI.SystemRandom);
    }
}
