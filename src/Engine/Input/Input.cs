using System.Numerics;

namespace Engine;

/// <summary>Keyboard, mouse and touch input of the current frame (neutral answers when no host runs).</summary>
public static class Input
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    static InputState? State => EngineHost.Current?.Input;

    public static bool GetKey(KeyCode key) => State?.GetKey(key) ?? false;

    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(KeyCode key) => State?.GetKeyDown(key) ?? false;

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => State?.GetKeyUp(key) ?? false;

    /// <summary>
    /// "Horizontal" (right arrow or D minus left arrow or A) or "Vertical" (up arrow or W minus down arrow or S): -1, 0 or 1.
    /// Another name logs an error and gives 0.
    /// </summary>
    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case HorizontalAxis:
                return Direction(KeyCode.RightArrow, KeyCode.D) - Direction(KeyCode.LeftArrow, KeyCode.A);
            case VerticalAxis:
                return Direction(KeyCode.UpArrow, KeyCode.W) - Direction(KeyCode.DownArrow, KeyCode.S);
            default:
                Log.Error("Input axis " + axisName + " is not set up.");
                return 0f;
        }
    }

    /// <summary>The same values as <see cref="GetAxisRaw"/>.</summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    static float Direction(KeyCode arrow, KeyCode letter) => GetKey(arrow) || GetKey(letter) ? 1f : 0f;

    /// <summary>Pointer position in pixels from the lower-left corner.</summary>
    public static Vector2 MousePosition => State?.MousePosition ?? Vector2.Zero;

    public static Vector2 MouseScrollDelta => State?.ScrollDelta ?? Vector2.Zero;

    /// <summary>Button 0 is the left, 1 the right, 2 the middle button.</summary>
    public static bool GetMouseButton(int button) => State?.GetMouseButton(button) ?? false;

    public static bool GetMouseButtonDown(int button) => State?.GetMouseButtonDown(button) ?? false;

    public static bool GetMouseButtonUp(int button) => State?.GetMouseButtonUp(button) ?? false;

    public static int TouchCount => State?.TouchCount ?? 0;

    /// <summary>The touch at index, or a record of zeros when index is not below <see cref="TouchCount"/>.</summary>
    public static Touch GetTouch(int index) => State?.GetTouch(index) ?? default;

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => State?.InputString ?? string.Empty;
}
