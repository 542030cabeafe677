using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Orvel;

/// <summary>
/// A development drawer with a colour stack: every shape is turned into vertices by <see cref="MathUtility"/>
/// and drawn as lines through <see cref="DrawLine(Vector3, Vector3)"/>. The overloads taking a colour or a bare
/// position are placeholders that draw nothing.
/// </summary>
public abstract class DrawUtility
{
    public static readonly Color defualtColor = Color.White;

    /// <summary>Shared overlay-line drawer.</summary>
    public static readonly GizmosDrawer G = new();

    /// <summary>Shared timed-line drawer.</summary>
    public static readonly DebugDrawer D = new();

    private static readonly Matrix4x4 QuarterTurnY = Matrix4x4.CreateFromQuaternion(Rotations.Euler(0f, 90f, 0f));
    private static readonly float ArrowSide = MathF.Sin(30f * MathF.PI / 180f);
    private static readonly float ArrowBack = MathF.Cos(30f * MathF.PI / 180f);

    private readonly Stack<Color> _colorStack = new();
    private Color _color;

    /// <summary>Points per full circle for circles, arcs and capsules.</summary>
    public int subdivide = 30;
    public bool fillPolygon;
    public bool useFillPolygonOutline = true;

    public abstract void DrawLine(Vector3 start, Vector3 end);

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Fills a polygon; line drawers cannot, so the base does nothing.</summary>
    public virtual void FillPolygon(Vector3[] vertices) => ArgumentNullException.ThrowIfNull(vertices);

    public virtual void DrawSphere(float radius, Matrix4x4 matrix)
    {
    }

    /// <summary>White with the alpha of the current colour.</summary>
    public Color outlineColor => new(1f, 1f, 1f, color.A);

    public void PushColor(Color c)
    {
        _colorStack.Push(color);
        color = c;
    }

    public void PopColor() => color = _colorStack.TryPop(out var previous) ? previous : defualtColor;

    public void ClearColor()
    {
        _colorStack.Clear();
        color = defualtColor;
    }

    /// <summary>Joins consecutive vertices.</summary>
    public void DrawLines(Vector3[] vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        for (int i = 1; i < vertices.Length; i++)
            DrawLine(vertices[i - 1], vertices[i]);
    }

    /// <summary>A closed outline; filled (with a white outline when asked) while <see cref="fillPolygon"/> is set.</summary>
    public void DrawPolygon(Vector3[] vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (!fillPolygon)
        {
            DrawOutline(vertices);
            return;
        }
        FillPolygon(vertices);
        if (!useFillPolygonOutline)
            return;
        PushColor(outlineColor);
        DrawOutline(vertices);
        PopColor();
    }

    /// <summary>Transforms the caller's vertices in place, then draws them.</summary>
    public void DrawPolygon(Vector3[] vertices, Matrix4x4 matrix)
    {
        MathUtility.TransformAll(vertices, matrix);
        DrawPolygon(vertices);
    }

    public void DrawBox(Vector3 size, Matrix4x4 matrix) => DrawBoxFaces(MathUtility.CalcBoxVertex(size, matrix));

    public void DrawBox(Vector3 size, Matrix4x4 matrix, Quaternion rotation) =>
        DrawBoxFaces(MathUtility.CalcBoxVertex(size, matrix, rotation));

    /// <summary>Three lines through the origin: up-down, left-right, forward-back.</summary>
    public void DrawCross(float size, Matrix4x4 matrix)
    {
        float h = size / 2f;
        var points = MathUtility.TransformAll(
        [
            new(0f, h, 0f), new(0f, -h, 0f),
            new(-h, 0f, 0f), new(h, 0f, 0f),
            new(0f, 0f, h), new(0f, 0f, -h),
        ], matrix);
        DrawLine(points[0], points[1]);
        DrawLine(points[2], points[3]);
        DrawLine(points[4], points[5]);
    }

    /// <summary>The shaft and two heads in perpendicular planes, each side <paramref name="size"/> long and 30 degrees off the shaft.</summary>
    public void DrawArrow(Vector3 start, Vector3 end, float size)
    {
        var rotation = Rotations.FromToRotation(Vectors.Up, end - start);
        var matrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(end);
        float side = size * ArrowSide;
        float back = -size * ArrowBack;
        DrawLine(start, end);
        DrawLines(MathUtility.TransformAll([new(side, back, 0f), Vector3.Zero, new(-side, back, 0f)], matrix));
        DrawLines(MathUtility.TransformAll([new(0f, back, side), Vector3.Zero, new(0f, back, -side)], matrix));
    }

    public void DrawRect(Vector2 size, Matrix4x4 matrix) => DrawPolygon(MathUtility.CalcRectVertex(size, matrix));

