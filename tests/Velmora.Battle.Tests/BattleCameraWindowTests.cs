using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using static Velmora.Tests.Window.BattleCameraStage;

namespace Velmora.Tests.Window;

/// <summary>
/// The sample stage's battle camera in the window: an effect played by id shows where the driven camera projects
/// it while the rig follows a moving cube, a shake moves the picture and gives it back, the passes glow.
/// </summary>
[Collection("Engine")]
public sealed class BattleCameraWindowTests
{
    /// <summary>The PlayEffect row of the hit spark.</summary>
    const int HitSpark = 7001;

    readonly WindowFixture _window;

    public BattleCameraWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>Moves its object along the ground at a fixed velocity on the scaled frame time.</summary>
    sealed class Runner : Component
    {
        public Vector3 Velocity;

        protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    static bool Spark(Color32 c) => c.R > 180 && c.R > c.B + 30 && c.G > 80;

    static bool Red(Color32 c) => c.R > 150 && c.G < 90 && c.B < 90;

    static int Brightness(Color32 c) => c.R + c.G + c.B;

    [Fact]
    public void A_hit_spark_played_by_id_shows_at_the_projected_point_while_the_rig_follows_a_moving_cube()
    {
        _window.Run(ResetStatics);
        var host = _window.CreateHost();
        try
        {
            Open(host);
            var (cube, start) = host.Run(() =>
            {
                // A lane between the west tower and the trigger signs, which draw over what passes behind them.
                var runner = Marker("Runner", PrimitiveMesh.Cube, new Vector3(-5.4f, 0.5f, -14f), 1f, Color.Blue);
                runner.SceneObject.AddComponent<Runner>().Velocity = new Vector3(0f, 0f, 4f);
                CameraFollower.Instance!.SetTarget(runner.Transform, true);
                return (runner.Transform, Camera.Main!.Transform.Position);
            });
            host.StepFrames(60);

            Effect? arrived = null;
            var spot = host.Run(() =>
            {
                var at = cube.Position + new Vector3(0f, 1.5f, 0f);
                EffectEmitter.PlayEffect(HitSpark, 1, null, Vector3.Zero, 1f, at, Quaternion.Identity, 0, null, false, false, e => arrived = e);
                return at;
            });
            for (int i = 0; i < 120 && host.Run(() => arrived is null); i++) host.Step();
            Assert.NotNull(arrived);
            var shot = host.Screenshot();
            Save(shot, "battle-camera-hit-spark");

            // Projected after the frame the picture came from: the pose the driver wrote is the one that drew.
            var (point, aside, body, moved) = host.Run(() =>
            {
                var camera = Camera.Main!;
                return (camera.WorldToScreenPoint(spot), camera.WorldToScreenPoint(spot + new Vector3(4f, 0f, 0f)),
                    camera.WorldToScreenPoint(cube.Position), camera.Transform.Position - start);
            });
            Assert.True(moved.Z > 1f, "the rig followed the cube by " + moved);
            var cubeColour = ScreenAssert.At(shot, body);
            Assert.True(cubeColour.B > cubeColour.R + 100, "the cube at its projected point: " + cubeColour);
            Assert.True(AnyNear(shot, point, 12, Spark), "no spark around " + point + ": " + ScreenAssert.At(shot, point));
            Assert.False(AnyNear(shot, aside, 12, Spark), "a spark away from the play at " + aside);
        }
        finally
        {
            Close(_window, host);
        }
    }

