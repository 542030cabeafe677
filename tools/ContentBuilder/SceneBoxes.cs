/*
 * Turns scene JSON into oriented boxes that can be asked for their extent, their top height at a
 * ground point and their outline on the ground. SceneBoxes.Read walks the object tree depth first,
 * carrying each parent's matrix down, and AddBox turns each solid box collider into a SceneBox.
 * Matrices follow the row-vector order of System.Numerics, so the leftmost factor applies first. A
 * SceneBox answers from its matrix and inverse, and its Footprint is a convex hull of the
 * projected corners, tested against grid-aligned squares by separating axes.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Mathematics;

namespace ContentBuilder;

/// <summary>
/// The solid box colliders of a scene document, each as the map of the unit cube onto its world box. Objects that
/// are inactive (with their children), disabled components and triggers are left out. Collider fields are read in
/// either spelling ("center" or "Center").
/// </summary>
internal static class SceneBoxes
{
    /// <summary>
    /// These come from the same lookup that Layer uses for a layer given by name, so they can be
    /// compared with SceneBox.Layer.
    /// </summary>
    public static readonly int GroundLayer = LayerMask.NameToLayer("Ground");
    public static readonly int WallLayer = LayerMask.NameToLayer("Wall");
    public static readonly int AirWallLayer = LayerMask.NameToLayer("AirWall");

    public static List<SceneBox> Read(byte[] json, string scenePath)
    {
        var boxes = new List<SceneBox>();
        try
        {
            // The boxes hold plain numbers and no JsonElement, so the document can be disposed
            // before the list is returned.
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("objects", out var objects))
            {
                throw new BuildException(scenePath + ": a scene is a JSON object with \"objects\"");
            }
            ReadObjects(objects, Matrix4x4.Identity, boxes, scenePath);
        }
        catch (JsonException e)
        {
            throw new BuildException(scenePath + " is not valid JSON: " + e.Message);
        }
        catch (InvalidOperationException e)
        {
            // System.Text.Json throws this when an element has the wrong kind, such as a string
            // where GetSingle wants a number; here it gains the scene's path.
            throw new BuildException(scenePath + ": " + e.Message);
        }
        return boxes;
    }

    static void ReadObjects(JsonElement objects, Matrix4x4 parent, List<SceneBox> boxes, string scenePath)
    {
        if (objects.ValueKind != JsonValueKind.Array) throw new BuildException(scenePath + ": \"objects\" and \"children\" are arrays");
        foreach (var obj in objects.EnumerateArray())
        {
            // Skipping here also skips the children, which are read at the end of the loop body. A
            // missing "active" counts as active.
            if (obj.TryGetProperty("active", out var active) && active.ValueKind == JsonValueKind.False) continue;
            var position = obj.TryGetProperty("position", out var p) ? Vector(p, Vector3.Zero) : Vector3.Zero;
            var scale = obj.TryGetProperty("scale", out var s) ? Vector(s, Vector3.One) : Vector3.One;
            var rotation = obj.TryGetProperty("rotation", out var r) ? Rotation(r) : Quaternion.Identity;
            // Scale, then rotation, then translation, then the parent: a child at x = 1 under a
            // parent scaled by 2 and placed at x = 10 lands at 1 * 2 + 10 = 12.
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * parent;
            int layer = obj.TryGetProperty("layer", out var l) ? Layer(l) : 0;
            if (obj.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
            {
                foreach (var component in components.EnumerateArray()) AddBox(component, layer, world, boxes);
            }
            if (obj.TryGetProperty("children", out var children)) ReadObjects(children, world, boxes, scenePath);
        }
    }

    static void AddBox(JsonElement component, int layer, Matrix4x4 world, List<SceneBox> boxes)
    {
        if (!component.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() != "BoxCollider") return;
        if (component.TryGetProperty("enabled", out var enabled) && enabled.ValueKind == JsonValueKind.False) return;
        var center = Vector3.Zero;
        var size = Vector3.One;
        if (component.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object)
        {
            if (Field(fields, "isTrigger", "IsTrigger") is { ValueKind: JsonValueKind.True }) return;
            if (Field(fields, "center", "Center") is { } c) center = Vector(c, Vector3.Zero);
            if (Field(fields, "size", "Size") is { } z) size = Vector(z, Vector3.One);
        }
        // The unit cube is sized, then shifted by the centre, then placed in the world: with size
        // 2 and centre 1, the local range -0.5..0.5 becomes -1..1, then 0..2.
        var unit = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * world;
        // A box flattened by a zero size or scale has no inverse, which TopAt needs, so it is left
        // out.
        if (Matrix4x4.Invert(unit, out var inverse)) boxes.Add(new SceneBox(layer, unit, inverse));
    }

    /// <summary>
    /// The capitalised spelling wins when both are present; null means neither is.
    /// </summary>
    static JsonElement? Field(JsonElement fields, string name, string pascalName) =>
        fields.TryGetProperty(pascalName, out var value) || fields.TryGetProperty(name, out value) ? value : null;

    /// <summary>
    /// A value that is not an array of three gives the fallback, but a non-number inside such an
    /// array throws, which Read reports.
    /// </summary>
    static Vector3 Vector(JsonElement json, Vector3 fallback)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != 3) return fallback;
        return new Vector3(json[0].GetSingle(), json[1].GetSingle(), json[2].GetSingle());
    }

    /// <summary>Euler degrees [x, y, z] (turned about z, then x, then y) or a quaternion [x, y, z, w].</summary>
    static Quaternion Rotation(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Array) return Quaternion.Identity;
        // A quaternion is normalised because one of another length would distort the box as well
        // as turn it.
        return json.GetArrayLength() switch
        {
            3 => Rotations.Euler(json[0].GetSingle(), json[1].GetSingle(), json[2].GetSingle()),
            4 => Quaternion.Normalize(new Quaternion(json[0].GetSingle(), json[1].GetSingle(), json[2].GetSingle(), json[3].GetSingle())),
            _ => Quaternion.Identity,
        };
    }

    /// <summary>
    /// An absent layer is 0 in ReadObjects, while a value that is neither a string nor a 32-bit
    /// integer gives -1.
    /// </summary>
    static int Layer(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => LayerMask.NameToLayer(json.GetString()),
        JsonValueKind.Number when json.TryGetInt32(out int index) => index,
        _ => -1,
    };
}

/// <summary>A world box as the map of the unit cube [-0.5, 0.5]^3, with its inverse.</summary>
internal readonly record struct SceneBox(int Layer, Matrix4x4 Unit, Matrix4x4 Inverse)
{
    /// <summary>
    /// Starting from reversed extremes lets the first corner set both. A turned box gets the
    /// axis-aligned bounds around its eight corners.
    /// </summary>
    public void WorldBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var corner in Corners())
        {
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
    }

    /// <summary>The height where a vertical line at (x, z) enters the box from above, or null when it misses the box.</summary>
    public float? TopAt(float x, float z)
    {
        const float above = 1e6f;
        var origin = Vector3.Transform(new Vector3(x, above, z), Inverse);
        // Left unnormalised on purpose: a step of t then stays one world unit downwards, whatever
        // the box's scale.
        var direction = Vector3.TransformNormal(-Vector3.UnitY, Inverse);
        float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            // The line runs parallel to this pair of faces, so it either misses the box or this
            // axis sets no limit; dividing by d would be meaningless.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -0.5f || o > 0.5f) return null;
                continue;
            }
            float t0 = (-0.5f - o) / d, t1 = (0.5f - o) / d;
            // The sign of d decides which face comes first, so the pair is put in order before
            // narrowing the interval.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
        }
        // The line is inside the box only where all three intervals overlap. Equality, a line
        // grazing an edge, still counts as a hit.
        if (enter > leave) return null;
        return Vector3.Transform(origin + direction * enter, Unit).Y;
    }

    /// <summary>The box's shadow on the ground plane.</summary>
    public Footprint Footprint() => ContentBuilder.Footprint.Of(Corners().Select(static c => new Vector2(c.X, c.Z)));

    /// <summary>
    /// The bits of i choose the side on x, y and z: i = 5 gives (0.5, -0.5, 0.5) before the
    /// transform.
    /// </summary>
    IEnumerable<Vector3> Corners()
    {
        for (int i = 0; i < 8; i++)
        {
            yield return Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), Unit);
        }
    }
}

/// <summary>A convex polygon on the ground plane (x, z), counter-clockwise.</summary>
internal sealed class Footprint
{
    /// <summary>
    /// The first point is not repeated at the end. Degenerate input can leave fewer than three
    /// points.
    /// </summary>
    readonly Vector2[] _points;

    Footprint(Vector2[] points)
    {
        _points = points;
    }

    /// <summary>The convex hull of the points.</summary>
    public static Footprint Of(IEnumerable<Vector2> points)
    {
        // An upright box projects its eight corners onto four points, so repeats are dropped; the
        // hull scan below needs this x-then-y order.
        var sorted = points.Distinct().OrderBy(static p => p.X).ThenBy(static p => p.Y).ToArray();
        if (sorted.Length < 3) return new Footprint(sorted);
        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        foreach (var p in sorted) k = Push(hull, k, 2, p);
        // Keeps the return pass from popping the finished lower chain, whose last point also
        // starts the upper one.
        int lower = k + 1;
        for (int i = sorted.Length - 2; i >= 0; i--) k = Push(hull, k, lower, sorted[i]);
        // The return pass ends on the starting point again, so that last entry is cut.
        return new Footprint(hull[..(k - 1)]);
    }

    /// <summary>
    /// Drops earlier points that would make a clockwise or straight turn, so points in the middle
    /// of an edge do not stay. The floor must be at least 2, as two points are read back.
    /// </summary>
    static int Push(Vector2[] hull, int k, int floor, Vector2 p)
    {
        while (k >= floor && Cross(hull[k - 2], hull[k - 1], p) <= 0) k--;
        hull[k] = p;
        return k + 1;
    }

    /// <summary>
    /// Positive when o, a, b turn counter-clockwise: (0,0), (1,0), (1,1) gives 1.
    /// </summary>
    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Whether the interiors of the polygon and the axis-aligned square around (x, z) overlap.</summary>
    public bool OverlapsSquare(float x, float z, float half)
    {
        // Two convex shapes are apart exactly when some edge normal separates them, so the
        // square's two axes are tried first, then the polygon's own.
        if (_points.Length == 0) return false;
        if (!Separated(Vector2.UnitX, x, z, half) && !Separated(Vector2.UnitY, x, z, half))
        {
            for (int i = 0; i < _points.Length; i++)
            {
                var edge = _points[(i + 1) % _points.Length] - _points[i];
                // A single point has itself as neighbour; the zero axis from that edge would
                // always report separation.
                if (edge == Vector2.Zero) continue;
                if (Separated(new Vector2(-edge.Y, edge.X), x, z, half)) return false;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// The axis need not have unit length, since both projections scale alike. Touching counts as
    /// separated: for a square at 0 with half 0.5, a polygon starting at x = 0.5 is apart, one
    /// starting at 0.4 is not.
    /// </summary>
    bool Separated(Vector2 axis, float x, float z, float half)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var p in _points)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        float centre = x * axis.X + z * axis.Y;
        float radius = half * (MathF.Abs(axis.X) + MathF.Abs(axis.Y));
        return max <= centre - radius || min >= centre + radius;
    }
}
