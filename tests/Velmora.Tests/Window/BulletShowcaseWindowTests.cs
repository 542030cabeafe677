using System.Numerics;
using Bullets;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using static Velmora.Tests.Window.BattleCameraStage;

namespace Velmora.Tests.Window;

/// <summary>
/// The showcase bullets fired by the hero on the sample stage under its battle camera, at standing goblins: the
/// grenade's lob lands and shakes the camera, the ball turns back from a wall and from the screen's edge, the chain
/// hops over five goblins. Each bullet carries a bright marker; every frame is one logic step, and each screenshot
/// shows the marker where the camera projects the bullet's track.
/// </summary>
[Collection("Engine")]
public sealed class BulletShowcaseWindowTests
{
    const int Grenade = 104002;
    const int Blast = 104003;
    const int Chain = 104004;
    const int Ball = 104022;
    const int Goblin = 2001;
    const float Step = 1f / 30f;

    /// <summary>A bullet's logic position after a frame, its marker's projected point, whether that lies on the screen and whether the marker shows there.</summary>
    readonly record struct Sight(Vector3 Track, Vector3 Screen, bool OnScreen, bool Shown);

    readonly WindowFixture _window;

    public BulletShowcaseWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static bool Green(Color32 c) => c.G > 150 && c.R < 110 && c.B < 110;

    static void Reset()
    {
        ResetStatics();
        EnemyFactory.OnChangeScene();
        CharacterMgr.ResetForTests();
        Orvel.AM.ActionMachineHelper.ResetForTests();
        BulletHelper.ResetForTests();
    }

