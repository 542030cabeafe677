using System.Numerics;
using Engine;
using Engine.UI;

namespace Velmora.Testing;

/// <summary>What one timed input does: keys held or let go, a stick direction on the arrow keys, a pointer click on a UI object,
/// or the pointer pressed on a UI object and held until let go.</summary>
internal enum InputKind
{
    Hold,
    Release,
    Axes,
    Click,
    Press,
    Lift,
}

/// <summary>One row of an input table: at stage frame <see cref="Frame"/>, do <see cref="Kind"/>.</summary>
/// <param name="Key">The key held or released (<see cref="InputKind.Hold"/>, <see cref="InputKind.Release"/>).</param>
/// <param name="Direction">For <see cref="InputKind.Axes"/>: each axis -1, 0 or 1; zero lets the axes go.</param>
/// <param name="Target">For <see cref="InputKind.Click"/> and <see cref="InputKind.Press"/>: the open panel's name and the path below it ("UIMainPanel/Menu/StartButton").</param>
internal readonly record struct TimedInput(int Frame, InputKind Kind, KeyCode Key = KeyCode.None, Vector2 Direction = default, string Target = "")
{
    public static TimedInput Hold(int frame, KeyCode key) => new(frame, InputKind.Hold, key);

    public static TimedInput Release(int frame, KeyCode key) => new(frame, InputKind.Release, key);

    public static TimedInput Axes(int frame, float x, float z) => new(frame, InputKind.Axes, Direction: new Vector2(x, z));

    public static TimedInput Click(int frame, string target) => new(frame, InputKind.Click, Target: target);

    /// <summary>The pointer pressed on the object and kept down.</summary>
    public static TimedInput Press(int frame, string target) => new(frame, InputKind.Press, Target: target);

    /// <summary>The held pointer let go where it is.</summary>
    public static TimedInput Lift(int frame) => new(frame, InputKind.Lift);
}

/// <summary>
/// Feeds a table of timed inputs through the headless backend, the way a player's keyboard and mouse reach the game:
/// keys into the engine's input, clicks as a pointer moved over the object's centre, pressed and let go a frame later.
/// </summary>
internal sealed class ScriptedInput
{
    readonly Engine.Backends.Headless.HeadlessBackend _backend;
    readonly List<TimedInput> _table;
    int _next;
    bool _releaseClick;

    public ScriptedInput(Engine.Backends.Headless.HeadlessBackend backend, IEnumerable<TimedInput> table)
    {
        _backend = backend;
        _table = [.. table.OrderBy(t => t.Frame)];
    }

    /// <summary>All rows done.</summary>
    public bool Done => _next >= _table.Count && !_releaseClick;

    /// <summary>Adds rows to the table (for inputs decided while playing, such as a cast when a skill is ready).</summary>
    public void Add(TimedInput input)
    {
        int at = _next;
        while (at < _table.Count && _table[at].Frame <= input.Frame) at++;
        _table.Insert(at, input);
    }

    /// <summary>Applies the rows due at frame, before that frame runs.</summary>
    public void Apply(int frame)
    {
        if (_releaseClick)
        {
            _backend.ReleaseMouseButton(0);
            _releaseClick = false;
        }
        for (; _next < _table.Count && _table[_next].Frame <= frame; _next++) Do(_table[_next]);
    }

    void Do(TimedInput input)
    {
        switch (input.Kind)
        {
            case InputKind.Hold:
                _backend.PressKey(input.Key);
                break;
            case InputKind.Release:
                _backend.ReleaseKey(input.Key);
                break;
            case InputKind.Axes:
                SetAxis(input.Direction.X, KeyCode.RightArrow, KeyCode.LeftArrow);
                SetAxis(input.Direction.Y, KeyCode.UpArrow, KeyCode.DownArrow);
                break;
            case InputKind.Click:
                _backend.MoveMouse(ScreenCentre(input.Target));
                _backend.PressMouseButton(0);
                _releaseClick = true;
                break;
            case InputKind.Press:
                _backend.MoveMouse(ScreenCentre(input.Target));
                _backend.PressMouseButton(0);
                break;
            case InputKind.Lift:
                _backend.ReleaseMouseButton(0);
                break;
        }
    }

    void SetAxis(float value, KeyCode positive, KeyCode negative)
    {
        _backend.ReleaseKey(positive);
        _backend.ReleaseKey(negative);
        if (value > 0f) _backend.PressKey(positive);
        else if (value < 0f) _backend.PressKey(negative);
    }

    /// <summary>The screen point at the centre of an open panel's object, seen through its canvas's event camera.</summary>
    public static Vector2 ScreenCentre(string target)
    {
        int slash = target.IndexOf('/');
        string panelName = slash < 0 ? target : target[..slash];
        var panel = UIManager.Instance?.FindUIByName(panelName) ?? throw new InvalidOperationException(panelName + " is not open");
        var node = slash < 0 ? panel.Transform : panel.Transform.Find(target[(slash + 1)..]) ?? throw new InvalidOperationException(target + " is missing");
        var rect = node as RectTransform ?? throw new InvalidOperationException(target + " is no UI object");
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>(true) ?? throw new InvalidOperationException(target + " is on no canvas");
        return RectTransformUtility.WorldToScreenPoint(canvas.EventCamera, centre);
    }
}
