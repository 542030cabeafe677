using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>
/// Input put in by code (window tests), delivered at the next poll after the window's own input, in the order
/// given. Positions are pixels from the lower-left corner. Safe to call from any thread.
/// </summary>
public sealed class InjectedInput
{
    enum Kind
    {
        KeyDown,
        KeyUp,
        MouseDown,
        MouseUp,
        MouseMove,
        Scroll,
        Type,
    }

    readonly record struct Pending(Kind Kind, int Code, Vector2 Vector, string? Text);

    readonly object _gate = new();
    readonly List<Pending> _pending = new();
    bool? _minimised;

    public void PressKey(KeyCode key) => Add(new(Kind.KeyDown, (int)key, default, null));
    public void ReleaseKey(KeyCode key) => Add(new(Kind.KeyUp, (int)key, default, null));

    /// <summary>Button 0 is the left, 1 the right, 2 the middle button.</summary>
    public void PressMouseButton(int button) => Add(new(Kind.MouseDown, button, default, null));

    public void ReleaseMouseButton(int button) => Add(new(Kind.MouseUp, button, default, null));

    /// <summary>Moves the pointer; it stays there until this or the real mouse moves it again.</summary>
    public void MoveMouse(Vector2 position) => Add(new(Kind.MouseMove, 0, position, null));

    public void Scroll(Vector2 delta) => Add(new(Kind.Scroll, 0, delta, null));

    public void TypeText(string text) => Add(new(Kind.Type, 0, default, text ?? string.Empty));

    /// <summary>Reports the window as minimised (true) or restored (false) whatever it really is; null gives back the real state.</summary>
    public void SetMinimised(bool? minimised)
    {
        lock (_gate) _minimised = minimised;
    }

    void Add(Pending pending)
    {
        lock (_gate) _pending.Add(pending);
    }

    /// <summary>Writes what was put in since the last poll into input and forgets it.</summary>
    internal void Deliver(InputState input)
    {
        lock (_gate)
        {
            if (_minimised is { } minimised) input.WindowMinimised = minimised;
            if (_pending.Count == 0) return;
            foreach (var p in _pending)
            {
                switch (p.Kind)
                {
                    case Kind.KeyDown: input.PressKey((KeyCode)p.Code); break;
                    case Kind.KeyUp: input.ReleaseKey((KeyCode)p.Code); break;
                    case Kind.MouseDown: input.PressMouseButton(p.Code); break;
                    case Kind.MouseUp: input.ReleaseMouseButton(p.Code); break;
                    case Kind.MouseMove: input.MousePosition = p.Vector; break;
                    case Kind.Scroll: input.AddScroll(p.Vector); break;
                    case Kind.Type:
                        foreach (char c in p.Text!) input.AddTypedCharacter(c);
                        break;
                }
            }
            _pending.Clear();
        }
    }
}