    /// <summary>The stage with its battle camera, the registry and the bullet manager, the hero at the point facing +z.</summary>
    static Player Stage(WindowHost host, Vector3 heroAt)
    {
        host.Run(static () => ComponentRegistry.RegisterAssembly(typeof(App).Assembly));
        Open(host);
        // Trees and rocks are dressing without colliders; a marker rolling behind a crown would hide from the probe.
        host.Run(static () => SceneObject.Find("Props")?.SetActive(false));
        var hero = host.Run(() =>
        {
            GlobalDefine.Init();
            BattleDataLoader.Create();
            global::Game.AddChild(null, new CharacterMgr());
            global::Game.AddChild(null, new BulletMgr());
            return PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001, IsSelfPlayer = true, Position = heroAt })!;
        });
        WaitReady(host, hero);
        return hero;
    }

    /// <summary>
    /// The whole lane from z -25 to the middle of the field in view: the battle camera held on one point of it with
    /// a lens wide enough, so a long flight stays in the picture (the stage's own lens frames a closer view).
    /// </summary>
    static void Overview(WindowHost host)
    {
        host.Run(static () =>
        {
            // The rig at (0, 23, -32.6) looks down on z -13.3.
            var rig = CameraFollower.Instance!;
            rig.LockTargetPosition(new Vector3(0f, 23f, -32.6f) - rig.Offset);
            rig.GetComponent<GameCamera>()!.VirtualCamera!.Lens.OrthographicSize = GameCamera.FitSize(28.4f, Screen.Width, Screen.Height);
        });
        host.StepFrames(60);
    }

    static void WaitReady(WindowHost host, ICharacter character)
    {
        for (int i = 0; i < 600 && !host.Run(() => character.IsViewObjReady); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(host.Run(() => character.IsViewObjReady), character.GetType().Name + " has no view");
    }

    /// <summary>Fires the bullet from the hero with a green ball on its view object.</summary>
    static Bullet Fire(WindowHost host, Player hero, int id, Quaternion? heading = null) => host.Run(() =>
    {
        var bullet = BulletMgr.Instance!.CreateBullet(hero.NodeID, hero, id, Vector3.Zero, false, 0, null, heading)!;
        var marker = Marker("Marker " + id, PrimitiveMesh.Sphere, bullet.Position, 0.6f, new Color(0.1f, 1f, 0.2f));
        marker.Transform.SetParent(bullet.transform, true);
        return bullet;
    });

    /// <summary>
    /// One logic step's frame: the bullet's logic position, its marker's projected point and whether the marker
    /// shows there; none once the bullet has ended.
    /// </summary>
    static Sight? Frame(WindowHost host, Bullet bullet, string? save = null)
    {
        var shot = host.Screenshot(Step);
        if (save is not null) Save(shot, save);
        if (Ended(host, bullet)) return null;
        var (track, view) = host.Run(() => (bullet.Position, Camera.Main!.WorldToScreenPoint(bullet.transform!.Position)));
        bool onScreen = view.Z > 0f && view.X >= 0f && view.Y >= 0f && view.X < shot.Width && view.Y < shot.Height;
        return new Sight(track, view, onScreen, onScreen && AnyNear(shot, view, 3, Green));
    }

    /// <summary>The frames of the bullet's flight, up to its end or the most frames.</summary>
    static List<Sight> Fly(WindowHost host, Bullet bullet, int most, int saveAt = -1, string? save = null)
    {
        var frames = new List<Sight>();
        for (int i = 0; i < most && Frame(host, bullet, i == saveAt ? save : null) is { } frame; i++) frames.Add(frame);
        return frames;
    }

    static bool Ended(WindowHost host, Bullet bullet) => host.Run(() => bullet.IsForceDestroy || BulletMgr.Instance!.GetBullet(bullet.NodeID) is null);

    [Fact]
    public void The_grenade_flies_its_lob_lands_ahead_of_the_hero_and_its_blast_shakes_the_camera()
    {
        _window.Run(Reset);
        var host = _window.CreateHost();
        try
        {
            var hero = Stage(host, new Vector3(0f, 0f, -20f));
            Overview(host);
            var grenade = Fire(host, hero, Grenade);
            var start = host.Run(() => grenade.Position);
            var frames = Fly(host, grenade, 40, 10, "bullet-grenade-apex");

            Assert.True(Ended(host, grenade), "the grenade never landed");
            Assert.All(frames, f => Assert.True(f.OnScreen, "the lob left the screen at " + f.Track));
            AssertShown(frames, start, host.Run(() => hero.Position));
            float apex = frames.Max(f => f.Track.Y);
            var last = frames[^1].Track;
            Assert.True(apex > start.Y + 1.5f && apex > last.Y + 1.5f, "the lob peaked at " + apex);
            Assert.InRange(last.Z - start.Z, 6f, 9f);
            Assert.True(last.Y < 1f, "the grenade ended in the air at " + last);

            var blast = host.Run(() => BulletMgr.Instance!.mBulletList!.AsList().FirstOrDefault(b => b.BulletConfigID == Blast));
            Assert.NotNull(blast);
            Assert.True(host.Run(() => Vector3.Distance(blast.Position, last)) < 1.5f, "the blast is away from the landing point");
            var rest = host.Run(() => Camera.Main!.Transform.Position);
            float moved = 0f;
            bool shaking = false;
            for (int i = 0; i < 6; i++)
            {
                host.Screenshot(Step);
                shaking |= host.Run(() => CameraShakeMgr.Instance!.IsShaking);
                moved = MathF.Max(moved, host.Run(() => Vector3.Distance(Camera.Main!.Transform.Position, rest)));
            }
            Assert.True(shaking, "the blast did not shake the camera");
            Assert.True(moved > 0.01f, "the camera moved at most " + moved);
        }
        finally
        {
            Close(_window, host);
        }
    }

    /// <summary>The track where the axis' motion first turns from forward to back, or none.</summary>
    static Vector3? FirstTurn(List<Sight> frames, Func<Vector3, float> axis)
    {
        for (int i = 2; i < frames.Count; i++)
        {
            if (axis(frames[i - 1].Track) - axis(frames[i - 2].Track) > 0f && axis(frames[i].Track) - axis(frames[i - 1].Track) < 0f) return frames[i - 1].Track;
        }
        return null;
    }

    static void AssertShown(List<Sight> frames, Vector3 start, Vector3 heroAt)
    {
        // Out of the hero's body and on the screen, the marker shows where the track is. The hero stands in front of
        // a marker that passes just behind it on the ground (the camera looks down toward +z), so that stretch is left out.
        bool clear(Vector3 track) => Vector3.Distance(track, start) > 1f && Vector2.Distance(new Vector2(track.X, track.Z), new Vector2(heroAt.X, heroAt.Z)) > HeroCover;
        Assert.All(frames.Where(f => f.OnScreen && clear(f.Track)), f => Assert.True(f.Shown, "no marker at " + f.Screen + " for the track at " + f.Track));
    }

    /// <summary>How far from the hero's feet, on the ground, its body can cover a marker behind it.</summary>
    const float HeroCover = 1.5f;

    [Fact]
    public void The_ball_rolls_into_the_wall_and_turns_back_before_its_face()
    {
        _window.Run(Reset);
        var host = _window.CreateHost();
        try
        {
            // The west wall's bar spans x -10 to -2 with its near face at z -8; the ball looks 0.8 m ahead.
            var hero = Stage(host, new Vector3(-6f, 0f, -14f));
            var ball = Fire(host, hero, Ball);
            var start = host.Run(() => ball.Position);
            var frames = Fly(host, ball, 40, 18, "bullet-ball-wall");

            var turn = FirstTurn(frames, static p => p.Z);
            Assert.NotNull(turn);
            Assert.InRange(turn.Value.Z, -9.2f, -8f);
            AssertShown(frames, start, host.Run(() => hero.Position));
        }
        finally
        {
            Close(_window, host);
        }
    }

    [Fact]
    public void The_ball_rolls_to_the_screens_edge_and_turns_back_there()
    {
        _window.Run(Reset);
        var host = _window.CreateHost();
        try
        {
            var hero = Stage(host, new Vector3(3f, 0f, -14f));
            var ball = Fire(host, hero, Ball, Rotations.LookRotation(Vector3.UnitX));
            var start = host.Run(() => ball.Position);
            var frames = Fly(host, ball, 80, 50, "bullet-ball-edge");
            // The rig follows the standing hero, so the edge it had at the turn is the edge it has now.
            float edge = host.Run(static () => OmbrelAPI.GetScreenRTWorldPos().X);

            var turn = FirstTurn(frames, static p => p.X);
            Assert.NotNull(turn);
            // It turns on the first step at or past the edge; one step is 0.3 m.
            Assert.InRange(turn.Value.X, edge, edge + 0.31f);
            AssertShown(frames, start, host.Run(() => hero.Position));
        }
        finally
        {
            Close(_window, host);
        }
    }

    [Fact]
    public void The_chain_hops_over_five_goblins_one_after_another_and_shows_on_each_hop()
    {
        _window.Run(Reset);
        var host = _window.CreateHost();
        try
        {
            var hero = Stage(host, new Vector3(0f, 0f, -21f));
            Overview(host);
            var goblins = host.Run(() => Enumerable.Range(0, 5)
                .Select(i => EnemyFactory.CreateEnemy(new EnemyData { ServerNodeID = 800 + i, EnemyConfigID = Goblin, AttrID = 1, Position = new Vector3(i % 2 == 0 ? -1f : 1f, 0f, -17f + 3f * i), MonsterLevel = 1 }, false)!)
                .ToArray());
            foreach (var goblin in goblins) WaitReady(host, goblin);
            host.Run(() =>
            {
                foreach (var goblin in goblins)
                {
                    goblin.Attr.SetAttr(AttrHash.HPMax, 100000f);
                    goblin.Attr.SetAttr(AttrHash.HPCur, 100000f);
                }
            });
            host.StepFrames(4);
            // Their bars and level tags draw over the field; off, so what shows at the marker is the chain's own.
            host.Run(() =>
            {
                foreach (var goblin in goblins) Assert.NotNull(goblin.GetChild<BloodBarComponent>()!.BloodBarGO);
                foreach (var goblin in goblins) goblin.GetChild<BloodBarComponent>()!.SetVisible(false);
            });
            var chain = Fire(host, hero, Chain);
            var start = host.Run(() => chain.Position);
            var hops = new List<int>();
            host.Run(() => chain.onHitTarget += hit => hops.Add(hit.BeHitter?.NodeID ?? 0));
            var frames = Fly(host, chain, 150, 20, "bullet-chain");

            // Each goblin is the nearest unhit one to the last, 3.2 m on; the fifth hit ends the chain.
            Assert.True(Ended(host, chain), "the chain was still going after " + frames.Count + " steps");
            Assert.Equal(goblins.Select(g => g.NodeID), hops);
            Assert.All(goblins, g => Assert.True(host.Run(() => g.Attr[AttrHash.HPCur]) < 100000f, "goblin " + g.NodeID + " was not hurt"));
            Assert.All(frames, f => Assert.True(f.OnScreen, "the chain left the screen at " + f.Track));
            AssertShown(frames, start, host.Run(() => hero.Position));
        }
        finally
        {
            Close(_window, host);
        }
    }
}
