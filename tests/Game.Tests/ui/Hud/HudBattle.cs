using System.Numerics;
using Engine;
using Engine.Backends.Headless;
using Engine.UI;

namespace Game.Tests.Hud;

using Battle.Entry;
using Joystick;

/// <summary>
/// The sample stage running on the shipped content with its battle panel: the panel's controls send into a recording
/// collector, and the mouse presses them through the event system at their places on the 1920 x 1080 screen.
/// </summary>
internal sealed class HudBattle : IDisposable
{
    public HudBattle(int petID = 0, Action<BattleData>? record = null)
    {
        UIBaseJoystick.ResetForTests();
        MonoSingleton<InputMgr>.ResetForTests();
        Entry = new BattleEntryHost();
        var data = BattleEntryHost.Record(petID: petID);
        record?.Invoke(data);
        Entry.EnterAndBegin(data);
        Entry.RunUntil(() => CharacterMgr.MainPlayer is { IsViewObjReady: true });
        // The game's first scene brings the event system; a battle entered directly needs its own.
        if (!Engine.Object.Alive(EventSystem.Current)) new SceneObject("EventSystem").AddComponent<EventSystem>();
        Entry.Step();
        Frames(5);
        Input = new RecordingInput();
        foreach (var stick in Root.SceneObject.GetComponentsInChildren<UIBaseJoystick>(true)) stick.UseInputForTests(Input);
    }

    public BattleEntryHost Entry { get; }

    public RecordingInput Input { get; }

    public HeadlessBackend Backend => Entry.Menu.Backend;

    /// <summary>Canvas units per screen pixel: the canvas is 1080 units high whatever the screen.</summary>
    public static float CanvasPerPixel => 1080f / Screen.Height;

    public static Player Hero => CharacterMgr.MainPlayer ?? throw new Xunit.Sdk.XunitException("no hero");

    public static Transform Root => UIManager.Instance!.FindUIByName(BattleSceneCtl.BattlePanelName)!.Transform.Find("Root")!;

    public static T Control<T>(string name) where T : Component =>
        Root.Find(name)?.SceneObject.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + name);

    public static UIJoystickSkillButton SkillButton(int slot) => Control<UIJoystickSkillButton>("UISkillButton" + slot);

    /// <summary>The screen point (lower-left pixels) of a UI object's pivot.</summary>
    public static Vector2 ScreenPoint(Transform target) =>
        RectTransformUtility.WorldToScreenPoint(target.SceneObject.GetComponentInParent<Canvas>()?.EventCamera, target.Position);

    public void Step(float seconds = Menus.MenuHost.Frame) => Entry.Menu.Step(seconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Moves the mouse over the point and presses the left button; the event system delivers the press.</summary>
    public void Press(Vector2 screen)
    {
        Backend.MoveMouse(screen);
        Step();
        Backend.PressMouseButton(0);
        Step();
    }

    public void MoveTo(Vector2 screen)
    {
        Backend.MoveMouse(screen);
        Step();
    }

    public void Release()
    {
        Backend.ReleaseMouseButton(0);
        Step();
    }

    /// <summary>The hero takes the skill into its first free slot.</summary>
    public static void Learn(int skillID) => Assert.True(Hero.GetChild<SkillMgrComponent>()!.SetSkill(skillID, 1));

    /// <summary>Clears the hero's slots, so the skills learned next take Skill1 and Skill2.</summary>
    public static void EmptySlots()
    {
        var skills = Hero.GetChild<SkillMgrComponent>()!;
        foreach (var order in new[] { OptOrder.Skill1, OptOrder.Skill2, OptOrder.Skill3 })
        {
            if (skills.GetSkillByOptOrder(order) is { HasSkill: true } held)
            {
                held.skillID = 0;
                EventMgr.Instance.Dispatch(EventDefine.UpdateActiveSkill, order, 0, 0);
            }
        }
    }

    /// <summary>A registered enemy standing at the hero's position plus offset.</summary>
    public static Enemy EnemyAt(Vector3 offset)
    {
        var at = Hero.Position + offset;
        var enemy = Characters.CharacterWorld.Make<Enemy>(at.X, at.Z);
        Characters.CharacterWorld.SetHealth(enemy, 100f, 100f);
        CharacterMgr.Instance!.CreateCharacter(enemy);
        enemy.AddChild(new AOIComponent());
        return enemy;
    }

    /// <summary>Removes every enemy of the stage so that only the test's own stand near the hero.</summary>
    public static void ClearEnemies()
    {
        foreach (var enemy in CharacterMgr.Instance!.GetAllEnemiesList().ToList()) CharacterMgr.Instance.DestroyCharacter(enemy);
    }

    public void Dispose()
    {
        Entry.Dispose();
        MonoSingleton<InputMgr>.ResetForTests();
        UIBaseJoystick.ResetForTests();
    }
}
