/*
 * Checks three containers: a map that keeps its keys and values in insertion order, a dictionary
 * whose missing keys read as the default value, and a two-sided queue that shows pushed items only
 * after a switch. The queue is also run with several producer threads and one consumer.
 */
namespace Game.Tests.Core.Containers;

public sealed class MapListTests
{
    /// <summary>
    /// Adds the keys in the order given, each with the value "v" plus the key; a duplicate key in a
    /// test's set-up fails here.
    /// </summary>
    private static MapList<int, string> Filled(params int[] keys)
    {
        var map = new MapList<int, string>();
        foreach (int key in keys) Assert.True(map.Add(key, "v" + key));
        return map;
    }

    [Fact]
    public void RemovingAKeyKeepsTheOrderOfTheRest()
    {
        var map = Filled(5, 3, 9);

        Assert.True(map.Remove(3));
        Assert.False(map.Remove(3));

        Assert.Equal(["v5", "v9"], map.AsList());
        Assert.Equal([5, 9], map.Keys);
        Assert.Equal(2, map.Count);
        Assert.False(map.ContainsKey(3));
        // The dictionary has to lose the key along with the two lists, or lookups and iteration
        // would disagree.
        Assert.Equal(2, map.AsDictionary().Count);
    }

    [Fact]
    public void SettingAPresentKeyReplacesItsValueInPlace()
    {
        var map = Filled(5, 3, 9);

        // 5 is present and keeps its first position; 7 is absent, so the same indexer appends it
        // at the end.
        map[5] = "five";
        map[7] = "seven";

        Assert.Equal(["five", "v3", "v9", "seven"], map.AsList());
        Assert.Equal([5, 3, 9, 7], map.Keys);
        Assert.Equal(["five", "v3", "v9", "seven"], map.ToArray());
    }

    [Fact]
    public void AddingAPresentKeyChangesNothing()
    {
        var map = Filled(5);

        Assert.False(map.Add(5, "other"));

        Assert.Equal("v5", map[5]);
        Assert.Single(map.AsList());
    }

    [Fact]
    public void AMissingKeyReadsAsTheDefaultValue()
    {
        var counts = new MapList<int, int>();
        var objects = new MapList<OptOrder, object>();
        counts.Add(1, 4);

        Assert.Equal(0, counts[2]);
        Assert.Null(objects[OptOrder.Skill1]);
        Assert.True(counts.TryGetValue(1, out int found));
        Assert.Equal(4, found);
        Assert.False(objects.TryGetValue(OptOrder.Skill2, out _));
    }

    [Fact]
    public void TheListsAreLiveViews()
    {
        var map = new MapList<string, int>(8);
        // Both lists are taken before anything is added. They pass only if Add and Clear keep
        // working on these same instances, so callers may hold on to them.
        var values = map.AsList();
        var keys = map.Keys;
        map.Add("a", 1);
        map.Add("b", 2);
        map.Clear();
        map.Add("c", 3);

        Assert.Equal([3], values);
        Assert.Equal(["c"], keys);
    }
}

public sealed class DictionarySafeTests
{
    [Fact]
    public void AMissingKeyReadsAsTheDefaultAndAssignmentAddsOrReplaces()
    {
        var dict = new DictionarySafe<string, object>();
        var value = new object();

        Assert.Null(dict["absent"]);
        dict["key"] = value;
        dict["key"] = value;

        Assert.Same(value, dict["key"]);
        // One entry: the second assignment replaced the first, and reading "absent" did not insert
        // it.
        Assert.Single(dict);

        var numbers = new DictionarySafe<int, int> { [3] = 9 };
        Assert.Equal(0, numbers[4]);
        Assert.Equal(9, numbers[3]);
    }
}

public sealed class SwitchQueueTests
{
    [Fact]
    public void PushedItemsAppearOnlyAfterASwitchInPushOrder()
    {
        var queue = new SwitchQueue<string>();
        queue.Push("a");
        queue.Push("b");
        // Empty looks at the reading side alone, so two waiting pushes still count as empty.
        Assert.True(queue.Empty());

        queue.Switch();
        // Lands on the side now being written, so it stays out of sight until the next Switch,
        // after "a" and "b" are popped.
        queue.Push("c");

        Assert.Equal("a", queue.Pop());
        Assert.Equal("b", queue.Pop());
        Assert.True(queue.Empty());
        queue.Switch();
        Assert.Equal("c", queue.Pop());
    }

    [Fact]
    public void ClearEmptiesBothSides()
    {
        var queue = new SwitchQueue<string>(4);
        queue.Push("a");
        queue.Switch();
        queue.Push("b");

        // Here "a" is on the reading side and "b" on the writing side; the Switch that follows
        // would bring "b" forward if only one side were cleared.
        queue.Clear();
        queue.Switch();

        Assert.True(queue.Empty());
    }

    [Fact]
    public void ManyProducersLoseNothing()
    {
        var queue = new SwitchQueue<int>();
        var producers = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            // Each producer has its own range, so v / 10000 gives it back: 20017 is item 17 of
            // producer 2.
            for (int i = 0; i < 5000; i++) queue.Push(p * 10000 + i);
        })).ToList();
        producers.ForEach(t => t.Start());

        var received = new List<int>();
        void Drain()
        {
            queue.Switch();
            while (!queue.Empty()) received.Add(queue.Pop());
        }
        while (producers.Any(t => t.IsAlive))
        {
            Drain();
            Thread.Yield();
        }
        // After the joins nothing more can be pushed, so the last drains collect what arrived
        // since the loop's final Switch.
        producers.ForEach(t => t.Join());
        Drain();
        Drain();

        Assert.Equal(20000, received.Distinct().Count());
        for (int p = 0; p < 4; p++)
        {
            var own = received.Where(v => v / 10000 == p).ToList();
            // Order is promised within one producer only; items of different producers may
            // interleave.
            Assert.Equal(own.OrderBy(v => v), own);
        }
    }
}
