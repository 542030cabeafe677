using System.Numerics;
using Engine;

public static partial class OmbrelAPI
{
    /// <summary>Screen pixels of a UI element's world position, as the UI camera sees it; zero without a UI manager.</summary>
    public static Vector2 UIPositionConvertScreenPos(Vector3 pos) =>
        UIManager.Instance is { } ui && Engine.Object.Alive(ui) ? ui.UIPositionToScreenPos(pos) : Vector2.Zero;

    /// <summary>
    /// Screen pixels in canvas units from the lower-left corner, less the wide-screen inset on x; zero without a UI
    /// manager or a screen.
    /// </summary>
    public static Vector2 ScreenPosConvertCanvasPos(Vector2 screenPos)
    {
        if (UIManager.Instance is not { } ui || !Engine.Object.Alive(ui)) return Vector2.Zero;
        float screenWidth = Screen.Width;
        float screenHeight = Screen.Height;
        if (screenWidth <= 0f || screenHeight <= 0f) return Vector2.Zero;
        float x = ui.GetCanvasWidth() * (screenPos.X / screenWidth) - ui.GetAdaptation();
        float y = ui.GetCanvasHeight() * (screenPos.Y / screenHeight);
        return new Vector2(x, y);
    }
}
