/*
 * Provides the bench for the joystick tests: a started panel host, a collector that records
 * instead of steering, and a stick built from code. Add makes a stick under the base layer, and
 * the mouse helpers then set the backend's mouse and call the stick's handlers themselves, so no
 * hit test is involved. The sticks, the input manager and the collector are static state, which
 * the constructor resets or replaces and Dispose puts back. Hosts must therefore not overlap.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Joystick;

using Menus;
using Panels;

/// <summary>The panel manager on a 1920 x 1080 screen (canvas units equal pixels), a recording input collector,
/// and helpers that press, drag and release the mouse or a finger on a stick.</summary>
internal sealed class StickHost : IDisposable
{
    /// <summary>
    /// The desktop override is set after the reset, so the reset cannot undo it, and the collector
    /// goes in last, once the input manager has been asked for.
    /// </summary>
    public StickHost(bool desktop = true)
    {
        UIBaseJoystick.ResetForTests();
        UIBaseJoystick.PCOptOverride = desktop;
        MonoSingleton<InputMgr>.ResetForTests();
        Host = PanelHost.Start();
        _ = InputMgr.Instance;
        Input = new RecordingInput();
        SelfInputMgr.SetForTests(Input);
    }

    public MenuHost Host { get; }

    public RecordingInput Input { get; }

    /// <summary>A stick of type T with a touch area and the knob, arrow and range children.</summary>
    public T Add<T>(Action<T>? setup = null, JoystickType type = JoystickType.Moved, bool parts = true) where T : UIBaseJoystick, new()
    {
        var go = new SceneObject(typeof(T).Name);
        // The object stays inactive while it is built, so the stick starts only when its children
        // and settings are in place.
        go.SetActive(false);
        go.Transform.SetParent(UIManager.Instance!.BaseLayer!.Transform, false);
        go.AddComponent<RectTransform>();
        Child(go, "TriggerArea");
        // Without parts the stick has only its touch area, and Part throws for the other names.
        if (parts)
        {
            Child(go, "LightPoint");
            Child(go, "Rotate");
            Child(go, "RangeBg");
        }
        var stick = go.AddComponent<T>();
        stick.JoystickType = type;
        stick.MinWalkDist = 10f;
        // Runs after the defaults above, so a test can override them, and before the stick becomes
        // active.
        setup?.Invoke(stick);
        go.SetActive(true);
        Host.Step();
        return stick;
    }

    static void Child(SceneObject parent, string name)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>();
    }

    public static SceneObject Part(UIBaseJoystick stick, string name) => stick.Transform.Find(name)!.SceneObject;

    /// <summary>
    /// The frame runs before the handler, so the stick has not yet been held for a frame on return.
    /// The pointer id -1 stands for the mouse.
    /// </summary>
    public void MouseDown(UIBaseJoystick stick, Vector2 screen)
    {
        Host.Backend.MoveMouse(screen);
        Host.Backend.PressMouseButton(0);
        Host.Step();
        stick.OnMouseDown(Part(stick, "TriggerArea"), screen, -1);
    }

    /// <summary>
    /// Runs exactly one frame, so repeated calls with the same point hold the press for a chosen
    /// time.
    /// </summary>
    public void MouseTo(Vector2 screen, float seconds = MenuHost.Frame)
    {
        Host.Backend.MoveMouse(screen);
        Host.Step(seconds);
    }

    /// <summary>
    /// The handler runs before the frame here, so the stick knows of the release when that frame is
    /// stepped.
    /// </summary>
    public void MouseUp(UIBaseJoystick stick)
    {
        Host.Backend.ReleaseMouseButton(0);
        stick.OnMouseUp(Part(stick, "TriggerArea"), Vector2.Zero, -1);
        Host.Step();
    }

    public void Dispose()
    {
        SelfInputMgr.SetForTests(null);
        Host.Dispose();
        MonoSingleton<InputMgr>.ResetForTests();
        UIBaseJoystick.ResetForTests();
    }
}

/// <summary>Records what the controls deliver, in order.</summary>
internal sealed class RecordingInput : SelfInputMgr
{
    /// <summary>
    /// The lists grow until a test clears them.
    /// </summary>
    public readonly List<(Vector2 Dir, OptOrder Opt)> Moves = new();
    public readonly List<OptOrder> Orders = new();
    public readonly List<(OptOrder Opt, Vector2 Aim)> Aims = new();
    /// <summary>
    /// Handed back through outTag on a move; a test can set it to false to play a collector that
    /// refuses.
    /// </summary>
    public bool TakeMoves = true;

    public override void SelfInputMove(Vector2 moveDir, OptOrder opt, out bool outTag)
    {
        Moves.Add((moveDir, opt));
        outTag = TakeMoves;
    }

    public override void SelfOptOrder(OptOrder optOrder) => Orders.Add(optOrder);

    public override void SelfOptSkill(OptOrder optOrder, Vector2 opt) => Aims.Add((optOrder, opt));
}

/// <summary>A bare stick that records its moves and releases.</summary>
public sealed class ProbeStick : UIBaseJoystick
{
    public readonly List<Vector2> Moves = new();
    /// <summary>
    /// Counts the releases, so a doubled or missing one shows.
    /// </summary>
    public int Ups;

    public override void CallMove(Vector2 direction) => Moves.Add(direction);

    public override void CallUp() => Ups++;

    public override void Init(JoystickType joystickType)
    {
        // Set before the base initialisation, so that the base already finds the arrow switched
        // on.
        mIsShowRotate = true;
        base.Init(joystickType);
    }

    /// <summary>
    /// Needs the Rotate child, so it throws on a stick added without parts.
    /// </summary>
    public float ArrowAngle => Transform.Find("Rotate")!.LocalEulerAngles.Z;
}
