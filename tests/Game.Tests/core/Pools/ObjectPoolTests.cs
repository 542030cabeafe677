/*
 * Tests ObjectPool and the FastStack collection. The pool tests check its limit, its duplicate
 * test, its order of reuse and its behaviour under several threads, mostly through the cached
 * count and the captured log messages. Pooled carries a name so that a test can tell items it made
 * itself from those made by a factory or by the parameterless constructor. The stack tests read
 * slots by index to see what removal leaves behind.
 */
using Engine;
using FastCollections;

namespace Game.Tests.Core.Pools;

internal sealed class Pooled
{
    public Pooled(string name) => Name = name;

    /// <summary>
    /// Pools without a factory build items this way, so the name "made" marks an item the pool
    /// created itself.
    /// </summary>
    public Pooled()
        : this("made")
    {
    }

    public string Name { get; }

    /// <summary>
    /// The pool's duplicate error contains this text, as in "Pool Has Item: hat".
    /// </summary>
    public override string ToString() => Name;
}

public sealed class ObjectPoolTests : IDisposable
{
    private const string PooledType = "Game.Tests.Core.Pools.Pooled";

    /// <summary>
    /// xunit makes a new instance of the class for each test, so every test starts with an empty
    /// capture and Dispose ends it afterwards.
    /// </summary>
    private readonly LogCapture mLog = new();

    public void Dispose() => mLog.Dispose();

    [Fact]
    public void PreCreatingPastTheLimitDoublesItOnceWithAWarning()
    {
        // 40 items do not fit a limit of 32, so it doubles once to 64. That leaves room for 24
        // more, which is why the pool is not full.
        var pool = new ObjectPool<Pooled>(40, 32);

        Assert.Equal(40, pool.CachedCount);
        Assert.Equal(64, pool.CacheMaxCount);
        Assert.Equal(["Cache expand: 64   " + PooledType], mLog.Messages(LogType.Warning));
        Assert.False(pool.IsFull());
    }

    [Fact]
    public void ADuplicateReturnIsRefusedUnlessTheCallerVouchesForIt()
    {
        var pool = new ObjectPool<Pooled>();
        var item = new Pooled("hat");

        pool.Recycle(item);
        pool.Recycle(item);
        Assert.Equal(["Pool Has Item: hat   " + PooledType], mLog.Messages(LogType.Error));
        Assert.Equal(1, pool.CachedCount);

        // Passing true skips the duplicate test, so the same object is now cached twice and could
        // be handed to two users. The caller must be sure it is not already in the pool.
        pool.Recycle(item, true);
        Assert.Equal(2, pool.CachedCount);
        Assert.Single(mLog.Messages(LogType.Error));
    }

    [Fact]
    public void ValueItemsAreNeverTestedForDuplicates()
    {
        var pool = new ObjectPool<int>();
        // Two equal ints are not one shared object, so returning 5 twice is no error.
        pool.Recycle(5);
        pool.Recycle(5);

        Assert.Equal(2, pool.CachedCount);
        Assert.Empty(mLog.Entries);
    }

    [Fact]
    public void APoolWithLimitZeroWarnsOnEveryReturnAndCachesNothing()
    {
        int made = 0;
        // Doubling a limit of 0 leaves 0, so each return warns again and the item is dropped. The
        // first allocation therefore has to call the factory and gets "new1".
        var pool = new ObjectPool<Pooled>(() => new Pooled("new" + ++made), 0, 0);

        pool.Recycle(new Pooled("a"));
        pool.Recycle(new Pooled("b"));
        var first = pool.Allocate();

        Assert.Equal(["Cache expand: 0   " + PooledType, "Cache expand: 0   " + PooledType], mLog.Messages(LogType.Warning));
        Assert.Equal("new1", first.Name);
        Assert.True(pool.IsEmpty());
    }