    public void DrawRect(Vector3 position, Vector2 size, Vector3 angle, Vector3 scale) =>
        DrawRect(size, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(angle))
            * Matrix4x4.CreateTranslation(position));

    public void DrawCircle(float radius, Matrix4x4 matrix) =>
        DrawPolygon(MathUtility.CalcCircleVertex(radius, matrix, subdivide));

    public void DrawArc(float radius, float angle, float rotation, Matrix4x4 matrix) =>
        DrawPolygon(MathUtility.CalcArcVertex(radius, angle, rotation, matrix, true, subdivide));

    public void DrawArc(Vector3 position, float radius, float angle, float rotation) =>
        DrawArc(radius, angle, rotation, Matrix4x4.CreateTranslation(position));

    public void DrawCapsule2D(float height, float radius, Matrix4x4 matrix) =>
        DrawPolygon(MathUtility.CalcCapsuleVertex2D(height, radius, matrix, subdivide));

    /// <summary>Two crossed rectangles of width 2 × radius.</summary>
    public void DrawCylinder(float height, float radius, Matrix4x4 matrix)
    {
        var size = new Vector2(2f * radius, height);
        DrawRect(size, matrix);
        DrawRect(size, QuarterTurnY * matrix);
    }

    /// <summary>Two crossed capsule outlines; the height is at least the width.</summary>
    public void DrawCapsule(float height, float radius, Matrix4x4 matrix)
    {
        height = MathF.Max(height, 2f * radius);
        DrawCapsule2D(height, radius, matrix);
        DrawCapsule2D(height, radius, QuarterTurnY * matrix);
    }

    /// <summary>A capsule from <paramref name="lowPos"/> to <paramref name="highPos"/> around their midpoint.</summary>
    public void DrawCapsule(Vector3 lowPos, Vector3 highPos, float radius)
    {
        var axis = highPos - lowPos;
        var matrix = Matrix4x4.CreateFromQuaternion(Rotations.FromToRotation(Vectors.Up, axis))
            * Matrix4x4.CreateTranslation((lowPos + highPos) / 2f);
        DrawCapsule(axis.Length(), radius, matrix);
    }

    public void DrawCapture(Vector3 point1, Vector3 point2, float radius) => DrawCapsule(point1, point2, radius);

    public void DrawArc3D(float radius, float height, float angle, Matrix4x4 matrix) =>
        DrawLines(MathUtility.CalcArcVertex3D(radius, height, angle, matrix));

    public void DrawAnnulus(float innerRadius, float outterRadius, float height, Matrix4x4 matrix) =>
        DrawLines(MathUtility.CalcAnnulusVertex(innerRadius, outterRadius, height, matrix));

    /// <summary>
    /// The camera's view frustum over viewRect (a part of its viewport in 0..1 units) cut at the distance from the
    /// camera to target: the four corners (bottom-left, top-left, top-right, bottom-right) outlined in color, each
    /// joined to the camera.
    /// </summary>
    public void DrawCameraFrustumCorners(Camera camera, Rect viewRect, Vector3 target, Color color)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 eye = camera.Transform.Position;
        float depth = Vector3.Distance(eye, target);
        Vector3[] corners =
        [
            camera.ViewportToWorldPoint(new Vector3(viewRect.XMin, viewRect.YMin, depth)),
            camera.ViewportToWorldPoint(new Vector3(viewRect.XMin, viewRect.YMax, depth)),
            camera.ViewportToWorldPoint(new Vector3(viewRect.XMax, viewRect.YMax, depth)),
            camera.ViewportToWorldPoint(new Vector3(viewRect.XMax, viewRect.YMin, depth)),
        ];
        PushColor(color);
        DrawOutline(corners);
        foreach (var corner in corners)
            DrawLine(eye, corner);
        PopColor();
    }

    public void DrawLine(Vector3 start, Vector3 end, Color color)
    {
    }

    public void DrawLines(Vector3[] vertices, Color color)
    {
    }

    public void DrawPolygon(Vector3[] vertices, Color color)
    {
    }

    public void DrawPolygon(Vector3[] vertices, Matrix4x4 matrix, Color color)
    {
    }

    public void DrawBox(Vector3 position, Vector3 size, Color color)
    {
    }

    public void DrawBox(Vector3 position, Vector3 size, Quaternion rotation, Color color)
    {
    }

    public void DrawSphere(Vector3 position, float radius, Color color)
    {
    }

    public void DrawCross(Vector3 position, float size, Color color)
    {
    }

    public void DrawArc(Vector3 position, float radius, float angle, float rotation, Color color)
    {
    }

    public void DrawRect(Vector3 position, Vector2 size, Vector3 angle, Vector3 scale, Color color)
    {
    }

    public void DrawRect(Vector3 position, Vector2 size)
    {
    }

    public void DrawRect(Vector3 position, Vector2 size, Color color)
    {
    }

    public void DrawRect(Rect rect, Color color)
    {
    }

    public void DrawCircle(Vector3 position, float radius)
    {
    }

    public void DrawCircle(Vector3 position, float radius, Color color)
    {
    }

    public void DrawCapsule(Vector3 lowPos, Vector3 highPos, float radius, Color color)
    {
    }

    public void DrawCapsule(float height, float radius, Matrix4x4 matrix, Color color)
    {
    }

    private void DrawOutline(Vector3[] vertices)
    {
        if (vertices.Length < 2)
            return;
        DrawLines(vertices);
        if (vertices.Length > 2)
            DrawLine(vertices[^1], vertices[0]);
    }

    private void DrawBoxFaces(Vector3[] corners)
    {
        var faces = MathUtility.GetBoxSurfaceIndex();
        for (int f = 0; f < faces.Length; f += 4)
            DrawPolygon([corners[faces[f]], corners[faces[f + 1]], corners[faces[f + 2]], corners[faces[f + 3]]]);
    }
}
