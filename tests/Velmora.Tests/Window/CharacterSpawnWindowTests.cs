/*
 * Spawns characters through their factories on a loaded stage and judges them by screen pixels as
 * well as by object state. Each test clears the shared statics, creates a host, lets Stage load
 * the scene, assets and tables, spawns its characters and waits in WaitReady until their views
 * exist. Work on engine objects is passed to host.Run, while the test itself steps frames and
 * takes pictures between those calls. A picture taken before the event serves as the reference
 * that later pictures or counts are compared with. The host is disposed before the statics are
 * cleared again, also when an assertion fails.
 */
using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Platform.Assets;

namespace Velmora.Tests.Window;

/// <summary>
/// The sample characters on the sample stage in the window, made by the factories from the sample tables, the
/// repository's view templates and machine configs: each stands at its spawn point, a hit enemy squashes, and the
/// hero's attack with its range drawing on shows the sectors and body boxes while the enemies lose health.
/// </summary>
[Collection("Engine")]
public sealed class CharacterSpawnWindowTests
{
    const string Scene = MeadowStage.Scene;
    /// <summary>
    /// Shared by the roster and the attack test, which spawns two of this kind.
    /// </summary>
    const int Goblin = 2001;
    static readonly Color Sky = new(0.53f, 0.72f, 0.9f);

    /// <summary>Every sample kind and its spawn point, in the open south of the meadow.</summary>
    static readonly (string Kind, int Id, Vector3 Point)[] Roster =
    [
        ("Player", 1001, new Vector3(0f, 0f, -12f)),
        ("Enemy", Goblin, new Vector3(-6f, 0f, -16f)),
        ("Enemy", 2002, new Vector3(-2f, 0f, -16f)),
        ("Enemy", 2003, new Vector3(2f, 0f, -16f)),
        ("Enemy", 2004, new Vector3(6f, 0f, -16f)),
        ("Follower", 3001, new Vector3(-6f, 0f, -20f)),
        ("Follower", 3002, new Vector3(-2f, 0f, -20f)),
        ("Follower", 3101, new Vector3(2f, 0f, -20f)),
        ("Tower", 4002, new Vector3(-9f, 0f, -10f)),
        ("Tower", 4003, new Vector3(9f, 0f, -10f)),
        ("Tower", 4001, new Vector3(7f, 0f, -21f)),
    ];

    readonly WindowFixture _window;

    public CharacterSpawnWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// Clears what the factories, start-up, character manager and action machines hold in statics.
    /// It runs before a host is created and after it is disposed, so a test does not start from
    /// characters or settings left by another.
    /// </summary>
    static void ResetStatics()
    {
        EnemyFactory.OnChangeScene();
        FollowerFactory.OnChangeScene();
        StartUpTestReset.ResetForTests();
        CharacterMgr.ResetForTests();
        Orvel.AM.ActionMachineHelper.ResetForTests();
    }

