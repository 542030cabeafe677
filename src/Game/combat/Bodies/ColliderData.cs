using Engine;

/// <summary>The tag on a body volume: the node id of the actor that owns it.</summary>
public sealed class ColliderData : Component
{
    public int NodeID;
}
