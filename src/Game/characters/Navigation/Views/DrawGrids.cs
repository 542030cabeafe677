using System.Numerics;
using Engine;
using Engine.Debug;
using Engine.Mathematics;

/// <summary>A development overlay: a square lattice of count cells each way around the world origin, on the ground.</summary>
public sealed class DrawGrids : Component
{
    public float gridWidth = 1f;
    public float gridHeight = 1f;
    public int count = 10;
    public Color color = Color.Gray;

    public void DrawGizmos()
    {
        if (count < 0) return;
        int a = count / 2;
        Gizmos.Color = color;
        for (int k = -a; k <= a; k++)
            Gizmos.DrawLine(new Vector3(gridWidth * -a, 0f, gridHeight * k), new Vector3(gridWidth * a, 0f, gridHeight * k));
        for (int k = -a; k <= a; k++)
            Gizmos.DrawLine(new Vector3(gridWidth * k, 0f, gridHeight * -a), new Vector3(gridWidth * k, 0f, gridHeight * a));
    }

    protected override void LateUpdate() => DrawGizmos();
}
