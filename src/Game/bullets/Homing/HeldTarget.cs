using System.Numerics;

namespace Bullets;

/// <summary>
/// A character a track holds across ticks: its node id and the last position seen. Characters are pooled, so the
/// object itself is not kept; once the node is gone the last position stands in for it.
/// </summary>
public struct HeldTarget
{
    /// <summary>0: nothing held.</summary>
    public int nodeID;
    public Vector3 lastPos;

    public readonly bool IsHeld => nodeID != 0;

    public void Hold(ICharacter? character)
    {
        nodeID = character?.NodeID ?? 0;
        lastPos = character?.Position ?? Vector3.Zero;
    }

    public void Clear()
    {
        nodeID = 0;
        lastPos = Vector3.Zero;
    }

    /// <summary>The held character while its node exists, refreshing the last position; null once gone.</summary>
    public ICharacter? Read()
    {
        if (nodeID == 0 || Game.GetNode<ICharacter>(nodeID) is not { } character) return null;
        lastPos = character.Position;
        return character;
    }

    /// <summary>The character when held, alive and still there.</summary>
    public ICharacter? ReadLiving() => Read() is { IsDead: false } living ? living : null;
}
