namespace Nodes;

/// <summary>An object of the logic tree. Every attach, detach and lookup is carried out by <see cref="Game"/>.</summary>
public interface INode
{
    int NodeID { get; set; }

    int InitChildSize { get; set; }

    List<INode> Childs { get; set; }

    int ChildCount { get; set; }

    INode? Parent { get; set; }

    bool CanUpdate { get; set; }

    bool IsExitTree { get; set; }

    bool IsNodeDestroy { get; set; }

    INode? AddParent(INode parent);

    INode? AddChild(INode node);

    T AddChild<T>() where T : class, INode, new();

    T? AddChild<T>(INode node) where T : class, INode;

    void RemoveChild(INode node);

    T? GetChild<T>() where T : class;

    void AddToGameTree();

    INode? GetNode(int nodeID);

    T? GetNode<T>(int nodeID) where T : class;
}
