/*
 * Loads the sample stage, places a capsule hero south of a wall and holds the up arrow until the
 * wall stops it, checking both the body's position and the pixels drawn. The test loads the scene
 * first, and Build then adds the camera, the game's services, two grid overlays and the hero to
 * it. Each frame ArrowSteering passes the input's movement to the hero's body. The game keeps
 * static state, so ResetStatics runs before the host is created and again after it is disposed.
 */
using System.Numerics;
using AStar;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;
using Movement;
using Platform.Assets;

namespace Velmora.Tests.Window;

/// <summary>
/// The sample stage in the window with both grid overlays on: a capsule hero steered by the arrow keys walks north
/// into the western wall's bar and stops there, on screen as in the physics.
/// </summary>
[Collection("Engine")]
public sealed class MeadowWalkWindowTests
{
    const string Scene = MeadowStage.Scene;
    // The western wall's bar spans x -10..-2 and z -8..-7: grid row 17, columns 5 to 12.
    const float WallFace = -8f;
    /// <summary>
    /// Five units south of the wall's face, on a lane that crosses the bar between its ends at x =
    /// -10 and -2, so walking straight north must meet it.
    /// </summary>
    const float StartZ = -13f;
    const float Lane = -6f;
    const float Width = 0.5f;

    /// <summary>
    /// Two neighbours in one row, centred at (-2.5, -12.5) and (-1.5, -12.5) in x and z. One gets a
    /// heavy occupant and the other stays empty, so the overlay's colour can be compared side by
    /// side.
    /// </summary>
    static readonly Vector2Int HeavyCell = new(12, 12);
    static readonly Vector2Int FreeCell = new(13, 12);
    static readonly Vector2Int WallCell = new(9, 17);
    // A cell of the stage's border: a wall with no model, so both overlays lie on the bare ground.
    static readonly Vector2Int BorderCell = new(0, 14);
    static readonly Color CapsuleColour = new(0.95f, 0.8f, 0.25f);

    readonly WindowFixture _window;

    public MeadowWalkWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>Steers the body with the frame's raw axes, as the local hero is steered.</summary>
    sealed class ArrowSteering : Component
    {
        public RigidbodyMovement? Body;

        protected override void Update()
        {
            // Does nothing until Body is assigned, which happens after the component has been
            // added, or while there is no input manager.
            if (Body is not null && InputMgr.Instance is { } input) Body.MoveByOpt(input.movement, true);
        }
    }

    static void ResetStatics()
    {
        StartUpTestReset.ResetForTests();
        CharacterMgr.ResetForTests();
        MonoSingleton<InputMgr>.ResetForTests();
        AstarMapMgr.SearchOnRequestStep = false;
    }

    /// <summary>
    /// The grid's corner lies at x = -15, z = -25 with cells one unit wide, and cell.y runs along
    /// world Z. Cell (9, 17) therefore has its centre at (-5.5, 0, -7.5).
    /// </summary>
    static Vector3 CellCentre(Vector2Int cell) => new(-15f + cell.x + 0.5f, 0f, -25f + cell.y + 0.5f);

    /// <summary>
    /// Red must lead both other channels by more than 50. The capsule's unshaded yellow, about
    /// (242, 204, 64), leads green by just 38 and so does not count.
    /// </summary>
    static bool Reddish(Color32 c) => c.R > c.G + 50 && c.R > c.B + 50;

    static void Save(ScreenImage shot, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        shot.SavePng(Path.Combine(folder, name + ".png"));
    }

