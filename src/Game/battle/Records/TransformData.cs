using System.Numerics;

/// <summary>One marker of a battle scene's spawn data: where it stands, its turn and its name.</summary>
public struct TransformData
{
    public Vector3 Position;
    public float Rotation;
    public string? Name;
}
