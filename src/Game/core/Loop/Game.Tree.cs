using Engine;
using Nodes;

/// <summary>Node ids, the registry, the update tables, and attaching, detaching and destroying nodes.</summary>
public sealed partial class Game
{
    const int FirstAllocateNodeID = GameLoopState.FirstAllocateNodeID;
    const int WrapOffset = 10000;

    /// <summary>The current game's loop state: the registry and tables below live there.</summary>
    static GameLoopState Loop => GameContext.Current.Loop;

    static ref int _firstAllocateNodeID => ref Loop.FirstAllocateNode;
    static ref int _curAllocateNodeID => ref Loop.CurAllocateNode;

    static ref List<IReady> _waitReadyNode => ref Loop.WaitReadyNode;
    static ref IReady[] _readyWalk => ref Loop.ReadyWalk;
    static Dictionary<int, INode> _nodeDict => Loop.NodeDict;
    static OrderedIdSet mWaitRemoveDict => Loop.WaitRemove;
    static OrderedIdSet mWaitAddDict => Loop.WaitAdd;
    static SlotTable<IUpdateLogicPre> IUpdateLogicPreList => Loop.LogicPre;
    static SlotTable<IUpdateLogic> IUpdateLogicList => Loop.Logic;
    static SlotTable<IUpdateLogicLate> IUpdateLogicLateList => Loop.LogicLate;
    static SlotTable<IUpdateLogicFinal> IUpdateLogicFinalList => Loop.LogicFinal;
    static SlotTable<IUpdateView> IUpdateViewList => Loop.View;
    static SlotTable<IUpdateViewLate> IUpdateViewLateList => Loop.ViewLate;

    /// <summary>
    /// The next node id: one below the last handed out, starting below -1000. After the smallest int the
    /// counter starts again below -11000 with an error.
    /// </summary>
    public static int AllocateNodeID
    {
        get
        {
            if (_curAllocateNodeID == int.MinValue)
            {
                _curAllocateNodeID = _firstAllocateNodeID - WrapOffset;
                Log.Error("AllocateNodeID maximum value reached");
            }
            return --_curAllocateNodeID;
        }
    }

    /// <summary>Attaches node as the root's last child; null when there is no root.</summary>
    public static INode? AddToGameTree(INode node)
    {
        var root = GetGameTree();
        if (root is null) return null;
        root.AddChild(node);
        return node;
    }

    public static T? AddToGameTree<T>() where T : class, INode, new()
    {
        if (GetGameTree() is null) return null;
        var node = new T();
        AddToGameTree(node);
        return node;
    }

    /// <summary>
    /// Links child under parent (or under nothing), runs its Ctor, queues its Ready, registers it and runs its
    /// EnterTree. Its update registrations apply in the late pass.
    /// </summary>
    public static INode AddChild(INode? parent, INode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (parent is not null)
        {
            parent.Childs.Add(child);
            parent.ChildCount++;
        }
        child.Parent = parent;
        if (child is ICtor ctor) Run(ctor, static c => c.Ctor());
        if (child is IReady ready) _waitReadyNode.Add(ready);
        Register(child);
        if (child is IEnterTree enterTree) Run(enterTree, static c => c.EnterTree());
        return child;
    }

    /// <summary>Destroys child with its whole subtree, unlinks it from parent and unregisters it.</summary>
    public static void RemoveChild(INode? parent, INode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        CallDestroy(child, false);
        if (parent is not null && ReferenceEquals(child.Parent, parent))
        {
            if (parent.Childs.Remove(child)) parent.ChildCount--;
            child.Parent = null;
        }
        if (child is IReady ready) _waitReadyNode.Remove(ready);
        Unregister(child);
    }

    /// <summary>
    /// Destroys node and its subtree, children before parents and the last child first; unless notCallExitTree,
    /// the nodes also leave the tree (exit, destroy, unlink, unregister).
    /// </summary>
    public static void CallDestroy(INode? node, bool notCallExitTree)
    {
        if (node is null)
        {
            Log.Error("CallDestroy node is null!");
            return;
        }
        if (node.IsNodeDestroy) return;
        if (!notCallExitTree) ExitTree(node);
        var childs = node.Childs;
        for (int i = Math.Min(node.ChildCount, childs.Count) - 1; i >= 0; i--)
        {
            if (i < childs.Count) CallDestroy(childs[i], true);
        }
        if (node.IsNodeDestroy) return;
        if (node is IDestroy destroy) Run(destroy, static d => d.Destroy());
        node.IsNodeDestroy = true;
    }

    // TryGetValue on the dictionary itself: GetValueOrDefault goes through the read-only interface on every call.
    public static INode? GetNode(int nodeID) => _nodeDict.TryGetValue(nodeID, out var node) ? node : null;

    public static T? GetNode<T>(int nodeID) where T : class => _nodeDict.TryGetValue(nodeID, out var node) ? node as T : null;

    /// <summary>
    /// Whether node, once registered, is still what <see cref="GetNode(int)"/> answers for nodeID: it holds that id and is
    /// not destroyed. A node leaves the registry only on its way to destroyed and is attached again only under a
    /// new id (<see cref="Node.ReuseAs"/>), so a caller may keep a node it found and ask this instead of looking it up again.
    /// </summary>
    public static bool StillHolds(Node? node, int nodeID) => node is not null && node.NodeID == nodeID && !node.IsNodeDestroy;

    static void ExitTree(INode node)
    {
        if (node.IsExitTree) return;
        var childs = node.Childs;
        for (int i = Math.Min(node.ChildCount, childs.Count) - 1; i >= 0; i--)
        {
            if (i < childs.Count) ExitTree(childs[i]);
        }
        if (node is IExitTree exitTree) Run(exitTree, static e => e.ExitTree());
        node.IsExitTree = true;
        RemoveChild(node.Parent, node);
    }

    static void Register(INode node)
    {
        int id = node.NodeID;
        if (_nodeDict.ContainsKey(id))
        {
            Log.Error("NodeID has exit: " + id);
            return;
        }
        mWaitAddDict.Add(id);
        _nodeDict.Add(id, node);
    }

    /// <summary>Unregisters node; a node that never got its id registered (a duplicate) leaves the holder of the id alone.</summary>
    static void Unregister(INode node)
    {
        int id = node.NodeID;
        if (mWaitRemoveDict.Contains(id)) return;
        if (!_nodeDict.TryGetValue(id, out var registered) || !ReferenceEquals(registered, node)) return;
        mWaitRemoveDict.Add(id);
        _nodeDict.Remove(id);
    }

    /// <summary>A lifecycle call whose exception is logged, so the tree's bookkeeping goes on.</summary>
    static void Run<T>(T target, Action<T> call)
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Puts the current game's loop state back to its start; for tests only.</summary>
    internal static void ResetForTests() => GameContext.Current.ResetLoopForTests();

    /// <summary>The nodes of the logic pass in the order it walks them; for tests of update order.</summary>
    internal static List<INode> LogicPassOrderForTests()
    {
        var nodes = new List<INode>();
        var entries = IUpdateLogicList.Entries;
        for (int slot = 0; slot < IUpdateLogicList.SlotCount; slot++)
        {
            if (entries[slot].Value is INode node) nodes.Add(node);
        }
        return nodes;
    }

    /// <summary>Sets the last id handed out; for tests of the counter's wrap-around.</summary>
    internal static void SetLastNodeIDForTests(int id) => _curAllocateNodeID = id;
}
