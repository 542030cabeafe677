using System.Numerics;
using Engine.Debug;
using Engine.Mathematics;

namespace Orvel;

/// <summary>Draws overlay lines for the current frame in the engine's global overlay colour.</summary>
public class GizmosDrawer : DrawUtility
{
    public override void DrawLine(Vector3 start, Vector3 end) => Gizmos.DrawLine(start, end);

    /// <summary>The engine's global overlay colour, shared by every overlay drawer.</summary>
    public override Color color
    {
        get => Gizmos.Color;
        set => Gizmos.Color = value;
    }

    public override void FillPolygon(Vector3[] vertices)
    {
    }
}
