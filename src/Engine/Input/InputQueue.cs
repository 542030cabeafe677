using System.Numerics;

namespace Engine;

/// <summary>
/// Input put in by code (tests, injected clicks), delivered in the order given at the next poll.
/// Positions are pixels from the lower-left corner. Safe to fill from any thread.
/// </summary>
public sealed class InputQueue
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
        TouchDown,
        TouchMove,
        TouchUp,
        Minimise,
    }

    readonly record struct Pending(Kind Kind, int Code, Vector2 Vector, string? Text);

    readonly object _gate = new();
    readonly List<Pending> _pending = new();

    public void PressKey(KeyCode key) => Add(new(Kind.KeyDown, (int)key, default, null));
    public void ReleaseKey(KeyCode key) => Add(new(Kind.KeyUp, (int)key, default, null));

    /// <summary>Button 0 is the left, 1 the right, 2 the middle button.</summary>
    public void PressMouseButton(int button) => Add(new(Kind.MouseDown, button, default, null));

    public void ReleaseMouseButton(int button) => Add(new(Kind.MouseUp, button, default, null));

    /// <summary>Moves the pointer; it stays there until moved again.</summary>
    public void MoveMouse(Vector2 position) => Add(new(Kind.MouseMove, 0, position, null));

    public void Scroll(Vector2 delta) => Add(new(Kind.Scroll, 0, delta, null));
    public void TypeText(string text) => Add(new(Kind.Type, 0, default, text ?? string.Empty));
    public void TouchDown(int fingerId, Vector2 position) => Add(new(Kind.TouchDown, fingerId, position, null));
    public void TouchMove(int fingerId, Vector2 position) => Add(new(Kind.TouchMove, fingerId, position, null));
    public void TouchUp(int fingerId) => Add(new(Kind.TouchUp, fingerId, default, null));

    /// <summary>Reports the window minimised (true) or restored (false) from this point of the queue on.</summary>
    public void SetMinimised(bool minimised) => Add(new(Kind.Minimise, minimised ? 1 : 0, default, null));

    void Add(Pending pending)
    {
        lock (_gate) _pending.Add(pending);
    }

    /// <summary>Writes what was put in since the last delivery into input and forgets it.</summary>
    public void Deliver(InputState input)
    {
        lock (_gate)
        {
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
                    case Kind.TouchDown: input.TouchBegan(p.Code, p.Vector); break;
                    case Kind.TouchMove: input.TouchMoved(p.Code, p.Vector); break;
                    case Kind.TouchUp: input.TouchEnded(p.Code); break;
                    case Kind.Minimise: input.WindowMinimised = p.Code != 0; break;
                }
            }
            _pending.Clear();
        }
    }
}
