using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Velmora.Tests.Window;

/// <summary>A line of text in the upper-left corner of the screen.</summary>
public sealed class SceneCaption : Component
{
    const float Margin = 24f;
    const float Size = 32f;

    public string Text = string.Empty;

    protected override void Update() => ScreenOverlay.DrawText(Text, new Vector2(Margin, Screen.Height - Margin), Size, Color.White);
}
