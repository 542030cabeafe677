using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, wheel, typed characters and minimised state into the engine's input.
/// Key and button changes come from the window's event record in the order they happened, so a quick click
/// inside one frame still gives a down and an up; a key that went down and up since the last poll is held for this
/// frame (its down is seen and the axes read it) and goes up at the next poll. Where the record cannot be had (or
/// overflowed) the state change between frames is read instead. Only changes are written (key and button edges, a
/// pointer that moved), so injected input stays in force while the real devices are idle. Key numbers are the same in both. The mouse y is flipped to the lower-left origin.
/// Typed text carries '\b' for Backspace and '\n' for Enter, repeating while held, as text fields expect.
/// </summary>
internal sealed class WindowInput
{
    const int MouseButtonCount = 7;

    static readonly int[] Keys = BuildKeys();

    Vector2 _lastRealMouse = new(float.NaN);

    /// <summary>Keys whose release is held back to the next poll, because their press came in the same poll.</summary>
    readonly List<KeyCode> _lateReleases = new(8);
    readonly List<KeyCode> _pressedThisPoll = new(8);

    static int[] BuildKeys()
    {
        var keys = new List<int>();
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            // Android's back and menu keys share numbers with letters; the desktop never sends them.
            if (key is KeyboardKey.Null or KeyboardKey.Back or KeyboardKey.Menu or KeyboardKey.VolumeUp or KeyboardKey.VolumeDown) continue;
            if (!keys.Contains((int)key)) keys.Add((int)key);
        }
        return keys.ToArray();
    }

    public void Poll(InputState input, int screenHeight, int windowGeneration)
    {
        if (!WindowEvents.Install(windowGeneration) || !ApplyChanges(input)) PollEdges(input);

        var mouse = RL.GetMousePosition();
        if (mouse != _lastRealMouse)
        {
            _lastRealMouse = mouse;
            input.MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        }

        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);

        for (int codepoint = RL.GetCharPressed(); codepoint > 0; codepoint = RL.GetCharPressed()) AddCodepoint(input, codepoint);
        if (RL.IsKeyPressed(KeyboardKey.Backspace) || RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddTypedCharacter('\b');
        if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressedRepeat(KeyboardKey.Enter)
            || RL.IsKeyPressed(KeyboardKey.KpEnter) || RL.IsKeyPressedRepeat(KeyboardKey.KpEnter))
        {
            input.AddTypedCharacter('\n');
        }

        input.WindowMinimised = RL.IsWindowMinimized();
    }

    /// <summary>Writes the recorded key and button changes; false when some were dropped.</summary>
    bool ApplyChanges(InputState input)
    {
        ReleaseLateKeys(input);
        var changes = WindowEvents.Take(out bool overflowed);
        foreach (var change in changes)
        {
            if (change.Mouse)
            {
                if (change.Down) input.PressMouseButton(change.Code);
                else input.ReleaseMouseButton(change.Code);
                continue;
            }
            var key = (KeyCode)change.Code;
            if (change.Down)
            {
                if (!input.GetKey(key)) _pressedThisPoll.Add(key);
                input.PressKey(key);
            }
            else if (_pressedThisPoll.Contains(key))
            {
                if (!_lateReleases.Contains(key)) _lateReleases.Add(key);
            }
            else
            {
                input.ReleaseKey(key);
            }
        }
        _pressedThisPoll.Clear();
        return !overflowed;
    }

    /// <summary>The releases held back at the last poll.</summary>
    void ReleaseLateKeys(InputState input)
    {
        foreach (var key in _lateReleases) input.ReleaseKey(key);
        _lateReleases.Clear();
    }

    void PollEdges(InputState input)
    {
        ReleaseLateKeys(input);
        foreach (int key in Keys)
        {
            if (RL.IsKeyPressed((KeyboardKey)key)) input.PressKey((KeyCode)key);
            if (RL.IsKeyReleased((KeyboardKey)key)) input.ReleaseKey((KeyCode)key);
        }

        for (int button = 0; button < MouseButtonCount; button++)
        {
            if (RL.IsMouseButtonPressed((MouseButton)button)) input.PressMouseButton(button);
            if (RL.IsMouseButtonReleased((MouseButton)button)) input.ReleaseMouseButton(button);
        }
    }

    static void AddCodepoint(InputState input, int codepoint)
    {
        if (codepoint < 0x10000)
        {
            if (codepoint is < 0xD800 or > 0xDFFF) input.AddTypedCharacter((char)codepoint);
            return;
        }
        if (codepoint > 0x10FFFF) return;
        int v = codepoint - 0x10000;
        input.AddTypedCharacter((char)(0xD800 + (v >> 10)));
        input.AddTypedCharacter((char)(0xDC00 + (v & 0x3FF)));
    }
}
