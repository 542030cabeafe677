using System.Numerics;

/// <summary>The pose of an actor as the hit geometry and range drawing read it.</summary>
public interface ITransform
{
    Vector3 Position { get; }

    Vector3 CenterPosition { get; }

    Quaternion Rotation { get; }

    Vector3 Forward { get; }

    Vector3 Right { get; }

    Vector3 Up { get; }
}
