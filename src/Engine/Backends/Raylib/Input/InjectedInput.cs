using System.Numerics;

namespace Engine.Backends.Raylib;

/// <summary>
/// Input put in by code (window tests), delivered at the next poll after the window's own input, in the order
/// given. Positions are pixels from the lower-left corner. Safe to call from any thread.
/// </summary>
public sealed class InjectedInput
{
    readonly InputQueue _queue = new();
    readonly object _gate = new();
    bool? _minimised;

    public void PressKey(KeyCode key) => _queue.PressKey(key);
    public void ReleaseKey(KeyCode key) => _queue.ReleaseKey(key);

    /// <summary>Button 0 is the left, 1 the right, 2 the middle button.</summary>
    public void PressMouseButton(int button) => _queue.PressMouseButton(button);

    public void ReleaseMouseButton(int button) => _queue.ReleaseMouseButton(button);

    /// <summary>Moves the pointer; it stays there until this or the real mouse moves it again.</summary>
    public void MoveMouse(Vector2 position) => _queue.MoveMouse(position);

    public void Scroll(Vector2 delta) => _queue.Scroll(delta);

    public void TypeText(string text) => _queue.TypeText(text);

    /// <summary>Reports the window as minimised (true) or restored (false) whatever it really is; null gives back the real state.</summary>
    public void SetMinimised(bool? minimised)
    {
        lock (_gate) _minimised = minimised;
    }

    /// <summary>Writes what was put in since the last poll into input and forgets it.</summary>
    internal void Deliver(InputState input)
    {
        lock (_gate)
        {
            if (_minimised is { } minimised) input.WindowMinimised = minimised;
        }
        _queue.Deliver(input);
    }
}
