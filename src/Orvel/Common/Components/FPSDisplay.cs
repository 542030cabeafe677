using System.Globalization;
using Engine;
using Engine.Mathematics;

namespace Orvel;

/// <summary>Keeps a smoothed frame time for an on-screen frame-time label.</summary>
public class FPSDisplay : Component
{
    public bool dontDestoryOnLoad;
    public bool showTop;
    public float textScale = 1f;
    public Color textColor = new(0f, 0f, 1f, 0.5f);
    public Color backgroundColor = new(0f, 0f, 0f, 0.5f);

    internal float _deltaTime;

    protected override void Awake()
    {
        if (dontDestoryOnLoad)
            SceneObject.KeepAcrossScenes();
    }

    protected override void Update() => _deltaTime += (Time.UnscaledDeltaTime - _deltaTime) * 0.1f;

    /// <summary>The label: milliseconds per frame and frames per second (halves to even).</summary>
    internal string LabelText() =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", _deltaTime * 1000f, MathF.Round(1f / _deltaTime));
}
