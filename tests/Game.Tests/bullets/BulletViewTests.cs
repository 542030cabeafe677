/*
 * Checks that what is drawn follows the bullet's logic position: first the smoother on plain
 * numbers, then the view of a flying bullet. Flying fires a bullet in a straight track, and the
 * tests compare its scene transform with its logic position after whole logic steps or after
 * half-length frames. The last test checks that view and collider work comes before the bullet's
 * own move within a step.
 */
using System.Numerics;
using Bullets;
using Engine;

namespace Game.Tests.Bullets;

public sealed class WeightAverageTests
{
    /// <summary>
    /// History holds results, not raw samples. In the last Medium row the third result is 3.5, so
    /// the fourth weighs 3, 3.5 and 12 by 1/6, 1/2 and 1/3: 0.5 + 1.75 + 4 = 6.25. Raw samples 6, 6
    /// and 12 would give 8.
    /// </summary>
    [Theory]
    [InlineData(WeightAverageType.Medium, new[] { 1f, 1f, 1f }, new[] { 1f, 1f, 1f })]
    [InlineData(WeightAverageType.Medium, new[] { 0f, 6f, 6f }, new[] { 0f, 3f, 3.5f })]
    [InlineData(WeightAverageType.Slow, new[] { 0f, 6f, 6f }, new[] { 0f, 3f, 2f })]
    [InlineData(WeightAverageType.Fast, new[] { 0f, 6f, 6f }, new[] { 0f, 3f, 4f })]
    [InlineData(WeightAverageType.Medium, new[] { 0f, 6f, 6f, 12f }, new[] { 0f, 3f, 3.5f, 6.25f })]
    public void The_smoother_weights_the_last_three_smoothed_samples(WeightAverageType type, float[] samples, float[] expected)
    {
        var average = new WeightAverageVector3(type);

        // The call passes None, so the type given to the constructor decides the weights.
        var results = samples.Select(s => average.GetWeightAverage(new Vector3(s, 0f, 0f), WeightAverageType.None).X).ToArray();

        Assert.Equal(expected, results);
        Assert.Equal(samples.Length >= 3, average.IsFull());
    }
}

public sealed class BulletViewTests : IDisposable
{
    readonly BulletWorld world = new();
    readonly Player hero;

    public BulletViewTests()
    {
        hero = world.Add<Player>(0f, -20f);
    }

    public void Dispose() => world.Dispose();

    Bullet Flying(float speed)
    {
        BulletWorld.Config(5001, 4, 300, false, new TrackLineConfig { Speed = speed });
        var bullet = world.Fire(hero, 5001, hero.NodeID);
        world.Join();
        return bullet;
    }

    [Fact]
    public void A_frame_of_a_logic_step_puts_the_view_on_the_logic_position()
    {
        var bullet = Flying(30f);
        world.Steps(3);

        Assert.True(Vector3.Distance(bullet.transform!.Position, bullet.LastPos - bullet.CurVelocity) < 1e-4f);
        // Speed 30 per second over a step of 1/30 s is 1, so CurVelocity is the movement per step.
        Assert.Equal(1f, bullet.CurVelocity.Length(), 3);
    }

    [Fact]
    public void At_sixty_frames_the_view_moves_smoothly_behind_the_bullet()
    {
        var bullet = Flying(30f);
        var host = EngineHost.Current!;
        var views = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            host.Step(1f / 60f);
            views.Add(bullet.transform!.Position.Z);
        }

        // The bullet advances 1 every second frame, so an unsmoothed view would alternate between
        // 0 and 1; the range rules out both. The first four moves are left out while the smoothing
        // settles.
        var moves = views.Zip(views.Skip(1), (a, b) => b - a).Skip(4).ToList();
        Assert.All(moves, m => Assert.InRange(m, 0.05f, 0.95f));
        Assert.True(bullet.Position.Z - views[^1] < 2.5f);
    }

    [Fact]
    public void The_view_and_body_work_runs_before_the_frame_whatever_slots_the_parts_took()
    {
        // Free a run of logic slots, so the bullet's parts reuse them in an order unlike their attach order.
        var spares = Enumerable.Range(0, 8).Select(_ => new IBulletComponent()).ToList();
        foreach (var spare in spares) GameLoop.AddChild(null, spare);
        // The spares must join before they are removed, and the removal needs a frame too, or no
        // slots would be taken and freed.
        world.Join();
        foreach (var spare in spares) GameLoop.RemoveChild(null, spare);
        world.Join();
        var config = BulletWorld.Config(5001, 2, 300, false, new TrackLineConfig { Speed = 30f });
        config.frames[0].bodyRanges.AddRange(BulletWorld.Sphere(0.3f));
        var bullet = world.Fire(hero, 5001, hero.NodeID);
        var colliders = bullet.sceneObject!.GetComponentInChildren<BodyColliders>(true)!;
        world.Join();

        var view = bullet.GetChild<BulletMoveViewComponent>()!;
        var starts = new List<Vector3>();
        var volumes = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            var before = bullet.Position;
            world.Step();
            // mLastPos equals the position before the step only if the view part ran before the
            // bullet moved; otherwise it would be off by 1.
            starts.Add(view.mLastPos - before);
            // No frame has been played before the first step, so the list may still be empty and
            // the result is false.
            volumes.Add(colliders.mSphereColliderList.Count > 0 && colliders.mSphereColliderList[0].Enabled);
        }

        Assert.All(starts, d => Assert.True(d.LengthSquared() < 1e-8f));
        // The volume follows the frame played before the step: frame 0 has it, frame 1 not.
        Assert.Equal([false, true, false, true], volumes);
    }
}
