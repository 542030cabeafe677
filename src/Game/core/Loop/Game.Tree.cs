using Engine;
using Nodes;

/// <summary>Node ids, the registry, the update tables, and attaching, detaching and destroying nodes.</summary>
public sealed partial class Game
{
    const int FirstAllocateNodeID = -1000;
    const int WrapOffset = 10000;

    static int _firstAllocateNodeID = FirstAllocateNodeID;
    static int _curAllocateNodeID = FirstAllocateNodeID;

    static List<IReady> _waitReadyNode = new(64);
    static IReady[] _readyWalk = new IReady[64];
    static Dictionary<int, INode> _nodeDict = new(4096);
    static OrderedIdSet mWaitRemoveDict = new(1024);
    static OrderedIdSet mWaitAddDict = new(1024);
    static SlotTable<IUpdateLogicPre> IUpdateLogicPreList = new(4096);
    static SlotTable<IUpdateLogic> IUpdateLogicList = new(4096);
    static SlotTable<IUpdateLogicLate> IUpdateLogicLateList = new(4096);
    static SlotTable<IUpdateLogicFinal> IUpdateLogicFinalList = new(4096);
    static SlotTable<IUpdateView> IUpdateViewList = new(4096);
    static SlotTable<IUpdateViewLate> IUpdateViewLateList = new(4096);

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

    public static INode? GetNode(int nodeID) => _nodeDict.GetValueOrDefault(nodeID);

    public static T? GetNode<T>(int nodeID) where T : class => _nodeDict.GetValueOrDefault(nodeID) as T;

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

    /// <summary>Puts the process-wide state back to its start; for tests only.</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        IsOnlineMode = false;
        DeltaTime = 0f;
        GameTime = 0f;
        IsDestroy = false;
        _firstAllocateNodeID = FirstAllocateNodeID;
        _curAllocateNodeID = FirstAllocateNodeID;
        _waitReadyNode = new List<IReady>(64);
        _readyWalk = new IReady[64];
        _nodeDict = new Dictionary<int, INode>(4096);
        mWaitRemoveDict = new OrderedIdSet(1024);
        mWaitAddDict = new OrderedIdSet(1024);
        IUpdateLogicPreList = new SlotTable<IUpdateLogicPre>(4096);
        IUpdateLogicList = new SlotTable<IUpdateLogic>(4096);
        IUpdateLogicLateList = new SlotTable<IUpdateLogicLate>(4096);
        IUpdateLogicFinalList = new SlotTable<IUpdateLogicFinal>(4096);
        IUpdateViewList = new SlotTable<IUpdateView>(4096);
        IUpdateViewLateList = new SlotTable<IUpdateViewLate>(4096);
    }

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
