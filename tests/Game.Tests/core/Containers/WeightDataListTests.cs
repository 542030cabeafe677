/*
 * Checks weighted random draws, with and without removal. Entries go in through AddWeight,
 * UpdateTotalWeight turns them into running sums, and RandomKey draws against the total, so the
 * three must be called in that order. The random source is shared, so tests that depend on chance
 * seed it first.
 */
namespace Game.Tests.Core.Containers;

public sealed class WeightDataListTests
{
    private static WeightDataList<int> Weights(params (int weight, int key)[] entries)
    {
        var list = new WeightDataList<int>();
        foreach (var (weight, key) in entries) list.AddWeight(weight, key);
        list.UpdateTotalWeight();
        return list;
    }

    /// <summary>
    /// Passing false leaves the entries in place, so every draw has the same odds.
    /// </summary>
    private static Dictionary<int, int> Draw(WeightDataList<int> list, int times)
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < times; i++)
        {
            int key = list.RandomKey(false);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts;
    }

    [Fact]
    public void EqualWeightsAreDrawnAboutEquallyOften()
    {
        PureAPI.SeedRandomForTests(1234);
        var counts = Draw(Weights((1, 1), (1, 2)), 2000);

        Assert.Equal([1, 2], counts.Keys.Order());
        // The expected count is 1000; the fixed seed makes the draws repeatable, and the margin
        // spares the test from relying on exact numbers.
        Assert.InRange(counts[1], 850, 1150);
    }

    [Fact]
    public void WeightsSetTheOdds()
    {
        PureAPI.SeedRandomForTests(99);
        var counts = Draw(Weights((3, 10), (1, 20)), 4000);

        // Weight 3 of 4 over 4000 draws gives about 3000.
        Assert.InRange(counts[10], 2800, 3200);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-4, 5)]
    public void AKeyWithoutPositiveWeightIsNeverDrawn(int firstWeight, int secondWeight)
    {
        PureAPI.SeedRandomForTests(7);
        var list = Weights((firstWeight, 1), (secondWeight, 2));

        // A weight of -4 counts as nothing rather than lowering the total to 1.
        Assert.Equal(5, list.totalWeight);
        Assert.Equal([2], Draw(list, 200).Keys);
    }

    [Fact]
    public void AZeroWeightBetweenTwoOthersIsNeverDrawn()
    {
        PureAPI.SeedRandomForTests(5);
        var counts = Draw(Weights((1, 1), (0, 2), (1, 3)), 400);

        Assert.Equal([1, 3], counts.Keys.Order());
    }

    [Fact]
    public void DrawingWithRemovalReturnsEveryKeyOnceThenTheDefault()
    {
        PureAPI.SeedRandomForTests(42);
        var list = Weights((5, 101), (1, 102), (9, 103));

        var drawn = new[] { list.RandomKey(true), list.RandomKey(true), list.RandomKey(true) };

        // Sorted because the order of the draws is random; only the set of keys is certain.
        Assert.Equal([101, 102, 103], drawn.Order());
        // With the list used up, an int key falls back to 0.
        Assert.Equal(0, list.RandomKey(true));
        Assert.Equal(0, list.totalWeight);
        Assert.Empty(list.weightList);
    }

    [Fact]
    public void RemovalRebuildsTheRunningSums()
    {
        var weights = new Dictionary<int, int> { [1] = 2, [2] = 3, [3] = 4 };
        var list = Weights((2, 1), (3, 2), (4, 3));
        PureAPI.SeedRandomForTests(3);
        int first = list.RandomKey(true);

        // If key 2 goes first, the total is 9 - 3 = 6 and the remaining running sums are 2 and 2 +
        // 4 = 6.
        Assert.Equal(9 - weights[first], list.totalWeight);
        int sum = 0;
        foreach (var data in list.weightList)
        {
            sum += weights[data.key];
            // weightValue holds the sum up to and including the entry, not the entry's own weight.
            Assert.Equal(sum, data.weightValue);
        }
    }

    [Fact]
    public void WithoutUpdatingTheTotalsNothingIsDrawn()
    {
        var list = new WeightDataList<int>();
        list.AddWeight(10, 7);

        Assert.Equal(0, list.totalWeight);
        Assert.Equal(0, list.RandomKey(false));
        // The entry is still there; it could not be drawn because the total was never computed.
        Assert.Single(list.weightList);
    }

    [Fact]
    public void ObjectKeysDrawTheirDefaultWhenEmpty()
    {
        var list = new WeightDataList<string>();
        list.UpdateTotalWeight();

        Assert.Null(list.RandomKey(false));
    }
}
