using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Velmora.Bench;

/// <summary>
/// The battle display as the stage shows it: the shipped "UI/UIBattlePanel" on a 1920 x 1080 canvas, 300 enemies
/// on a grid each with the shipped enemy bar (a world canvas under its view, facing the main camera), and one hit
/// number a frame (60 a second at 60 frames) over the next enemy. The sample tables are loaded and the templates'
/// sprites come from the content folder through the asset package. Bars take their health share from each enemy;
/// every frame ten enemies lose a little health, so the bars' 0.1 s refresh has fills to write.
/// </summary>
internal sealed class HudScene
{
    public const int Bars = 300;
    const int Wounded = 10;

    readonly List<Enemy> _enemies = new();
    int _next;

    /// <summary>The scene; without hud only the enemies (with small markers), the camera and the tables.</summary>
    public static HudScene Build(EngineHost host, bool hud = true)
    {
        GameConfigTypes.Register();
        ComponentRegistry.RegisterAssembly(typeof(UIBloodBar).Assembly);
        var package = BenchContent.OpenPackage(host);
        string configs = Path.Combine(BenchContent.Root(), "Configs");
        CfgReader.TextLoader = location => File.ReadAllText(Path.Combine(configs, Path.GetFileName(location) + ".json"));
        CfgReader.LoadConfigsSync();
        GlobalDefine.Init();
        global::Game.Create();
        var characters = new CharacterMgr();
        global::Game.AddChild(null, characters);

        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = main.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 12f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.3f, 0.45f, 0.3f);
        main.Transform.Position = new Vector3(0f, 30f, -25f);
        main.Transform.Rotation = Rotations.Euler(50f, 0f, 0f);

        var scene = new HudScene();
        if (hud)
        {
            var canvasObject = new SceneObject("HUD Canvas") { Layer = LayerMask.NameToLayer("UI") };
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            global::Engine.Object.Instantiate(BenchContent.Load<Document>(package, "UI/UIBattlePanel"), canvasObject.Transform);
        }
        var marker = new Material("Enemy") { Shader = Shader.Unlit, Color = new Color(0.8f, 0.3f, 0.2f) };
        var bar = BenchContent.Load<Document>(package, "UI/EliteBloodBar");
        for (int i = 0; i < Bars; i++)
        {
            var position = new Vector3(i % 20 * 1.5f - 15f, 0f, i / 20 * 1.5f - 10f);
            var enemy = new Enemy(7000 + i) { Position = position, Rotation = Quaternion.Identity, CampType = (int)CampType.Enemy };
            enemy.Attr.SetAttr(AttrHash.HPMax, 1000f);
            enemy.Attr.SetAttr(AttrHash.HPCur, 1000f);
            characters.CreateCharacter(enemy);
            var view = new SceneObject("Enemy" + i);
            view.Transform.Position = position;
            enemy.SetSceneObject(view);
            var body = view.AddComponent<MeshRenderer>();
            body.Mesh = PrimitiveMesh.Cube;
            body.SharedMaterial = marker;
            scene._enemies.Add(enemy);
            if (!hud) continue;
            var instance = global::Engine.Object.Instantiate(bar, view.Transform)!;
            instance.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
            instance.GetComponent<Canvas>()!.WorldCamera = camera;
            instance.GetComponent<UIBloodBar>()!.SetCharacter(enemy);
            instance.AddComponent<LookAtCamera>();
        }
        if (hud) new SceneObject("Hitter").AddComponent<Hitter>().Scene = scene;
        return scene;
    }

    /// <summary>Hits an enemy every frame, before the frame's other updates read the health.</summary>
    sealed class Hitter : Component
    {
        public HudScene? Scene;

        protected override void Update() => Scene?.Hit();
    }

    /// <summary>One hit number over the next enemy and a little health off ten enemies.</summary>
    void Hit()
    {
        var target = _enemies[_next];
        _next = (_next + 1) % _enemies.Count;
        EventMgr.Instance.Dispatch(EventDefine.RaiseFloatWord, new DamageGroup { beHitter = target, totalDamage = 37f + _next, isCritical = _next % 5 == 0 });
        for (int i = 0; i < Wounded; i++)
        {
            var enemy = _enemies[(_next * 7 + i * 31) % _enemies.Count];
            float hp = enemy.Attr[AttrHash.HPCur] - 1f;
            enemy.Attr.SetAttr(AttrHash.HPCur, hp > 0f ? hp : 1000f);
        }
    }

    /// <summary>Throws unless numbers are floating and the bars follow their enemies' health.</summary>
    public void Check()
    {
        if (FloatWordMgr.Instance is not { } words || words.GetFloatCount() <= 0) throw new InvalidOperationException("no number floats");
        int following = 0;
        foreach (var enemy in _enemies)
        {
            var fill = enemy.transform!.SceneObject.GetComponentInChildren<UIBloodBar>()!.fillImage!;
            if (Math.Abs(fill.FillAmount - enemy.Attr[AttrHash.HPCur] / 1000f) < 0.01f) following++;
        }
        if (following < _enemies.Count / 2) throw new InvalidOperationException("only " + following + " bars follow their health");
        if (GameObjectCount("UIJoystick") != 1) throw new InvalidOperationException("the panel is not shown");
    }

    static int GameObjectCount(string name) => SceneObject.Find(name) is null ? 0 : 1;

}
