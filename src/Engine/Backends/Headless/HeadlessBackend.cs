using System.Numerics;

namespace Engine.Backends.Headless;

/// <summary>
/// The backend with no window: input is injected by the caller and delivered at the next frame's poll,
/// in the order given; nothing is drawn.
/// </summary>
public sealed partial class HeadlessBackend : IEngineBackend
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

    readonly List<Pending> _pending = new();

    public EngineHost? Host { get; private set; }

    public void PressKey(KeyCode key) => _pending.Add(new(Kind.KeyDown, (int)key, default, null));
    public void ReleaseKey(KeyCode key) => _pending.Add(new(Kind.KeyUp, (int)key, default, null));
    public void PressMouseButton(int button) => _pending.Add(new(Kind.MouseDown, button, default, null));
    public void ReleaseMouseButton(int button) => _pending.Add(new(Kind.MouseUp, button, default, null));

    /// <summary>Moves the pointer; pixels from the lower-left corner.</summary>
    public void MoveMouse(Vector2 position) => _pending.Add(new(Kind.MouseMove, 0, position, null));

    public void Scroll(Vector2 delta) => _pending.Add(new(Kind.Scroll, 0, delta, null));
    public void TypeText(string text) => _pending.Add(new(Kind.Type, 0, default, text));
    public void TouchDown(int fingerId, Vector2 position) => _pending.Add(new(Kind.TouchDown, fingerId, position, null));
    public void TouchMove(int fingerId, Vector2 position) => _pending.Add(new(Kind.TouchMove, fingerId, position, null));
    public void TouchUp(int fingerId) => _pending.Add(new(Kind.TouchUp, fingerId, default, null));

    /// <summary>Minimises (true) or restores (false) the pretend window; the host raises application pause.</summary>
    public void SetMinimised(bool minimised) => _pending.Add(new(Kind.Minimise, minimised ? 1 : 0, default, null));

    public void Attach(EngineHost host) => Host = host;

    public void PollInput(InputState input)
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

    public void Draw()
    {
    }

    public void Detach() => Host = null;
}