    /// <summary>
    /// Pictures go to a folder beside the test binaries; creating the folder does nothing when it
    /// already exists.
    /// </summary>
    static void Save(ScreenImage shot, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, name + ".png"));
    }

    /// <summary>
    /// Sums the absolute differences of red, green and blue and ignores alpha, so 8-bit channels
    /// give 0 to 765. For example (10, 20, 30) against (20, 10, 30) gives 20, since opposite
    /// changes do not cancel out.
    /// </summary>
    static int Difference(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The stage, the asset manager on the repository's content, the tables, the machine loader and the registry.</summary>
    static Camera Stage(WindowHost host, Vector3 eye, Vector3 look)
    {
        // The settings and the scene source have to be in place before the load is requested by
        // name.
        var load = host.Run(() =>
        {
            GameSettings.UseForTests(GameSettings.Parse("{}", null));
            Scenes.AddSceneSource(new MeadowStage.FileSource(MeadowStage.ContentFolder));
            return Scenes.LoadAsync(Scene);
        });
        // Polls before each step and gives up after 200 steps without failing; the assertion that
        // follows turns a timeout or a failed load into a test failure.
        for (int i = 0; i < 200 && !host.Run(() => load.IsDone); i++) host.Step();
        Assert.True(host.Run(() => load.Succeeded), host.Run(() => load.Error));
        var init = host.Run(() =>
        {
            AssetsMgr.Create();
            AssetsMgr.Instance!.PlayMode = AssetPlayMode.EditorSimulate;
            return AssetsMgr.Instance.InitAssetsSetting();
        });
        // Asset start-up is a task that may need real time as well as frames, so each turn steps
        // once and sleeps a millisecond, for at most 600 turns.
        for (int i = 0; i < 600 && !init.IsCompleted; i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // A timeout also fails here, but with no exception text, since the task has not faulted.
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        return host.Run(() =>
        {
            // Tables come first, then the definitions and types, then the battle data, and last
            // the game root. CharacterMgr is attached to that root, so Game.Create has to run
            // before AddChild.
            CfgReader.LoadConfigsSync();
            GlobalDefine.Init();
            GameConfigTypes.Register();
            BattleDataLoader.Create();
            global::Game.Create();
            global::Game.AddChild(null, new CharacterMgr());
            var camera = new SceneObject("Test Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = eye;
            // The view direction is the target minus the eye, so the two points must differ.
            camera.Transform.Rotation = Rotations.LookRotation(look - eye);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Sky;
            // Turns off the scene's own camera, leaving the tagged test camera to give the
            // picture.
            MeadowStage.SwitchSceneCameraOff();
            return camera;
        });
    }

    /// <summary>
    /// Picks the factory by kind; a string other than the three named ones makes a tower. The node
    /// number reaches enemies and towers only, and tower 4001 alone is made as a crystal.
    /// </summary>
    static ICharacter? Spawn(string kind, int id, Vector3 point, int node) => kind switch
    {
        "Player" => PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = id, IsSelfPlayer = true, Position = point }),
        "Enemy" => EnemyFactory.CreateEnemy(new EnemyData { ServerNodeID = node, EnemyConfigID = id, AttrID = 1, Position = point, MonsterLevel = 1 }, false),
        "Follower" => FollowerFactory.CreateFollower(0, (int)CampType.Player, id, point, 1, false, 0),
        _ => TowerFactory.CreateTower(new TowerData { ServerNodeID = node, TowerID = id, IsCrystal = id == 4001, Position = point }, false),
    };

    /// <summary>
    /// Steps until each character has its view or has been destroyed. Counting destroyed ones as
    /// finished ends the wait early, and the assertion then names the character that has no view.
    /// </summary>
    static void WaitReady(WindowHost host, IReadOnlyList<ICharacter> characters)
    {
        for (int i = 0; i < 600 && !host.Run(() => characters.All(c => c.IsViewObjReady || c.IsNodeDestroy)); i++)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.All(characters, c => Assert.True(c.IsViewObjReady, c.GetType().Name + " " + c.GetConfigID() + " has no view"));
    }

    /// <summary>
    /// The highest row (screen rows count upward) of the model's column above a point on it, and its width in
    /// pixels on the point's row: the pixels that differ from the empty stage, walked out from the point.
    /// </summary>
    static (int Top, int Width) Silhouette(ScreenImage empty, ScreenImage shot, Vector3 point)
    {
        // Screen coordinates are cut down to whole pixels. The start pixel itself is not tested,
        // so the width is at least 1 even where no model is drawn.
        int x = (int)point.X, y = (int)point.Y;
        // A summed channel difference of 40 or less counts as unchanged: (100, 100, 100) against
        // (110, 110, 110) gives 30 and is not covered.
        bool Covered(int px, int py) => Difference(empty.GetPixel(px, py), shot.GetPixel(px, py)) > 40;
        // The walk stops at the first unchanged pixel, so a part of the model separated by a gap
        // is not counted.
        int top = y;
        while (top < shot.Height - 1 && Covered(x, top + 1)) top++;
        // Both ends are inclusive: left 98 and right 104 make a width of 7.
        int left = x, right = x;
        while (left > 0 && Covered(left - 1, y)) left--;
        while (right < shot.Width - 1 && Covered(right + 1, y)) right++;
        return (top, right - left + 1);
    }

    /// <summary>
    /// Checks the whole roster against one picture of the empty stage, then hits the goblin and
    /// measures how its outline changes. The hit comes last because the outline before it is read
    /// from the roster picture.
    /// </summary>
    [Fact]
    public void Every_sample_kind_spawned_by_its_factory_stands_at_its_point_and_a_hit_enemy_squashes()
    {
        _window.Run(ResetStatics);
        var host = _window.CreateHost();
        try
        {
            var camera = Stage(host, new Vector3(0f, 9f, -31f), new Vector3(0f, 0.5f, -16f));
            host.StepFrames(2);
            // Has to be taken before anything spawns, since both the drawn-at-point check and the
            // silhouettes compare against it.
            var empty = host.Screenshot();

            // Node numbers run from 500 upward in roster order, so no two entries share one, and
            // characters[i] matches Roster[i].
            var characters = host.Run(() => Roster.Select((r, i) => Spawn(r.Kind, r.Id, r.Point, 500 + i)!).ToList());
            WaitReady(host, characters);
            host.StepFrames(20);
            var shot = host.Screenshot();
            Save(shot, "characters-spawned");

            for (int i = 0; i < Roster.Length; i++)
            {
                var (kind, id, point) = Roster[i];
                var character = characters[i];
                var view = host.Run(() => character.sceneObject!.Transform.Position);
                // Only X and Z are compared; the height may differ from the spawn point.
                Assert.True(MathF.Abs(view.X - point.X) < 1e-3f && MathF.Abs(view.Z - point.Z) < 1e-3f, $"{kind} {id} view at {view}, point {point}");
                // Samples half a unit above the view's origin, to hit the body and not the ground
                // at its feet.
                var body = host.Run(() => camera.WorldToScreenPoint(view + new Vector3(0f, 0.5f, 0f)));
                var before = ScreenAssert.At(empty, body);
                var after = ScreenAssert.At(shot, body);
                Assert.True(Difference(before, after) > 60, $"{kind} {id} is not drawn at its point: {before} then {after}");
            }

            // The squash: the first frame whose logic ends the first stage shows the full squash in the normal materials.
            var goblin = (Enemy)characters[1];
            var model = host.Run(() => goblin.modelRoot!);
            // Read before the hit, as the base for the expected squash factors.
            var scale = host.Run(() => model.LocalScale);
            Vector3 Screen(float x, float y) => host.Run(() => camera.WorldToScreenPoint(goblin.Position + new Vector3(x, y, 0f)));
            // Computed once before the hit and used for both pictures, so the heights and widths
            // are measured on the same column and row.
            var middle = Screen(0f, 0.4f);
            var (standingTop, standingWidth) = Silhouette(empty, shot, middle);
            host.Run(() => goblin.BeHit(new OnHitData { Attacker = characters[0], BeHitter = goblin }));
            ScreenImage? squashedShot = null;
            for (int i = 0; i < 120 && squashedShot is null; i++)
            {
                // The picture is taken first and the state read after it, so the picture that is
                // kept belongs to the first frame after which the state reads 2. At most 120
                // frames are tried.
                var frame = host.Screenshot();
                if (host.Run(() => goblin.state) == 2) squashedShot = frame;
            }
            Assert.NotNull(squashedShot);
            Save(squashedShot, "characters-enemy-squashed");
            var squashed = host.Run(() => model.LocalScale);
            var (squashedTop, squashedWidth) = Silhouette(empty, squashedShot, middle);

            // The squash widens X by a fifth and lowers Y by a fifth: a scale of 1 becomes 1.2 and
            // 0.8.
            Assert.True(MathF.Abs(squashed.X - scale.X * 1.2f) < 1e-3f && MathF.Abs(squashed.Y - scale.Y * 0.8f) < 1e-3f, $"{scale} then {squashed}");
            // Rows count upward, so a lower head gives a positive difference; at least 5 rows are
            // asked for.
            Assert.True(standingTop - squashedTop >= 5, $"the top moves from row {standingTop} to {squashedTop}");
            Assert.True(squashedWidth - standingWidth >= 3, $"the width goes from {standingWidth} to {squashedWidth} pixels");
            Assert.True(Difference(ScreenAssert.At(shot, middle), ScreenAssert.At(squashedShot, middle)) < 20, "the squashed goblin keeps its colour");
        }
        finally
        {
            host.Dispose();
            _window.Run(ResetStatics);
        }
    }

    /// <summary>
    /// Name of the machine state that the attack test enters and then compares with each frame's
    /// state.
    /// </summary>
    const string Skill = "Skill_Meteor";

    static bool Red(Color32 c) => c.R > 180 && c.G < 90 && c.B < 90;

    /// <summary>
    /// Accepts more green than Red does, yet leaves out the sky: that is about (135, 184, 230), and
    /// both its red and its green are over the limits.
    /// </summary>
    static bool Blue(Color32 c) => c.B > 180 && c.R < 90 && c.G < 140;

    static int Count(ScreenImage shot, Func<Color32, bool> test)
    {
        int count = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (test(shot.GetPixel(x, y))) count++;
        return count;
    }

    /// <summary>
    /// Starts the hero's skill and compares every frame's red pixels with the frame index of the
    /// machine, then checks the goblins' health and position against values read before the skill.
    /// </summary>
    [Fact]
    public void The_heros_skill_with_range_drawing_shows_red_attack_ranges_on_its_attack_frames_and_hurts_and_pushes_the_enemies()
    {
        _window.Run(ResetStatics);
        var host = _window.CreateHost();
        try
        {
            Stage(host, new Vector3(3f, 5f, -19f), new Vector3(0f, 0.5f, -13f));
            var hero = host.Run(() => PlayerFactory.CreatePlayer(new PlayerData { PlayerConfigID = 1001, IsSelfPlayer = true, Position = new Vector3(0f, 0f, -14f) }));
            // The goblins stand 1.5 to each side and 3.7 ahead of the hero, which is √(2.25 +
            // 13.69), or about 3.99 away, right at the skill's ring.
            var enemies = host.Run(() => new[] { -1.5f, 1.5f }
                .Select((x, i) => EnemyFactory.CreateEnemy(new EnemyData { ServerNodeID = 700 + i, EnemyConfigID = Goblin, AttrID = 1, Position = new Vector3(x, 0f, -10.3f), MonsterLevel = 1 }, false)!)
                .ToArray());
            WaitReady(host, [hero, .. enemies]);
            host.Run(() =>
            {
                hero.AddChild(new BodyRangesDrawComponent());
                foreach (var enemy in enemies)
                {
                    // Maximum and current health get the same value, so the goblins start the
                    // skill at full health.
                    enemy.Attr.SetAttr(AttrHash.HPMax, 100000f);
                    enemy.Attr.SetAttr(AttrHash.HPCur, 100000f);
                }
            });
            host.StepFrames(10);
            var idle = host.Screenshot();
            Save(idle, "hero-ranges-idle");
            // Taken after the settling frames, so the later push is measured from where the
            // goblins really stood and not from their spawn points.
            var start = host.Run(() => enemies.Select(e => (e.Position, e.Attr[AttrHash.HPCur])).ToArray());

            var machine = host.Run(() => hero.actionMachineComponent!.ActionMachine!);
            Assert.True(host.Run(() => machine.ChangeState(Skill, 1)));
            // The skill's attack window is frames 14 to 16, a ring 4 m out; its hit pushes a defence level of 1 away.
            ScreenImage? attack = null;
            var redOutside = new List<int>();
            // Collects state, index and red count per frame, only to explain a failure.
            var seen = new List<string>();
            for (int i = 0; i < 80; i++)
            {
                var frame = host.Screenshot();
                // Read after the picture, so the index is the one the machine has once that frame
                // has run.
                var (state, index) = host.Run(() => (machine.stateName, machine.GetStateFrameIndex()));
                int red = Count(frame, Red);
                seen.Add(state + "@" + index + ":" + red);
                if (state == Skill && index is >= 14 and <= 16)
                {
                    // Keeps the first frame with more than 50 red pixels. A count of 1 to 50
                    // inside the window is neither kept nor an error, while outside it a single
                    // red pixel fails the test.
                    if (red > 50) attack ??= frame;
                }
                else if (red > 0) redOutside.Add(index);
            }
            Assert.True(attack is not null, string.Join(" ", seen));
            Save(attack, "hero-ranges-attack");

            Assert.Empty(redOutside);
            Assert.Equal(0, Count(idle, Red));
            // The idle picture shows the body boxes on their own, before the skill has started.
            Assert.True(Count(idle, Blue) > 50, "body boxes are drawn in blue");
            for (int i = 0; i < enemies.Length; i++)
            {
                var (position, health) = host.Run(() => (enemies[i].Position, enemies[i].Attr[AttrHash.HPCur]));
                // The health has no inferred tuple name because it comes from an indexer, hence
                // Item2; Position gets its name from the property.
                Assert.True(health < start[i].Item2, $"goblin {i} keeps {health} of {start[i].Item2}");
                Assert.True(Vector3.Distance(position, start[i].Position) > 0.1f, $"goblin {i} stays at {position}, was at {start[i].Position} ");
            }
        }
        finally
        {
            host.Dispose();
            _window.Run(ResetStatics);
        }
    }
}
