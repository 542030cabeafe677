/*
 * Checks the closest-point queries against results found another way. The segment-to-box case runs
 * seeded random trials and compares each exact answer with a dense walk along the segment that
 * uses the point-to-box query. The segment-to-segment case uses a parallel pair whose gap is known
 * by hand.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tests.Mathematics;

namespace Engine.Tests.PhysicsTests;

public class ClosestPointsTests
{
    [Fact]
    public void Segment_to_box_distance_matches_a_dense_search()
    {
        var random = new Engine.Mathematics.Random(7);
        for (int trial = 0; trial < 300; trial++)
        {
            var box = WorldShape.Box(
                new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)),
                random.RotationUniform,
                new Vector3(random.Range(0.1f, 1f), random.Range(0.1f, 1f), random.Range(0.1f, 1f)));
            var a = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            var b = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));

            // SegmentBox returns a squared distance, so the root is taken before comparing it with
            // sampled lengths.
            float exact = MathF.Sqrt(ClosestPoints.SegmentBox(box, a, b, out var onSegment, out var onBox));
            float sampled = float.MaxValue;
            const int Samples = 4000;
            for (int i = 0; i <= Samples; i++)
            {
                var p = Vector3.Lerp(a, b, i / (float)Samples);
                sampled = MathF.Min(sampled, Vector3.Distance(p, ClosestPoints.OnBox(box, p)));
            }
            float step = Vector3.Distance(a, b) / Samples;
            Assert.True(exact <= sampled + 1E-04f, $"trial {trial}: exact {exact} above sampled {sampled}");
            // Moving along the segment changes the distance to the box by no more than the
            // distance moved, so the best sample exceeds the true minimum by less than one step.
            Assert.True(exact >= sampled - step - 1E-04f, $"trial {trial}: exact {exact} below sampled {sampled}");
            MathAssert.Near(exact, Vector3.Distance(onSegment, onBox), 1E-04f);
            // The reported box point lies on the box.
            MathAssert.Near(onBox, ClosestPoints.OnBox(box, onBox), 1E-04f);
        }
    }

    [Fact]
    public void Parallel_segments_meet_at_their_overlap()
    {
        float d = ClosestPoints.SegmentSegment(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(1, 1, 0), new Vector3(3, 1, 0), out var c1, out var c2);
        MathAssert.Near(1f, d);
        MathAssert.Near(1f, Vector3.Distance(c1, c2));
        // Every x from 1 to 2 is equally close, so a range is checked, not one point.
        Assert.InRange(c1.X, 1f - 1E-05f, 2f + 1E-05f);
    }
}
