/*
 * Exercises DrawUtility through a subclass that records lines instead of rendering them. Shape
 * methods generate vertices and end in the virtual two-point DrawLine, so the recorded count,
 * order, end points and colour show what a shape produced. The tests also cover the colour stack,
 * the fill and outline switches, and the overloads that produce no lines. Lines and Fills
 * accumulate over a drawer's life, so a test that draws several shapes clears Lines in between or
 * allows for the running total.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Orvel.Tests.Drawing;

public class DrawUtilityTests
{
    private sealed class RecordingDrawer : DrawUtility
    {
        /// <summary>
        /// Stores the colour in force at the moment of the call, which reveals temporary colour
        /// changes that are undone before the shape method returns.
        /// </summary>
        public readonly List<(Vector3 Start, Vector3 End, Color Color)> Lines = [];
        public int Fills;

        public override void DrawLine(Vector3 start, Vector3 end) => Lines.Add((start, end, color));

        public override void FillPolygon(Vector3[] vertices)
        {
            // The base call comes first so that its null check still throws; Fills then counts
            // calls that got past it.
            base.FillPolygon(vertices);
            Fills++;
        }
    }

    [Fact]
    public void A_new_drawer_starts_transparent_and_pops_to_white()
    {
        var drawer = new RecordingDrawer();
        Assert.Equal(Color.Clear, drawer.color);

        // Nothing has been pushed, so the pop falls back to white and not to the initial
        // transparent colour.
        drawer.PopColor();
        Assert.Equal(Color.White, drawer.color);
    }

    [Fact]
    public void Colour_stack_restores_in_reverse_order_and_clears_to_white()
    {
        // Blue is assigned, not pushed. The first push saves it, so two pops lead from green to
        // red and then back to blue.
        var drawer = new RecordingDrawer { color = Color.Blue };
        drawer.PushColor(Color.Red);
        drawer.PushColor(Color.Green);

        drawer.PopColor();
        Assert.Equal(Color.Red, drawer.color);
        drawer.PopColor();
        Assert.Equal(Color.Blue, drawer.color);

        drawer.PushColor(Color.Red);
        drawer.ClearColor();
        Assert.Equal(Color.White, drawer.color);
        // ClearColor also emptied the stack: had the saved blue survived, this pop would bring it
        // back.
        drawer.PopColor();
        Assert.Equal(Color.White, drawer.color);
    }

    [Fact]
    public void Outline_colour_is_white_with_the_current_alpha()
    {
        var drawer = new RecordingDrawer { color = new Color(0.2f, 0.4f, 0.6f, 0.3f) };

        Assert.Equal(new Color(1f, 1f, 1f, 0.3f), drawer.outlineColor);
    }

    [Fact]
    public void Polygon_with_a_matrix_moves_the_callers_vertices()
    {
        var drawer = new RecordingDrawer();
        Vector3[] vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)];

        // The matrix is applied in place, so a caller that reuses the array for a second call
        // would transform it twice.
        drawer.DrawPolygon(vertices, Matrix4x4.CreateTranslation(1, 0, 0));

        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(1, 1, 0)], vertices);
        Assert.Equal(3, drawer.Lines.Count);
        // The third line closes the polygon, from the last vertex back to the first.
        Assert.Equal((new Vector3(1, 1, 0), new Vector3(1, 0, 0)), (drawer.Lines[2].Start, drawer.Lines[2].End));
    }

    [Fact]
    public void Filled_polygons_get_a_white_outline_only_when_asked()
    {
        var drawer = new RecordingDrawer { fillPolygon = true, color = Color.Red };
        Vector3[] square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

        drawer.DrawPolygon(square);
        Assert.Equal(1, drawer.Fills);
        Assert.Equal(4, drawer.Lines.Count);
        // The outline takes outlineColor, white with the alpha of red, which is 1; the drawer's
        // own colour is red again afterwards.
        Assert.All(drawer.Lines, l => Assert.Equal(Color.White, l.Color));
        Assert.Equal(Color.Red, drawer.color);

        drawer.useFillPolygonOutline = false;
        drawer.DrawPolygon(square);
        Assert.Equal(2, drawer.Fills);
        // The total stays at 4 because the second polygon was filled without an outline.
        Assert.Equal(4, drawer.Lines.Count);
    }

    [Fact]
    public void Missing_vertex_arrays_are_errors()
    {
        var drawer = new RecordingDrawer();

        Assert.Throws<ArgumentNullException>(() => drawer.DrawLines(null!));
        Assert.Throws<ArgumentNullException>(() => drawer.FillPolygon(null!));
    }

    [Fact]
    public void Shapes_draw_their_generated_outlines()
    {
        var drawer = new RecordingDrawer();

        drawer.DrawBox(Vector3.One, Matrix4x4.Identity);
        // Six faces of four edges give 24 lines, so each of the box's 12 edges is drawn twice,
        // once for either face that shares it.
        Assert.Equal(24, drawer.Lines.Count);

        drawer.Lines.Clear();
        drawer.DrawCross(2f, Matrix4x4.CreateTranslation(0, 5, 0));
        // Size 2 is the full arm length, so the arms reach 1 to either side of (0, 5, 0), in the
        // order y, x, z.
        Assert.Equal([(new Vector3(0, 6, 0), new Vector3(0, 4, 0)), (new Vector3(-1, 5, 0), new Vector3(1, 5, 0)),
            (new Vector3(0, 5, 1), new Vector3(0, 5, -1))], drawer.Lines.Select(l => (l.Start, l.End)));

        drawer.Lines.Clear();
        drawer.subdivide = 12;
        drawer.DrawCircle(1f, Matrix4x4.Identity);
        Assert.Equal(12, drawer.Lines.Count);

        drawer.Lines.Clear();
        drawer.DrawCylinder(2f, 1f, Matrix4x4.Identity);
        // Subdivide is still 12 here, yet the cylinder yields 8 lines, so its count does not match
        // the circle's.
        Assert.Equal(8, drawer.Lines.Count);
    }

    [Fact]
    public void Arrow_heads_sit_at_the_end_and_point_back_along_the_shaft()
    {
        var drawer = new RecordingDrawer();
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(0, 0, 10);

        drawer.DrawArrow(start, end, 1f);

        // One shaft line comes first, followed by four head lines.
        Assert.Equal(5, drawer.Lines.Count);
        Assert.Equal((start, end), (drawer.Lines[0].Start, drawer.Lines[0].End));
        foreach (var (a, b, _) in drawer.Lines.Skip(1))
        {
            // A head line may be recorded in either direction, so the end that is not the tip is
            // picked.
            var back = a == end ? b : a;
            Assert.Equal(1f, Vector3.Distance(back, end), 1e-5f);
            float cos = Vector3.Dot(Vector3.Normalize(back - end), -Vector3.UnitZ);
            // Head lines of length 1 open 30 degrees from the shaft: each free end lies about
            // 0.866 behind the tip and 0.5 to the side.
            Assert.Equal(MathF.Cos(MathF.PI / 6f), cos, 1e-5f);
        }
    }

    [Fact]
    public void Overloads_with_a_colour_or_a_bare_position_draw_nothing()
    {
        var drawer = new RecordingDrawer();

        drawer.DrawLine(Vector3.Zero, Vector3.One, Color.Red);
        drawer.DrawLines([Vector3.Zero, Vector3.One], Color.Red);
        drawer.DrawBox(Vector3.Zero, Vector3.One, Color.Red);
        drawer.DrawCircle(Vector3.Zero, 1f);
        drawer.DrawRect(Vector3.Zero, Vector2.One);
        drawer.DrawCapsule(Vector3.Zero, Vector3.One, 1f, Color.Red);

        // None of these overloads reaches the recorded two-point DrawLine, so calling them leaves
        // the list empty.
        Assert.Empty(drawer.Lines);
    }
}
