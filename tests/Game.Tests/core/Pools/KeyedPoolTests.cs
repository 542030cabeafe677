/*
 * Tests two pools that split their items by key: SameSubClassPool by the item's class and
 * ObjectDictPool by a path string. The small Part classes serve as keys, and Gear counts its
 * constructions so a test can tell a new item from a reused one.
 */
namespace Game.Tests.Core.Pools;

internal abstract class Part
{
}

internal sealed class Gear : Part
{
    /// <summary>
    /// Static, so it keeps counting across tests; reset it before relying on its value.
    /// </summary>
    public static int Made;

    public Gear() => Made++;
}

internal sealed class Spring : Part
{
}

internal static class FirstKind
{
    internal sealed class Item : Part
    {
    }
}

internal static class SecondKind
{
    internal sealed class Item : Part
    {
    }
}

public sealed class KeyedPoolTests
{
    [Fact]
    public void TheFirstRequestOfAClassMakesItsPoolWithTheInitialItems()
    {
        Gear.Made = 0;
        var pool = new SameSubClassPool<Part>();

        var gear = pool.Allocate<Gear>();

        // The first request fills the pool with 20 items and hands one out. The 19 requests below
        // drain it without a single new construction.
        Assert.Equal(20, Gear.Made);
        Assert.False(pool.IsEmpty<Gear>());
        Assert.True(pool.IsEmpty<Spring>());
        var rest = Enumerable.Range(0, 19).Select(_ => pool.Allocate<Gear>()).ToList();
        Assert.Equal(20, Gear.Made);
        Assert.True(pool.IsEmpty<Gear>());
        Assert.DoesNotContain(gear, rest);
    }

    [Fact]
    public void AnItemGoesBackToThePoolOfItsOwnClass()
    {
        var pool = new SameSubClassPool<Part>(0, 20);
        var gear = pool.Allocate<Gear>();
        // Allocating once creates the Spring pool. Without this line the Spring returned below
        // would be dropped, as the next test shows.
        pool.Allocate<Spring>();

        pool.Recycle(gear);
        pool.Recycle(new Spring());

        Assert.Same(gear, pool.Allocate<Gear>());
        Assert.False(pool.IsEmpty<Spring>());
    }

    [Fact]
    public void AnItemOfAClassNeverAllocatedIsDropped()
    {
        var pool = new SameSubClassPool<Part>(0, 20);
        pool.Recycle(new Spring());

        Assert.True(pool.IsEmpty<Spring>());
    }

    [Fact]
    public void ClassesWithTheSameShortNameKeepSeparatePools()
    {
        var pool = new SameSubClassPool<Part>(0, 20);
        var first = pool.Allocate<FirstKind.Item>();
        var second = pool.Allocate<SecondKind.Item>();
        pool.Recycle(first);
        pool.Recycle(second);

        Assert.Same(second, pool.Allocate<SecondKind.Item>());
        Assert.Same(first, pool.Allocate<FirstKind.Item>());
    }

    [Fact]
    public void EachPathHasItsOwnPool()
    {
        var pool = new ObjectDictPool<Pooled>();
        var hit = new Pooled("hit");
        // Unlike the class pool, a return to a path never allocated from is kept.
        pool.Recycle("Effects/Hit", hit);

        Assert.Equal("made", pool.Allocate("Effects/Spark").Name);
        Assert.Same(hit, pool.Allocate("Effects/Hit"));
    }
}
