/*
 * Checks which points a trail keeps and how trails and lines become ribbon geometry. The trail
 * tests move an object, step the host so that the trail can take a point, and read the points back
 * oldest first through Points. They cover spacing, ageing, clearing, the order relative to late
 * updates and the fixed capacity. RibbonBuilder is used in two stages: a trail or line is added
 * first, then Build creates vertices for a camera position.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Rendering.Particles;

[Collection("Engine")]
public sealed class TrailTests
{
    static TrailRenderer NewTrail(float time = 1f, float minDistance = 0.5f)
    {
        var trail = new SceneObject("Spark").AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        return trail;
    }

    static Vector3[] Points(TrailRenderer trail)
    {
        var points = new Vector3[trail.PositionCount];
        trail.GetPositions(points);
        return points;
    }

    /// <summary>
    /// Distance is measured from the last point kept, not from the last frame. In the first row 0.2
    /// and 0.4 are too close to 0, 0.6 is kept, 0.7 is only 0.1 further on, and 1.2 is kept. In the
    /// last row 0.49 falls short, but 0.98 is far enough from 0.
    /// </summary>
    [Theory]
    // x positions per frame; points kept
    [InlineData(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.7f, 1.2f }, new[] { 0f, 0.6f, 1.2f })]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 0f })]
    [InlineData(new[] { 0f, 1f, 2f, 3f }, new[] { 0f, 1f, 2f, 3f })]
    [InlineData(new[] { 0f, 0.49f, 0.98f }, new[] { 0f, 0.98f })]
    public void Points_are_taken_only_past_the_minimum_distance_oldest_first(float[] xs, float[] kept)
    {
        using var test = TestHost.Create();
        var trail = NewTrail(time: 10f);
        foreach (float x in xs)
        {
            trail.Transform.Position = new Vector3(x, 0f, 0f);
            test.Step(0.1f);
        }
        Assert.Equal(kept.Select(x => new Vector3(x, 0f, 0f)), Points(trail));
        Assert.Equal(new Vector3(kept[0], 0f, 0f), trail.GetPosition(0));
    }

    [Fact]
    public void Points_are_dropped_after_the_trail_time()
    {
        using var test = TestHost.Create();
        var trail = NewTrail(time: 0.25f, minDistance: 0.1f);
        for (int i = 0; i < 6; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            test.Step(0.1f);
        }
        // Taken at 0.1 .. 0.6 s; at 0.6 s only those younger than 0.25 s remain.
        Assert.Equal([new Vector3(3, 0, 0), new Vector3(4, 0, 0), new Vector3(5, 0, 0)], Points(trail));
        // Turning emission off does not remove points. They go on ageing, and three steps of 0.1 s
        // take the youngest past the 0.25 s limit.
        trail.Emitting = false;
        test.StepFrames(3, 0.1f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Points_are_taken_after_late_updates_move_the_object()
    {
        using var test = TestHost.Create();
        var trail = NewTrail(time: 10f, minDistance: 0.1f);
        var mover = trail.SceneObject.AddComponent<LateMover>();
        test.StepFrames(3, 0.1f);
        // The object starts at 0 and moves in LateUpdate. A first point at 1 shows that the trail
        // samples after that move; sampling earlier would put 0 first.
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0)], Points(trail));
        Assert.Equal(3, mover.Moves);
    }

    sealed class LateMover : Component
    {
        public int Moves;

        protected override void LateUpdate()
        {
            Moves++;
            Transform.Position += Vector3.UnitX;
        }
    }

    [Fact]
    public void After_clear_a_teleport_leaves_no_segment()
    {
        using var test = TestHost.Create();
        var trail = NewTrail(time: 10f, minDistance: 0.1f);
        trail.Transform.Position = Vector3.Zero;
        test.Step();
        trail.Transform.Position = Vector3.UnitX;
        test.Step();
        // Clear must also break the link to the last position, or the jump from 1 to 50 would be
        // drawn as a long streak.
        trail.Clear();
        trail.Transform.Position = new Vector3(50f, 0f, 0f);
        test.Step();
        Assert.Equal([new Vector3(50f, 0f, 0f)], Points(trail));
        var ribbon = new RibbonBuilder();
        ribbon.AddTrail(trail);
        // The trail has one point, and a strip needs at least two, so the builder adds nothing.
        Assert.Equal(0, ribbon.PointCount);
    }

    [Fact]
    public void A_full_ring_drops_the_oldest()
    {
        using var test = TestHost.Create();
        var trail = NewTrail(time: 1000f, minDistance: 0.1f);
        // Five points more than fit. The points at 0 to 4 are overwritten, which leaves x = 5 as
        // the oldest and steps - 1 as the newest. The trail time of 1000 s rules out ageing as the
        // cause.
        int steps = TrailRenderer.Capacity + 5;
        for (int i = 0; i < steps; i++)
        {
            trail.Transform.Position = new Vector3(i, 0f, 0f);
            test.Step(0.01f);
        }
        Assert.Equal(TrailRenderer.Capacity, trail.PositionCount);
        Assert.Equal(new Vector3(5f, 0f, 0f), trail.GetPosition(0));
        Assert.Equal(new Vector3(steps - 1, 0f, 0f), trail.GetPosition(trail.PositionCount - 1));
    }

    /// <summary>
    /// A loop repeats the first position at the end to close the strip, so two positions give three
    /// ribbon points.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void A_line_ribbon_faces_the_camera_with_its_width(bool loop, int points)
    {
        var ribbon = new RibbonBuilder();
        using var test = TestHost.Create();
        var line = new SceneObject("Beam").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f)]);
        line.WidthMultiplier = 0.5f;
        line.Loop = loop;
        line.ColorGradient = Gradient.Between(Color.Red, Color.Blue);
        ribbon.AddLine(line);
        ribbon.Build(new Vector3(0f, 0f, -10f));

        Assert.Equal(points, ribbon.PointCount);
        // Vertices come in pairs, one on each side of a ribbon point, so the first two belong to
        // the start of the line and the last two to its end.
        var v = ribbon.Vertices;
        // Seen from -z the strip spreads along y, half the width each side, the colour running first to last.
        Assert.Equal(0.5f, Vector3.Distance(v[0].Position, v[1].Position), 4);
        Assert.Equal(0f, v[0].Position.Z, 4);
        Assert.Equal(0.25f, MathF.Abs(v[0].Position.Y), 4);
        Assert.Equal(Color.Red, v[0].Color);
        // Holds for the loop as well: the closing point lies at the first position but takes the
        // last colour, because the gradient runs along the whole strip.
        Assert.Equal(Color.Blue, v[^1].Color);
        // The middle of the last pair lies on the centre line, which cancels the width and gives
        // back the end position.
        var end = (v[^2].Position + v[^1].Position) * 0.5f;
        Assert.Equal(loop ? line.GetPosition(0) : line.GetPosition(1), end);
    }
}
