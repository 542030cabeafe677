/*
 * Tests how nodes are attached, looked up, numbered and destroyed in a tree. Each test opens a
 * CoreHost first and disposes it at the end, because the GameLoop calls are static and work on
 * shared state. Tests that need a root call GameLoop.Create before they touch the game tree; the
 * others build loose trees from the small private node kinds. Order of lifecycle calls is checked
 * through ProbeNode, which writes to a Journal.
 */
using Nodes;

namespace Game.Tests.Core;

public sealed class NodeTreeTests
{
    sealed class KindX : Node
    {
    }

    sealed class KindY : Node
    {
    }

    sealed class SubX : Node
    {
    }

    [Fact]
    public void AttachingANodeToItselfIsRefusedAndChangesNothing()
    {
        using var host = new CoreHost();
        var node = new KindX();

        // All three ways of attaching refuse with null instead of throwing, and the checks below
        // show that neither the child list nor the parent was touched on the way.
        Assert.Null(node.AddChild(node));
        Assert.Null(node.AddChild<KindX>(node));
        Assert.Null(node.AddParent(node));

        Assert.Empty(node.Childs);
        Assert.Equal(0, node.ChildCount);
        Assert.Null(node.Parent);
        Assert.Null(GameLoop.GetNode(node.NodeID));
    }

    [Fact]
    public void TypedChildLookupsScanFromTheLastChild()
    {
        using var host = new CoreHost();
        var parent = new KindY();
        var a = parent.AddChild<KindX>();
        parent.AddChild<KindY>();
        var c = parent.AddChild<KindX>();

        Assert.Same(c, parent.GetChild<KindX>());
        // The children are a, a KindY and c, in that order. Scanning from the end gives c and then
        // a, and skips the KindY, which still counts towards ChildCount.
        Assert.Equal(new Node[] { c, a }, parent.GetChilds<KindX>());
        Assert.Equal(3, parent.ChildCount);
        Assert.Same(parent, a.Parent);
    }

    [Fact]
    public void TypedChildLookupsOnANodeWithoutChildrenFindNothing()
    {
        using var host = new CoreHost();
        var node = new KindX();

        Assert.Null(node.GetChild<KindX>());
        var first = node.GetChilds<KindX>();
        Assert.Empty(first);
        // Each call returns its own empty collection, not a shared one.
        Assert.NotSame(first, node.GetChilds<KindX>());
    }

    [Fact]
    public void LookupsByIdAnswerOnlyForTheRightType()
    {
        using var host = new CoreHost();
        var parent = new KindY();
        var child = parent.AddChild<KindX>();

        Assert.Same(child, parent.GetNode(child.NodeID));
        Assert.Same(child, parent.GetNode<KindX>(child.NodeID));
        // The id exists, but its node is a KindX, so the typed lookup answers null just as it does
        // for an unknown id.
        Assert.Null(parent.GetNode<SubX>(child.NodeID));
        Assert.Null(parent.GetNode(12345));
    }

    [Fact]
    public void FreshNodesHaveNegativeIdsNeverHandedOutBefore()
    {
        using var host = new CoreHost();
        var ids = Enumerable.Range(0, 50).Select(_ => new KindX().NodeID).ToList();

        // The exact number holds only while these are the first nodes numbered under this host, so
        // no other node is made before them.
        Assert.Equal(-1001, ids[0]);
        Assert.All(ids, id => Assert.True(id < 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.True(new KindX().IsLocal);
    }

    [Fact]
    public void ChangeBattleDestroysTheWholeOldBattleBeforeAttachingTheNewOne()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var oldBattle = new ProbeNode("old", journal);
        root.ChangeBattle(oldBattle);
        var unit = oldBattle.AddChild(new ProbeNode("unit", journal))!;
        var part = unit.AddChild(new ProbeNode("part", journal))!;
        // Drops the entries written while the old battle was built, so the comparison covers the
        // swap alone.
        journal.Clear();

        var newBattle = new ProbeNode("new", journal);
        root.ChangeBattle(newBattle);

        // Destruction runs from the deepest node upwards, and each node leaves the tree before it
        // is destroyed. The new battle gets its first call only after the old root is gone.
        Assert.Equal(new[] { "part.ExitTree", "part.Destroy", "unit.ExitTree", "unit.Destroy", "old.ExitTree", "old.Destroy", "new.Ctor", "new.EnterTree" },
            journal.Entries);
        Assert.Same(newBattle, root.BattleTree);
        Assert.Equal(new INode[] { newBattle }, root.Childs);
        foreach (var gone in new INode[] { oldBattle, unit, part })
        {
            Assert.Null(GameLoop.GetNode(gone.NodeID));
            Assert.True(gone.IsExitTree);
            Assert.True(gone.IsNodeDestroy);
        }
    }

    [Fact]
    public void ANodeRemovedThisFrameIsGoneFromLookupsAtOnce()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var node = (ProbeNode)GameLoop.AddToGameTree(new ProbeNode("n", journal))!;
        host.Step(1f / 30f);
        host.Step(1f / 30f);
        Assert.Contains("n.View", journal.Entries);

        // No frame is stepped after this call, so the lookups below pass only if removal takes
        // effect at once. The view entry above proves that the node was already being updated.
        GameLoop.GetGameTree()!.RemoveChild(node);

        Assert.Null(GameLoop.GetNode<ProbeNode>(node.NodeID));
        Assert.Null(node.Parent);
        Assert.Empty(GameLoop.GetGameTree()!.Childs);
    }

    [Fact]
    public void AddToGameTreeWithoutARootAttachesNothing()
    {
        using var host = new CoreHost();
        var node = new KindX();

        Assert.Null(GameLoop.AddToGameTree(node));
        Assert.Null(GameLoop.AddToGameTree<KindX>());
        // This form gives no result to check, so the lookup by id below stands in for it.
        node.AddToGameTree();

        Assert.Null(GameLoop.GetNode(node.NodeID));
    }
}