    [Fact]
    public void TheItemGivenBackLastIsAllocatedFirstAndAnEmptyPoolMakesOne()
    {
        int made = 0;
        var pool = new ObjectPool<Pooled>(() => new Pooled("new" + ++made));
        var a = new Pooled("a");
        var b = new Pooled("b");
        pool.Recycle(a);
        pool.Recycle(b);

        Assert.Same(b, pool.Allocate());
        Assert.Same(a, pool.Allocate());
        Assert.Equal("new1", pool.Allocate().Name);
        Assert.True(pool.IsEmpty());
        Assert.False(pool.Contains(a));
    }

    [Fact]
    public void WithoutAFactoryItemsComeFromTheParameterlessConstructor()
    {
        var pool = new ObjectPool<Pooled>(2);

        // Two items were made up front, so handing one out leaves one cached.
        Assert.Equal("made", pool.Allocate().Name);
        Assert.Equal(1, pool.CachedCount);
    }

    [Fact]
    public void AReleasedPoolKeepsNothing()
    {
        var pool = new ObjectPool<Pooled>(3);
        pool.ReleasePool();
        // After the release a return is dropped, yet allocating still works by making a new item.
        pool.Recycle(new Pooled("late"));

        Assert.True(pool.IsEmpty());
        Assert.Equal("made", pool.Allocate().Name);
    }

    [Fact]
    public void ItemsPassedBetweenThreadsAreNeitherLostNorCachedTwice()
    {
        var pool = new ObjectPool<Pooled>(() => new Pooled(), 64, 64);
        // Holds the four threads until all are ready, so that they really compete for the pool.
        var start = new Barrier(4);
        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            var held = new List<Pooled>(8);
            for (int round = 0; round < 2000; round++)
            {
                // At most 4 times 8, or 32, items are out at once, while 64 were cached at the
                // start. A count below 64 at the end would mean a lost item, and a repeated one a
                // double hand-out.
                for (int i = 0; i < 8; i++) held.Add(pool.Allocate());
                foreach (var item in held) pool.Recycle(item);
                held.Clear();
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        var cached = new List<Pooled>();
        while (!pool.IsEmpty()) cached.Add(pool.Allocate());
        Assert.Equal(cached.Count, cached.Distinct().Count());
        Assert.True(cached.Count >= 64, "cached: " + cached.Count);
        Assert.Empty(mLog.Messages(LogType.Error));
    }
}

public sealed class FastStackTests
{
    [Fact]
    public void TheTextNamesTheTypeAndTheItemsFromTheBottom()
    {
        var stack = new FastStack<int>();
        // An empty stack prints its type alone, without the colon.
        Assert.Equal("FastCollections.FastStack`1[System.Int32]", stack.ToString());

        stack.Push(1);
        stack.Push(2);
        Assert.Equal("FastCollections.FastStack`1[System.Int32]: 1, 2", stack.ToString());
    }

    [Fact]
    public void PushingPastTheCapacityGrowsAndKeepsTheItems()
    {
        var stack = new FastStack<int>(2);
        for (int i = 1; i <= 5; i++) stack.Push(i);

        Assert.Equal(5, stack.Count);
        Assert.True(stack.Capacity >= 5);
        Assert.Equal(5, stack.Peek());
        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, Enumerable.Range(0, 5).Select(_ => stack.Pop()));
    }

    [Fact]
    public void PopAndClearLetGoOfObjectsButFastClearOnlyForgetsTheCount()
    {
        var stack = new FastStack<string>();
        stack.Push("a");
        stack.Push("b");
        stack.Pop();
        // Slot 1 lies above the count after the pop; null there shows that Pop released the
        // reference.
        Assert.Null(stack[1]);

        stack.FastClear();
        Assert.Equal(0, stack.Count);
        // FastClear leaves the reference in place, so the object stays reachable until the slot is
        // overwritten or cleared.
        Assert.Equal("a", stack[0]);

        stack.Push("c");
        stack.Clear();
        Assert.Null(stack[0]);
    }

    [Fact]
    public void ContainsUsesTheItemsOwnEquality()
    {
        var stack = new FastStack<string>();
        // Builds the text at run time so it is a different object from the literal "xx"; a
        // comparison by reference would fail.
        stack.Push(new string('x', 2));

        Assert.True(stack.Contains("xx"));
        Assert.False(stack.Contains("x"));
    }
}
