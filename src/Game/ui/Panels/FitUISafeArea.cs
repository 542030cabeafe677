using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Keeps its rectangle under the top of the screen's safe area; left, right and bottom stay as authored.</summary>
public class FitUISafeArea : Component
{
    protected override void Start() => FitSafeArea();

    public void FitSafeArea()
    {
        if (Transform is not RectTransform rect) return;
        int top = (int)(Screen.Height - Screen.SafeArea.YMax);
        rect.OffsetMax = new Vector2(0f, -top);
    }
}
