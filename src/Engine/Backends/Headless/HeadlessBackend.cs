using System.Numerics;

namespace Engine.Backends.Headless;

/// <summary>
/// The backend with no window: input is injected by the caller and delivered at the next frame's poll,
/// in the order given; nothing is drawn.
/// </summary>
public sealed partial class HeadlessBackend : IEngineBackend
{
    readonly InputQueue _input = new();

    public EngineHost? Host { get; private set; }

    public void PressKey(KeyCode key) => _input.PressKey(key);
    public void ReleaseKey(KeyCode key) => _input.ReleaseKey(key);
    public void PressMouseButton(int button) => _input.PressMouseButton(button);
    public void ReleaseMouseButton(int button) => _input.ReleaseMouseButton(button);

    /// <summary>Moves the pointer; pixels from the lower-left corner.</summary>
    public void MoveMouse(Vector2 position) => _input.MoveMouse(position);

    public void Scroll(Vector2 delta) => _input.Scroll(delta);
    public void TypeText(string text) => _input.TypeText(text);
    public void TouchDown(int fingerId, Vector2 position) => _input.TouchDown(fingerId, position);
    public void TouchMove(int fingerId, Vector2 position) => _input.TouchMove(fingerId, position);
    public void TouchUp(int fingerId) => _input.TouchUp(fingerId);

    /// <summary>Minimises (true) or restores (false) the pretend window; the host raises application pause.</summary>
    public void SetMinimised(bool minimised) => _input.SetMinimised(minimised);

    public void Attach(EngineHost host) => Host = host;

    public void PollInput(InputState input) => _input.Deliver(input);

    public void Draw()
    {
    }

    public void Detach() => Host = null;
}
