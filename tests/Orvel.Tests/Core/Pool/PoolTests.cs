/*
 * Checks the object pools: one with a stack per tag, one that creates objects when empty, and
 * static ones per type. Assert.Same shows that the stored object itself comes back, not an equal
 * one. Static pools live as long as the process, so their tests use element types of their own.
 */
namespace Orvel.Tests;

public class PoolTests
{
    [Fact]
    public void ObjectPoolKeepsAStackPerTag()
    {
        var pool = new ObjectPool<int>();
        object a = "A", b = "B", c = "C";
        pool.Push(1, a);
        pool.Push(1, b);
        pool.Push(2, c);
        // A null is ignored: the count stays 2 and b, pushed last, is still the first to come out.
        pool.Push(1, null);

        Assert.Equal(2, pool.Count(1));
        Assert.Same(b, pool.Pop(1));
        Assert.Null(pool.Pop(3));
        Assert.Equal(0, pool.Count(3));

        pool.Clear();
        Assert.Equal(0, pool.Count(2));
    }

    [Fact]
    public void PoolItemsAreMarkedAndToldOnPushAndPop()
    {
        var pool = new ObjectPool<string>();
        var item = new Item("t", pool);

        pool.Push(item);
        Assert.True(item.inPool);
        Assert.Same(item, pool.Pop("t"));
        Assert.False(item.inPool);
        pool.Push(item);

        // The recorded values fix the order. On push the item is marked and stored before its
        // callback runs; on pop it is taken out and unmarked before its callback runs.
        Assert.Equal(["push stored=1 inPool=True", "pop stored=0 inPool=False", "push stored=1 inPool=True"], item.Calls);
    }

    [Fact]
    public void TypedPopOfAnotherTypeLeavesTheObjectStored()
    {
        var pool = new ObjectPool<int>();
        pool.Push(1, "text");

        // The mismatch gives null without removing anything, so the pop with the right type still
        // finds the text.
        Assert.Null(pool.Pop<Item>(1));
        Assert.Equal(1, pool.Count(1));
        Assert.Equal("text", pool.Pop<string>(1));
    }

    [Fact]
    public void SimplePoolMakesANewObjectWhenEmptyAndStillCallsPop()
    {
        var popped = new List<Plain>();
        var pushed = new List<Plain>();
        var pool = new SimpleObjectPool<Plain>(pushed.Add, popped.Add);

        var made = pool.Pop();
        pool.Push(made);

        // Compared before the last Pop, which would add the object to popped a second time.
        Assert.Equal([made], popped);
        Assert.Equal([made], pushed);
        Assert.Same(made, pool.Pop());
    }

    [Fact]
    public void StaticPoolReadsItsCallbacksAtEachPushAndPop()
    {
        // Popped before the callbacks are set, so it is not counted. Likewise the push after
        // onPush becomes null leaves pushes at 1.
        var first = StaticPool<StaticPlain>.Pop();
        int pushes = 0, pops = 0;
        StaticPool<StaticPlain>.onPush = _ => pushes++;
        StaticPool<StaticPlain>.onPop = _ => pops++;

        StaticPool<StaticPlain>.Push(first);
        var again = StaticPool<StaticPlain>.Pop();
        StaticPool<StaticPlain>.onPush = null;
        StaticPool<StaticPlain>.Push(again);
        StaticPool<StaticPlain>.Clear();

        Assert.Same(first, again);
        Assert.Equal(1, pushes);
        Assert.Equal(1, pops);
    }

    [Fact]
    public void ListPoolHandsOutEmptyLists()
    {
        var list = ListPool<PoolTests>.Pop();
        list.AddRange([this, this, this]);

        ListPool<PoolTests>.Push(list);
        // Ignored; if it were stored, the next Pop would hand out null instead of the emptied
        // list.
        ListPool<PoolTests>.Push(null);
        var again = ListPool<PoolTests>.Pop();

        Assert.Same(list, again);
        Assert.Empty(again);
        // The pooled list is still out, so this Pop has to supply another empty one.
        Assert.Empty(ListPool<PoolTests>.Pop());
    }

    public sealed class Plain;

    public sealed class StaticPlain;

    private sealed class Item(string tag, ObjectPool<string> pool) : IPoolItem<string>
    {
        public List<string> Calls { get; } = [];

        public string poolTag => tag;

        public bool inPool { get; set; }

        public void OnPushPool() => Calls.Add("push stored=" + pool.Count(tag) + " inPool=" + inPool);

        public void OnPopPool() => Calls.Add("pop stored=" + pool.Count(tag) + " inPool=" + inPool);
    }
}