    [Fact]
    public void A_capsule_hero_walks_into_the_stage_wall_and_stops_under_both_grid_overlays()
    {
        string content = MeadowStage.ContentFolder;
        var grid = PathGridFile.Read(File.ReadAllBytes(Path.Combine(content, "SceneData", Scene + "_grid.json")), Scene);
        _window.Run(ResetStatics);
        // Disposed by hand in the finally block, because the host has to be gone before the
        // statics are reset.
        var host = _window.CreateHost();
        try
        {
            var load = host.Run(() =>
            {
                Scenes.AddSceneSource(new MeadowStage.FileSource(content));
                return Scenes.LoadAsync(Scene);
            });
            // Loading advances as the host steps. The cap of 200 turns a load that hangs into a
            // failed assertion instead of an endless loop.
            for (int i = 0; i < 200 && !host.Run(() => load.IsDone); i++) host.Step();
            Assert.True(host.Run(() => load.Succeeded), host.Run(() => load.Error));

            var (body, camera) = host.Run(() => Build(grid));
            host.StepFrames(2);
            var first = host.Screenshot();
            Save(first, "meadow-walk-start");

            // A point on the side of the capsule that faces the camera, which stands further south
            // at z = -16.
            var startFront = host.Run(() => camera.WorldToScreenPoint(new Vector3(Lane, 1f, StartZ - Width)));
            var wall = host.Run(() => camera.WorldToScreenPoint(CellCentre(WallCell)));
            var heavy = host.Run(() => camera.WorldToScreenPoint(CellCentre(HeavyCell)));
            var free = host.Run(() => camera.WorldToScreenPoint(CellCentre(FreeCell)));
            var border = host.Run(() => camera.WorldToScreenPoint(CellCentre(BorderCell)));
            ScreenAssert.Shaded(CapsuleColour, ScreenAssert.At(first, startFront), "capsule at its start");
            Assert.True(Reddish(ScreenAssert.At(first, wall)), "wall cell: " + ScreenAssert.At(first, wall));
            Assert.True(Reddish(ScreenAssert.At(first, heavy)), "cell with a heavy occupant: " + ScreenAssert.At(first, heavy));
            Assert.False(Reddish(ScreenAssert.At(first, free)), "free cell: " + ScreenAssert.At(first, free));
            // The asset's view and the live view both draw a wall cell; the heavy cell is the live view's alone.
            Color32 twice = ScreenAssert.At(first, border), once = ScreenAssert.At(first, heavy);
            Assert.True(Reddish(twice) && twice.G < once.G - 30, "border wall cell " + twice + " against the heavy cell " + once);

            host.Backend.Injected.PressKey(KeyCode.UpArrow);
            host.StepFrames(150);
            // The key stays down for 30 more frames after this reading. An equal position at the
            // end shows that the wall holds the body, not that the input stopped.
            float held = host.Run(() => body.Transform.Position.Z);
            host.StepFrames(30);
            var last = host.Screenshot();
            Save(last, "meadow-walk-stopped");
            host.Backend.Injected.ReleaseKey(KeyCode.UpArrow);
            host.StepFrames(2);

            var stop = host.Run(() => body.Transform.Position);
            // The body's centre should rest half its width from the face: -8 - 0.25 = -8.25. It
            // may stop up to 0.1 short, but may pass that line by no more than 0.001.
            Assert.InRange(stop.Z, WallFace - Width / 2f - 0.1f, WallFace - Width / 2f + 1e-3f);
            Assert.Equal(held, stop.Z, 4);
            Assert.Equal(Lane, stop.X, 3);
            var stopFront = host.Run(() => camera.WorldToScreenPoint(new Vector3(Lane, 0.5f, stop.Z - Width)));
            ScreenAssert.Shaded(CapsuleColour, ScreenAssert.At(last, stopFront), "capsule at the wall");
            // Sampled at the starting point again, so a capsule picture left behind while the body
            // moved on would fail here.
            Assert.False(IsCapsule(ScreenAssert.At(last, startFront)), "the start is left empty: " + ScreenAssert.At(last, startFront));
            Assert.True(Reddish(ScreenAssert.At(last, wall)), "wall cell after the walk: " + ScreenAssert.At(last, wall));
        }
        finally
        {
            host.Dispose();
            _window.Run(ResetStatics);
        }
    }

    /// <summary>The capsule's yellow: strong red and green, weak blue.</summary>
    static bool IsCapsule(Color32 c) => c.R > 2 * c.B && c.G > 2 * c.B && c.G > 100;

    static (RigidbodyMovement Body, Camera Camera) Build(AStarMapDataSO grid)
    {
        var camera = new SceneObject("Test Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(Lane, 12f, -16f);
        // From z = -16 and height 12, this direction meets the ground at z = -8.5, just before the
        // wall, so the start and the stopping place both fit in the picture.
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, -12f, 7.5f));
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.53f, 0.72f, 0.9f);
        // Finds the rig by name, so it has to run after the scene has loaded.
        MeadowStage.SwitchSceneCameraOff();

        global::Game.Create();
        var characters = new CharacterMgr();
        global::Game.AddChild(null, characters);
        var service = new AstarMapMgr();
        global::Game.AddChild(null, service);
        service.OnGridLoaded(grid);
        // Added after the grid is loaded and before the live view refreshes, so that the refresh
        // has the occupied cell to show.
        service.AddGridCharacterCount(HeavyCell, AstarMapMgr.HeavyGridTag);

        var views = new SceneObject("Grid Views");
        views.AddComponent<EditorGridView>().SetMapData(grid);
        var runtime = views.AddComponent<RuntimeGridView>();
        runtime.OnRefresh();

        var hero = new Player { Position = new Vector3(Lane, 0f, StartZ), Rotation = Quaternion.Identity, CampType = (int)CampType.Player };
        hero.Attr.SetAttr(AttrHash.GroundMoveSpeed, 3f);
        characters.CreateCharacter(hero);
        var view = new SceneObject("Hero");
        view.Transform.Position = hero.Position;
        hero.SetSceneObject(view);
        var model = new SceneObject("Model");
        model.Transform.SetParent(view.Transform, false);
        // The view's origin is at the feet. Raising the model by 1 puts the middle of the 2 unit
        // tall capsule at the right height to stand on the ground.
        model.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Capsule;
        renderer.SharedMaterial = new Material("Capsule") { Color = CapsuleColour };
        var body = RigidbodyMovement.InitRigidbodyMovement(hero, view, 2f, Width, LayerMask.NameToLayer("CharacterTr"), EBodyShape.Capsule);
        body.SetMainPlayer(true);

        // Reads the singleton before the steering's first Update, which would skip its work if the
        // instance were null.
        _ = InputMgr.Instance;
        new SceneObject("Steering").AddComponent<ArrowSteering>().Body = body;
        return (body, camera);
    }
}