    [Fact]
    public void A_shake_moves_a_marker_on_the_screen_and_puts_it_back_where_it_was()
    {
        _window.Run(ResetStatics);
        var host = _window.CreateHost();
        try
        {
            Open(host);
            host.Run(() => Marker("Marker", PrimitiveMesh.Cube, new Vector3(0f, 0.6f, -13f), 1.2f, Color.Red));
            host.StepFrames(2);
            var rest = Centroid(host.Screenshot(), Red) ?? throw new Xunit.Sdk.XunitException("the marker is not drawn");

            host.Run(() => CameraShakeMgr.Instance!.ShakeFrameCnt(6, 1.5f, 2f, 0, 9, null));
            float furthest = 0f;
            for (int i = 0; i < 8; i++)
            {
                var at = Centroid(host.Screenshot(), Red);
                if (at is { } seen) furthest = MathF.Max(furthest, Vector2.Distance(seen, rest));
            }
            Assert.True(furthest > 3f, "the marker moved at most " + furthest + " px");

            for (int i = 0; i < 120 && host.Run(() => CameraShakeMgr.Instance!.IsShaking); i++) host.Step();
            Assert.False(host.Run(() => CameraShakeMgr.Instance!.IsShaking));
            host.StepFrames(2);
            var back = Centroid(host.Screenshot(), Red)!.Value;
            Assert.True(Vector2.Distance(back, rest) < 0.5f, "the marker came back to " + back + " from " + rest);
        }
        finally
        {
            Close(_window, host);
        }
    }

    /// <summary>The mean brightness gain from off to on over rings from inner to outer pixels around a point.</summary>
    static float RingGain(ScreenImage on, ScreenImage off, Vector3 point, int inner, int outer)
    {
        long sum = 0;
        int count = 0;
        for (int degrees = 0; degrees < 360; degrees += 10)
        {
            float a = degrees * MathF.PI / 180f;
            for (int r = inner; r <= outer; r++)
            {
                int x = (int)(point.X + r * MathF.Cos(a)), y = (int)(point.Y + r * MathF.Sin(a));
                sum += Brightness(on.GetPixel(x, y)) - Brightness(off.GetPixel(x, y));
                count++;
            }
        }
        return (float)sum / count;
    }

    [Fact]
    public void The_battle_cameras_passes_brighten_the_ground_around_a_bright_ball_more_than_elsewhere()
    {
        _window.Run(ResetStatics);
        var host = _window.CreateHost();
        try
        {
            Open(host);
            var centre = new Vector3(0f, 1f, -13f);
            var (ball, edge, far) = host.Run(() =>
            {
                Marker("Bright", PrimitiveMesh.Sphere, centre, 2f, Color.White);
                var camera = Camera.Main!;
                var multi = camera.GetComponent<PostProcessMulti>()!;
                Assert.All(multi.postProcessDatas, d => Assert.True(d.PostProcess?.Material is { IsAlive: true }, "a pass did not load"));
                // The stage ships its glow switched off (a full-screen cost software GL cannot afford); switch every pass on.
                foreach (var d in multi.postProcessDatas) d.Enable = true;
                var at = camera.WorldToScreenPoint(centre);
                float radius = (camera.WorldToScreenPoint(centre + camera.Transform.Right) - at).Length();
                return (at, (int)MathF.Ceiling(radius), camera.WorldToScreenPoint(centre + new Vector3(7f, 0f, 0f)));
            });
            host.StepFrames(2);
            var on = host.Screenshot();
            Save(on, "battle-camera-passes-on");
            host.Run(() => Camera.Main!.GetComponent<PostProcessMulti>()!.Enabled = false);
            var off = host.Screenshot();

            // Without the passes the ground just outside the ball is bare; with them it glows, fading outward.
            ScreenAssert.Near((Color32)Dark, off.GetPixel((int)ball.X + edge + 3, (int)ball.Y), 3, "ground beside the ball");
            float close = RingGain(on, off, ball, edge + 2, edge + 12);
            float wider = RingGain(on, off, ball, edge + 13, edge + 30);
            float elsewhere = RingGain(on, off, far, edge + 2, edge + 30);
            Assert.True(close > wider && wider > elsewhere && close > elsewhere + 4f, $"gain near the ball {close}, further out {wider}, elsewhere {elsewhere}");
        }
        finally
        {
            Close(_window, host);
        }
    }
}
