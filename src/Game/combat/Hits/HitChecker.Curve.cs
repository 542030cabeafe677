using System.Numerics;
using Engine.Mathematics;

/// <summary>Boxes along a polyline, for trail-shaped attacks.</summary>
public static partial class HitChecker
{
    /// <summary>The trail's points now, oldest first, each point equal to the last one kept left out; empty without a trail.</summary>
    public static Vector3[] GetTrailRendererCurve(Engine.TrailRenderer? trail)
    {
        if (trail is null) return [];
        var points = new Vector3[trail.PositionCount];
        int count = trail.GetPositions(points);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (kept > 0 && Vectors.Approximately(points[i], points[kept - 1])) continue;
            points[kept++] = points[i];
        }
        if (kept < points.Length) Array.Resize(ref points, kept);
        return points;
    }

    /// <summary>
    /// Fills <see cref="TrailCurveBoxes"/> (and returns it) with boxes covering the polyline: one per run of points,
    /// centred at the run's mean, as long as the run and looking along it. A run closes when the bend from its first
    /// segment to the latest exceeds 2 × atan2(run length / 2, width) degrees.
    /// </summary>
    public static List<CurveBox> ConvertCurve2Box(Vector3[] curve, float curveWidth, float curveHeight)
    {
        TrailCurveBoxes.Clear();
        if (curve is null || curve.Length < 2) return TrailCurveBoxes;
        int start = 0;
        for (int j = 2; j < curve.Length; j++)
        {
            var first = curve[start + 1] - curve[start];
            var latest = curve[j] - curve[j - 1];
            float length = Vector3.Distance(curve[start], curve[j]);
            float limit = 2f * MathF.Atan2(length / 2f, curveWidth) * Mathf.Rad2Deg;
            if (Vectors.Angle(first, latest) <= limit) continue;
            AddRun(curve, start, j - 1, curveWidth, curveHeight);
            start = j - 1;
        }
        AddRun(curve, start, curve.Length - 1, curveWidth, curveHeight);
        return TrailCurveBoxes;
    }

    static void AddRun(Vector3[] curve, int first, int last, float width, float height)
    {
        var along = curve[last] - curve[first];
        if (along.LengthSquared() <= 0f) return;
        var mean = Vector3.Zero;
        for (int i = first; i <= last; i++) mean += curve[i];
        mean /= last - first + 1;
        TrailCurveBoxes.Add(new CurveBox(mean, new Vector3(width, height, along.Length()), Rotations.LookRotation(along)));
    }
}
