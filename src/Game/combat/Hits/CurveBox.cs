using System.Numerics;

/// <summary>One box covering a run of a trail.</summary>
public sealed class CurveBox
{
    public Vector3 center;
    public Vector3 size;
    public Quaternion rotation;

    public CurveBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        this.center = center;
        this.size = size;
        this.rotation = rotation;
    }
}
