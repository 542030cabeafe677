using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's input, written by the backend at the start of each frame and read through <see cref="Input"/>.
/// Press and release calls record the edge for this frame; the host clears edges before the backend polls.
/// Positions are in pixels with the origin at the lower-left.
/// </summary>
public sealed class InputState
{
    const int KeySlots = 512;
    const int MouseButtons = 8;
    internal const int MaxTouches = 10;

    readonly bool[] _keyHeld = new bool[KeySlots];
    readonly bool[] _keyDown = new bool[KeySlots];
    readonly bool[] _keyUp = new bool[KeySlots];
    readonly bool[] _mouseHeld = new bool[MouseButtons];
    readonly bool[] _mouseDown = new bool[MouseButtons];
    readonly bool[] _mouseUp = new bool[MouseButtons];
    readonly Touch[] _touches = new Touch[MaxTouches];
    int _touchCount;
    char[] _typed = new char[16];
    int _typedCount;
    string? _typedText;

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame; y is the usual vertical wheel.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The window is minimised; the host raises application pause when this changes.</summary>
    public bool WindowMinimised { get; set; }

    /// <summary>Clears this frame's edges, wheel and typed text; ended touches leave, others become stationary.</summary>
    public void BeginFrame()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        ScrollDelta = Vector2.Zero;
        _typedCount = 0;
        _typedText = null;
        int write = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            var touch = _touches[i];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            touch.Phase = TouchPhase.Stationary;
            touch.DeltaPosition = Vector2.Zero;
            _touches[write++] = touch;
        }
        _touchCount = write;
    }

    // ---- written by backends ----

    public void PressKey(KeyCode key)
    {
        int k = (int)key;
        if ((uint)k >= KeySlots || _keyHeld[k]) return;
        _keyHeld[k] = true;
        _keyDown[k] = true;
    }

    public void ReleaseKey(KeyCode key)
    {
        int k = (int)key;
        if ((uint)k >= KeySlots || !_keyHeld[k]) return;
        _keyHeld[k] = false;
        _keyUp[k] = true;
    }

    /// <summary>Mouse button 0 is the left, 1 the right, 2 the middle button.</summary>
    public void PressMouseButton(int button)
    {
        if ((uint)button >= MouseButtons || _mouseHeld[button]) return;
        _mouseHeld[button] = true;
        _mouseDown[button] = true;
    }

    public void ReleaseMouseButton(int button)
    {
        if ((uint)button >= MouseButtons || !_mouseHeld[button]) return;
        _mouseHeld[button] = false;
        _mouseUp[button] = true;
    }

    public void AddScroll(Vector2 delta) => ScrollDelta += delta;

    public void AddTypedCharacter(char c)
    {
        if (_typedCount == _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
        _typed[_typedCount++] = c;
        _typedText = null;
    }

    /// <summary>A finger touched down (a finger already down just moves).</summary>
    public void TouchBegan(int fingerId, Vector2 position)
    {
        int index = IndexOfTouch(fingerId);
        if (index >= 0)
        {
            TouchMoved(fingerId, position);
            return;
        }
        if (_touchCount == MaxTouches) return;
        _touches[_touchCount++] = new Touch { FingerId = fingerId, Position = position, Phase = TouchPhase.Began };
    }

    public void TouchMoved(int fingerId, Vector2 position)
    {
        int index = IndexOfTouch(fingerId);
        if (index < 0) return;
        ref var touch = ref _touches[index];
        touch.DeltaPosition += position - touch.Position;
        touch.Position = position;
        if (touch.Phase == TouchPhase.Stationary) touch.Phase = TouchPhase.Moved;
    }

    /// <summary>The finger lifted; the touch stays readable, phase Ended, for this frame.</summary>
    public void TouchEnded(int fingerId) => EndTouch(fingerId, TouchPhase.Ended);

    public void TouchCanceled(int fingerId) => EndTouch(fingerId, TouchPhase.Canceled);

    void EndTouch(int fingerId, TouchPhase phase)
    {
        int index = IndexOfTouch(fingerId);
        if (index >= 0) _touches[index].Phase = phase;
    }

    int IndexOfTouch(int fingerId)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId == fingerId && _touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return i;
        }
        return -1;
    }

    // ---- read through Input ----

    public bool GetKey(KeyCode key) => (uint)key < KeySlots && _keyHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < KeySlots && _keyDown[(int)key];
    public bool GetKeyUp(KeyCode key) => (uint)key < KeySlots && _keyUp[(int)key];
    public bool GetMouseButton(int button) => (uint)button < MouseButtons && _mouseHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && _mouseDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && _mouseUp[button];

    public int TouchCount => _touchCount;

    /// <summary>The touch at index, or a record of zeros when index is not below the touch count.</summary>
    public Touch GetTouch(int index) => (uint)index < (uint)_touchCount ? _touches[index] : default;

    /// <summary>Characters typed this frame.</summary>
    public string InputString => _typedText ??= _typedCount == 0 ? string.Empty : new string(_typed, 0, _typedCount);
}
