/*
 * Checks debug drawing: timed lines through DebugDraw and overlay shapes through Gizmos, both read
 * back from the host's DebugDrawing. The lifetime tests plug DrawProbe in as the backend, since it
 * sees the lists at the moment of drawing, before the frame's end empties them. The shape tests
 * step no frame and read the overlay lines straight after the draw call. DebugDraw and Gizmos are
 * static, so a host must exist before they are called, and the shared xUnit collection keeps these
 * tests from running in parallel with others in it.
 */
using System.Numerics;
using Engine.Debug;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.Debugging;

[Collection("Engine")]
public sealed class DebugDrawingTests
{
    sealed class DrawProbe : Engine.Backends.IEngineBackend
    {
        /// <summary>
        /// Holds one entry per draw, so the index is the frame number; the colour list below runs
        /// on across frames without a break between them.
        /// </summary>
        public readonly List<int> TimedLinesAtDraw = new();
        public readonly List<Color> OverlayColorsAtDraw = new();
        public EngineHost? Host;

        public void Attach(EngineHost host) => Host = host;
        public void PollInput(InputState input) { }

        public void Draw()
        {
            // Relies on Attach having stored the host before the first draw.
            TimedLinesAtDraw.Add(Host!.DebugDrawing.TimedLines.Length);
            foreach (var line in Host.DebugDrawing.OverlayLines) OverlayColorsAtDraw.Add(line.Color);
        }

        public void Detach() { }
    }

    [Fact]
    public void TimedLinesStayForTheirDurationAndOneFrameLinesForOneDraw()
    {
        var backend = new DrawProbe();
        using var test = TestHost.Create(o => o with { Backend = backend });

        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 0.25f);
        DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.Blue);
        // Red lasts 0.25 s against steps of 0.1 s, so it is still present at the third draw and
        // gone at the fourth; blue, given no duration, adds to the first draw alone. That gives 2,
        // 1, 1, 0.
        test.StepFrames(4, 0.1f);

        Assert.Equal([2, 1, 1, 0], backend.TimedLinesAtDraw);
        Assert.Equal(0, DebugDraw.Lines.Length);
    }

    [Fact]
    public void OverlayLinesTakeTheCurrentColourAndLastOneFrame()
    {
        var backend = new DrawProbe();
        using var test = TestHost.Create(o => o with { Backend = backend });

        Assert.Equal(Color.White, Gizmos.Color);
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);
        Gizmos.Color = Color.Green;
        Gizmos.DrawLine(Vector3.Zero, Vector3.UnitY);
        // Goes to the box list, not the line list, so it adds no third colour to what the probe
        // records.
        Gizmos.DrawCube(Vector3.Zero, Vector3.One);
        Assert.Equal(Color.Green, test.Host.DebugDrawing.OverlayBoxes[0].Color);
        test.StepFrames(2);

        // Two frames ran but two colours were recorded in total, so the second draw saw no overlay
        // lines. White comes first because a line keeps the colour that was current when it was
        // drawn.
        Assert.Equal([Color.White, Color.Green], backend.OverlayColorsAtDraw);
        Assert.Equal(0, test.Host.DebugDrawing.OverlayBoxes.Length);
        Assert.Equal(Color.Green, Gizmos.Color);
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends; a segment of zero length counts as the
    /// point a, which avoids dividing by zero. With a = (0,0,0), b = (0,2,0), p = (1,3,0), t is
    /// 6/4, clamped to 1, and the distance is about 1.414.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Away from the origin and turned on three axes, so a shape that ignored its centre or
    /// rotation would miss its surface.
    /// </summary>
    static readonly Vector3 Centre = new(2, 1, -3);
    static readonly Quaternion Turn = Rotations.Euler(20, 35, 10);

    // name, what to draw, the distance of a point from the shape's surface (0 on it)
    public static TheoryData<string, Action, Func<Vector3, float>> WireShapes => new()
    {
        { "box", static () => Gizmos.DrawWireBox(Centre, Turn, new Vector3(2, 4, 6)), static p =>
            {
                // Undoes the box's pose, then folds the eight corners into one by symmetry, so the
                // size (2, 4, 6) needs just the half sizes 1, 2 and 3.
                var local = Vector3.Abs(Vector3.Transform(p - Centre, Quaternion.Inverse(Turn)));
                // On an edge: two of the three coordinates sit on a face.
                var off = new[] { MathF.Abs(local.X - 1), MathF.Abs(local.Y - 2), MathF.Abs(local.Z - 3) };
                Array.Sort(off);
                // The middle value is 0 once two coordinates lie on faces, and the second term
                // adds any overshoot past the box. Local (1, 2, 5) has gaps 0, 0, 2, so the first
                // term is 0, but 5 - 3 still gives 2.
                return off[1] + Math.Max(0f, Math.Max(local.X - 1, Math.Max(local.Y - 2, local.Z - 3)));
            } },
        { "sphere", static () => Gizmos.DrawWireSphere(Centre, 1.5f), static p => MathF.Abs(Vector3.Distance(p, Centre) - 1.5f) },
        { "capsule", static () => Gizmos.DrawWireCapsule(Centre, Centre + new Vector3(1, 3, 0), 0.5f), static p => MathF.Abs(DistanceToSegment(p, Centre, Centre + new Vector3(1, 3, 0)) - 0.5f) },
        { "circle", static () => Gizmos.DrawWireCircle(Centre, new Vector3(0, 2, 1), 2f), static p =>
            MathF.Abs(Vector3.Distance(p, Centre) - 2f) + MathF.Abs(Vector3.Dot(p - Centre, Vector3.Normalize(new Vector3(0, 2, 1)))) },
    };

    /// <summary>
    /// Line ends are tested, not middles, because a straight piece of a round shape cuts inside the
    /// curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(WireShapes))]
    public void Every_wire_line_ends_on_the_surface_of_its_shape(string shape, Action draw, Func<Vector3, float> offSurface)
    {
        using var test = TestHost.Create();

        draw();

        var lines = test.Host.DebugDrawing.OverlayLines.ToArray();
        // Without a lower bound, a shape that drew nothing would pass the loop below.
        Assert.True(lines.Length >= 12, shape);
        foreach (var line in lines)
        {
            Assert.True(offSurface(line.Start) < 1e-3f, shape + " " + line.Start);
            Assert.True(offSurface(line.End) < 1e-3f, shape + " " + line.End);
        }
        if (shape == "box") Assert.Equal(12, lines.Length);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-120f)]
    [InlineData(30f)]
    public void An_arc_runs_from_its_start_direction_to_the_turn_of_its_angle(float angle)
    {
        using var test = TestHost.Create();
        var normal = Vectors.Up;
        var from = new Vector3(1, 0.5f, 0); // off the plane: projected onto it

        Gizmos.DrawWireArc(Centre, normal, from, angle, 3f);

        var lines = test.Host.DebugDrawing.OverlayLines.ToArray();
        // Dropping the part of the start direction along the normal leaves Vectors.Right; the full
        // radius of 3 shows it is also brought back to unit length.
        MathAssert.Near(Centre + Vectors.Right * 3f, lines[0].Start, 1e-4f);
        MathAssert.Near(Centre + Vector3.Transform(Vectors.Right, Rotations.AngleAxis(angle, normal)) * 3f, lines[^1].End, 1e-4f);
        // Exact equality: neighbouring pieces must share the same point, leaving no gap.
        for (int i = 1; i < lines.Length; i++) Assert.Equal(lines[i - 1].End, lines[i].Start);
        Assert.All(lines, l => Assert.Equal(Centre.Y, l.End.Y, 4));
    }
}
