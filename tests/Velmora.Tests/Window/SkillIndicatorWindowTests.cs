using System.Numerics;
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>
/// A held skill button as the window draws it: the shipped indicator template around the hero, laid out for the
/// skill's type and turned by the stick, on a plain ground seen from above and behind.
/// </summary>
[Collection("Engine")]
public sealed class SkillIndicatorWindowTests
{
    static readonly Vector3 HeroAt = new(2f, 0f, 1f);
    static readonly Color GroundColour = new(0.22f, 0.36f, 0.2f);

    readonly WindowFixture _window;

    public SkillIndicatorWindowTests(WindowFixture window)
    {
        _window = window;
    }

    static void ResetStatics()
    {
        StartUpTestReset.ResetForTests();
        CharacterMgr.ResetForTests();
    }

    sealed class Scene
    {
        public required Camera Camera;
        public required SkillIndicatorMgr Indicator;
        public required SkillMgrComponent Skills;
    }

    /// <summary>The shipped tables, a battle scene, the hero with its skill manager and view, the indicator told of the hero.</summary>
    static Scene Build(SampleContent content)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = HeroAt + new Vector3(0f, 16f, -9f);
        camera.Transform.Rotation = Rotations.LookRotation(HeroAt - camera.Transform.Position);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = PrimitiveMesh.Plane;
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        ground.SharedMaterial = new Material("Ground") { Shader = Shader.Unlit, Color = GroundColour };

        string configs = MeadowStage.ContentFolder;
        CfgReader.TextLoader = location => File.ReadAllText(Path.Combine(configs, location + ".json"));
        CfgReader.LoadConfigsSync();
        Assert.True(SceneCtlMgr.Create());
        SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(new BattleData(), null, false), true, null, null);

        global::Game.Create();
        var characters = new CharacterMgr();
        global::Game.AddChild(null, characters);
        var hero = new Player { Position = HeroAt, Rotation = Quaternion.Identity, CampType = (int)CampType.Player, IsSelfPlayer = true };
        characters.CreateCharacter(hero);
        hero.SetSceneObject(content.Humanoid(HeroAt, Quaternion.Identity));
        var skills = new SkillMgrComponent();
        hero.AddChild(skills);

        var indicator = new SkillIndicatorMgr();
        global::Game.AddChild(null, indicator);
        indicator.InitSkillIndicators(Engine.Object.Instantiate(content.Load<Document>(SkillIndicatorMgr.TemplateLocation), Vector3.Zero, Quaternion.Identity, null)!);
        EventMgr.Instance.Dispatch(EventDefine.MainPlayerLoaded, hero.NodeID);
        return new Scene { Camera = camera, Indicator = indicator, Skills = skills };
    }

    /// <summary>How far a pixel moved from the bare ground's colour, summed over the channels.</summary>
    static int Tint(Color32 pixel)
    {
        var ground = (Color32)GroundColour;
        return Math.Abs(pixel.R - ground.R) + Math.Abs(pixel.G - ground.G) + Math.Abs(pixel.B - ground.B);
    }

    static void Save(ScreenImage shot, string name) =>
        shot.SavePng(Path.Combine(Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "Screenshots")).FullName, name + ".png"));

    [Theory]
    // skill, its slot, stick length, how far ahead of the hero its mark lies as a share of the range
    [InlineData(20001, OptOrder.Skill1, 1f, 0.7f)]
    [InlineData(40001, OptOrder.Skill1, 1f, 0.7f)]
    [InlineData(50001, OptOrder.Skill3, 1f, 0.7f)]
    [InlineData(20002, OptOrder.Skill1, 0.6f, 0.6f)]
    [InlineData(20003, OptOrder.Skill1, 0.8f, 0.64f)]
    public void A_held_skill_marks_the_ground_ahead_of_the_hero_and_the_mark_turns_with_the_stick(int skillID, OptOrder slot, float stick, float ahead)
    {
        _window.Run(ResetStatics);
        var host = _window.CreateHost();
        try
        {
            using var content = host.Run(() => SampleContent.Open(host.Host));
            var scene = host.Run(() => Build(content));
            float range = host.Run(() => SkillMgrComponent.Row(skillID, 1)!.SkillAreaSize);
            host.Run(() =>
            {
                scene.Skills.AddSkill(skillID);
                scene.Indicator.OnDown(slot);
            });

            var east = Hold(host, scene, skillID, slot, new Vector2(stick, 0f), range * ahead, "east");
            var north = Hold(host, scene, skillID, slot, new Vector2(0f, stick), range * ahead, "north");

            // Turned north, the east mark has gone (a wide sector still reaches it only at its edge, away from its middle).
            Assert.True(Tint(ScreenAssert.At(north.Shot, east.Ahead)) + 40 < Tint(ScreenAssert.At(east.Shot, east.Ahead)),
                "east after the turn " + ScreenAssert.At(north.Shot, east.Ahead) + ", before " + ScreenAssert.At(east.Shot, east.Ahead));
            host.Run(() => scene.Indicator.OnUp());
            host.Step();
            var released = host.Screenshot();
            Assert.True(Tint(ScreenAssert.At(released, north.Ahead)) < 10, "released " + ScreenAssert.At(released, north.Ahead));
        }
        finally
        {
            host.Dispose();
            _window.Run(ResetStatics);
        }
    }

    /// <summary>Holds the stick in one direction for a few frames; the mark lies ahead of the hero and not behind it.</summary>
    static (ScreenImage Shot, Vector3 Ahead) Hold(WindowHost host, Scene scene, int skillID, OptOrder slot, Vector2 stick, float distance, string name)
    {
        host.Run(() => scene.Indicator.SetSelfSkillInput(slot, stick.X, stick.Y));
        host.StepFrames(3);
        var shot = host.Screenshot();
        Save(shot, "skill-indicator-" + skillID + "-" + name);
        var direction = Vector3.Normalize(new Vector3(stick.X, 0f, stick.Y));
        var (ahead, behind, root) = host.Run(() => (
            scene.Camera.WorldToScreenPoint(HeroAt + direction * distance + new Vector3(0f, 0.05f, 0f)),
            scene.Camera.WorldToScreenPoint(HeroAt - direction * distance + new Vector3(0f, 0.05f, 0f)),
            scene.Indicator.SkillIndicators!.Transform.Position));

        Assert.Equal(HeroAt, root);
        var front = ScreenAssert.At(shot, ahead);
        var back = ScreenAssert.At(shot, behind);
        Assert.True(Tint(front) > Tint(back) + 40, name + ": ahead " + front + ", behind " + back);
        return (shot, ahead);
    }
}
