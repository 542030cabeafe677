/*
 * Checks PureAPI.DeepCopyByReflect on object graphs built from the small nested types below. The
 * copy must share no mutable object with its source, yet keep the same shape, with cycles and
 * shared references leading to copies. Tests build a graph, copy it, and then compare values with
 * Equal and identities with Same and NotSame. Delegates and streams must make the copy fail, and
 * long chains must not exhaust the stack.
 */
using System.Numerics;
using LayerMask = Engine.LayerMask;

namespace Game.Tests.Core.Utilities;

public sealed class DeepCopyTests
{
    /// <summary>
    /// Next and Links allow cycles and shared references. The type does not override Equals, so as
    /// a key it is found by identity.
    /// </summary>
    class Node
    {
        public string Name = "";
        public Node? Next;
        public List<Node> Links = new();
    }

    class Base
    {
        /// <summary>
        /// Private to the base class. Reflection on the derived type does not list it, so the copy
        /// has to visit the base types as well.
        /// </summary>
        private int _hidden;

        public int Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }
    }

    sealed class Record : Base
    {
        /// <summary>
        /// A readonly field set by the constructor; the copy needs its own array here all the same.
        /// </summary>
        public readonly int[] Numbers;
        public int[,] Grid = new int[2, 3];
        public Vector3 Position;
        public LayerMask Mask;
        public Slot Pair;
        public object? Boxed;
        public Dictionary<Node, string> ByNode = new();
        public HashSet<Node> Members = new();
        public Dictionary<string, List<int>> Lists = new();

        public Record(int[] numbers)
        {
            Numbers = numbers;
        }
    }

    /// <summary>
    /// A struct that holds a reference. Copying its value alone would leave both records with the
    /// same Items list, whether it sits in a field or is boxed.
    /// </summary>
    struct Slot
    {
        public int Count;
        public List<string> Items;
    }

    sealed class WithCallback
    {
        /// <summary>
        /// Not null by default, so the copy meets a real delegate.
        /// </summary>
        public Action? Callback = () => { };
    }

    sealed class WithStream
    {
        public Stream Stream = new MemoryStream();
    }

    [Fact]
    public void NullCopiesToNull()
    {
        Assert.Null(PureAPI.DeepCopyByReflect<Node>(null));
    }

    [Fact]
    public void TheCopyIsIndependentAndKeepsSharedReferencesAndCycles()
    {
        var a = new Node { Name = "a" };
        var b = new Node { Name = "b", Next = a };
        a.Next = b;
        // The same node goes in twice, and is also a.Next, so the copy must hold one new node in
        // all three places.
        a.Links.Add(b);
        a.Links.Add(b);

        var copy = PureAPI.DeepCopyByReflect(a)!;

        Assert.NotSame(a, copy);
        Assert.Equal("a", copy.Name);
        Assert.Equal("b", copy.Next!.Name);
        Assert.NotSame(b, copy.Next);
        // The cycle closes on the copy itself and does not lead back to the source.
        Assert.Same(copy, copy.Next.Next);
        Assert.Same(copy.Next, copy.Links[0]);
        Assert.Same(copy.Links[0], copy.Links[1]);

        // Changes to the copy must not show in the source, neither in the list nor in the linked
        // node.
        copy.Links.Clear();
        copy.Next.Name = "changed";
        Assert.Equal(2, a.Links.Count);
        Assert.Equal("b", b.Name);
    }

    [Fact]
    public void FieldsOfEveryKindAreCopied()
    {
        var key = new Node { Name = "key" };
        var original = new Record([1, 2, 3])
        {
            Hidden = 42,
            Position = new Vector3(1, 2, 3),
            Mask = new LayerMask(1 << 9),
            Pair = new Slot { Count = 2, Items = ["x", "y"] },
            Boxed = new Slot { Count = 1, Items = ["z"] },
        };
        // The last cell of the 2 x 3 grid, which is missed if either dimension is copied short.
        original.Grid[1, 2] = 7;
        original.ByNode[key] = "found";
        original.Members.Add(key);
        original.Lists["a"] = [5];

        var copy = PureAPI.DeepCopyByReflect(original)!;

        Assert.Equal(42, copy.Hidden);
        Assert.Equal([1, 2, 3], copy.Numbers);
        Assert.NotSame(original.Numbers, copy.Numbers);
        Assert.Equal(7, copy.Grid[1, 2]);
        Assert.NotSame(original.Grid, copy.Grid);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Equal(1 << 9, copy.Mask.Value);
        Assert.Equal(["x", "y"], copy.Pair.Items);
        Assert.NotSame(original.Pair.Items, copy.Pair.Items);
        var boxed = Assert.IsType<Slot>(copy.Boxed);
        Assert.NotSame(((Slot)original.Boxed!).Items, boxed.Items);
        Assert.Equal([5], copy.Lists["a"]);
        Assert.NotSame(original.Lists["a"], copy.Lists["a"]);
    }

    [Fact]
    public void HashedCollectionsFindTheCopiedKeys()
    {
        var key = new Node { Name = "key" };
        var original = new Record([]);
        original.ByNode[key] = "found";
        original.Members.Add(key);

        var copy = PureAPI.DeepCopyByReflect(original)!;

        // The copied key has its own identity hash. It is found only if the copied dictionary and
        // set are arranged by the new hash and not by that of the source key.
        Node copiedKey = copy.ByNode.Keys.Single();
        Assert.NotSame(key, copiedKey);
        Assert.Equal("found", copy.ByNode[copiedKey]);
        Assert.Contains(copiedKey, copy.Members);
        Assert.DoesNotContain(key, copy.Members);
    }

    [Fact]
    public void ACallbackOrAStreamInTheGraphMakesTheCopyFail()
    {
        // Such members must end in an exception; they are neither shared with the copy nor
        // silently left out.
        Assert.Throws<NotSupportedException>(() => PureAPI.DeepCopyByReflect(new WithCallback()));
        Assert.Throws<NotSupportedException>(() => PureAPI.DeepCopyByReflect(new WithStream()));
    }

    [Fact]
    public void ALongChainCopiesWithoutDeepRecursion()
    {
        var head = new Node { Name = "0" };
        var tail = head;
        // With one nested call per link, 200,000 nodes could overflow the stack, which ends the
        // whole .NET process and not just this test. The copy is counted with a loop for the same
        // reason.
        for (int i = 1; i < 200_000; i++)
        {
            tail.Next = new Node { Name = "n" };
            tail = tail.Next;
        }

        var copy = PureAPI.DeepCopyByReflect(head)!;

        int count = 0;
        for (var n = copy; n is not null; n = n.Next) count++;
        Assert.Equal(200_000, count);
    }
}
