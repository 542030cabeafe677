using Engine.Mathematics;

namespace AStart2D;

/// <summary>One cell of the graph, shared by all searches.</summary>
public sealed class Node : IComparable<Node>
{
    public Node(Vector2Int position)
    {
        Position = position;
    }

    public Vector2Int Position { get; }

    /// <summary>The cost from the start when a search last put the node on its frontier.</summary>
    public float Priority;

    public int CompareTo(Node? other) => other is null ? 1 : Priority.CompareTo(other.Priority) switch { < 0 => -1, > 0 => 1, _ => 0 };

    public override string ToString() => "Node" + Position.ToString();
}
