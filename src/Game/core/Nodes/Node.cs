namespace Nodes;

/// <summary>
/// Base of every object in the logic tree: an id, ordered children and the exit and destroy flags.
/// A node that has left the tree is attached again only after <see cref="ReuseAs"/>, by an owner that pools it.
/// </summary>
public class Node : INode
{
    /// <summary>Takes the next id from <see cref="Game.AllocateNodeID"/>.</summary>
    public Node() : this(Game.AllocateNodeID)
    {
    }

    /// <summary>Uses the given id instead of allocating one.</summary>
    public Node(int nodeID)
    {
        CanUpdate = true;
        NodeID = nodeID;
        Childs = new List<INode>(Math.Max(0, InitChildSize));
    }

    public virtual int NodeID { get; set; }

    public virtual int InitChildSize { get; set; }

    public virtual List<INode> Childs { get; set; }

    public virtual int ChildCount { get; set; }

    public virtual INode? Parent { get; set; }

    public virtual bool CanUpdate { get; set; }

    public virtual bool IsExitTree { get; set; }

    public virtual bool IsNodeDestroy { get; set; }

    /// <summary>
    /// Readies a node that has left the tree for another attach under a new id, as a new node: no parent, no
    /// children, flags clear. False (and nothing changed) while it is still in the tree. The pooling owner resets
    /// the node's own state.
    /// </summary>
    public bool ReuseAs(int nodeID)
    {
        if (!IsNodeDestroy || Parent is not null) return false;
        NodeID = nodeID;
        Childs.Clear();
        ChildCount = 0;
        CanUpdate = true;
        IsExitTree = false;
        IsNodeDestroy = false;
        return true;
    }

    /// <summary>True for ids handed out by <see cref="Game"/>, which are all negative.</summary>
    public bool IsLocal => NodeID < 0;

    public virtual INode? AddParent(INode parent)
    {
        if (ReferenceEquals(parent, this)) return null;
        Game.AddChild(parent, this);
        return Parent;
    }

    public virtual INode? AddChild(INode node)
    {
        if (ReferenceEquals(node, this)) return null;
        return Game.AddChild(this, node);
    }

    public virtual T AddChild<T>() where T : class, INode, new()
    {
        var child = new T();
        Game.AddChild(this, child);
        return child;
    }

    public virtual T? AddChild<T>(INode node) where T : class, INode => AddChild(node) as T;

    public virtual void RemoveChild(INode node) => Game.RemoveChild(this, node);

    /// <summary>The most recently attached child that is a T, or null.</summary>
    public virtual T? GetChild<T>() where T : class
    {
        var childs = Childs;
        for (int i = Math.Min(ChildCount, childs.Count) - 1; i >= 0; i--)
        {
            if (childs[i] is T found) return found;
        }
        return null;
    }

    /// <summary>A new list of every child that is a T, last child first.</summary>
    public List<T> GetChilds<T>() where T : class
    {
        var result = new List<T>();
        var childs = Childs;
        for (int i = Math.Min(ChildCount, childs.Count) - 1; i >= 0; i--)
        {
            if (childs[i] is T found) result.Add(found);
        }
        return result;
    }

    public virtual void AddToGameTree() => Game.AddToGameTree(this);

    public virtual INode? GetNode(int nodeID) => Game.GetNode(nodeID);

    public virtual T? GetNode<T>(int nodeID) where T : class => Game.GetNode<T>(nodeID);
}
