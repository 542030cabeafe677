using System.Globalization;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Orvel;

/// <summary>
/// An on-screen frame-time label: a band across the bottom (or top) of the screen, tinted with
/// <see cref="backgroundColor"/>, holding the smoothed frame time and frame rate; drawn through the engine's
/// screen overlay every frame.
/// </summary>
public class FPSDisplay : Component
{
    public bool dontDestoryOnLoad;
    public bool showTop;
    public float textScale = 1f;
    public TextAnchor textAnchor = TextAnchor.MiddleCenter;
    public Color textColor = new(0f, 0f, 1f, 0.5f);
    public Color backgroundColor = new(0f, 0f, 0f, 0.5f);

    internal float _deltaTime;

    /// <summary>The label's look; made when the component is enabled.</summary>
    public LabelStyle? style;

    protected override void Awake()
    {
        if (dontDestoryOnLoad)
            SceneObject.KeepAcrossScenes();
    }

    protected override void OnEnable() => style = new LabelStyle();

    protected override void Update() => _deltaTime += (Time.UnscaledDeltaTime - _deltaTime) * 0.1f;

    /// <summary>The band and its label, after every Update of the frame.</summary>
    protected override void LateUpdate()
    {
        if (style is null)
            return;
        int width = Screen.Width;
        int height = Screen.Height;
        int h = (int)(textScale * Math.Min(width, height));
        style.fontSize = h;
        style.textColor = textColor;
        style.alignment = textAnchor;
        // Screen pixels from the lower-left corner: the top band starts h below the top edge.
        var band = new Rect(0f, showTop ? height - h : 0f, width, h);
        ScreenOverlay.DrawRect(band, backgroundColor);
        ScreenOverlay.DrawText(LabelText(), band, style.alignment, style.fontSize, style.textColor);
    }

    /// <summary>The label: milliseconds per frame and frames per second (halves to even).</summary>
    internal string LabelText() =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", _deltaTime * 1000f, MathF.Round(1f / _deltaTime));
}

/// <summary>How a label's text is drawn: its size in pixels, colour and place in its rectangle.</summary>
public sealed class LabelStyle
{
    public int fontSize;
    public Color textColor = Color.White;
    public TextAnchor alignment = TextAnchor.UpperLeft;
}
