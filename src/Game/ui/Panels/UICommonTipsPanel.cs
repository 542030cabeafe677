using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A tip that slides in and closes itself: after its time in real seconds, or, counting down on the game clock,
/// once the count reaches 0 or no battle is running.
/// </summary>
public class UICommonTipsPanel : Component, IUINotice
{
    public const string PanelName = "UICommonTipsPanel";
    public const string ShowSound = "Sound/UI/Game_Error";
    public const float ShownHeight = 2.5f;

    public RichText? showText;
    public SceneObject? panel;
    public RectTransform? panelRect;
    public float startTime;
    public float showTime;
    public float animationTime = 0.3f;
    public string originalText = string.Empty;
    public bool needCountDown;

    /// <summary>The whole seconds the label shows now, so the countdown formats only when they change.</summary>
    int shownSeconds = int.MinValue;

    protected override void OnEnable()
    {
        if (Alive(panelRect)) panelRect.TweenMoveY(ShownHeight, animationTime).SetUnscaled();
        AudioManager.Instance?.PlaySound(ShowSound, true);
    }

    /// <summary>Shows text for showTime seconds; with a countdown, text is a format whose "{0}" shows the whole seconds left.</summary>
    public bool Init(string? text, float showTime, bool needCountDown)
    {
        text ??= string.Empty;
        this.showTime = showTime;
        startTime = Time.RealtimeSinceStartup;
        this.needCountDown = needCountDown;
        if (needCountDown)
        {
            originalText = text;
            shownSeconds = (int)MathF.Truncate(showTime);
            Show(Format(text, shownSeconds));
        }
        else
        {
            Show(text);
        }
        return true;
    }

    public bool IsCountDownTips() => needCountDown;

    protected override void Update()
    {
        if (showTime <= 0f) return;
        if (needCountDown)
        {
            showTime -= Game.DeltaTime;
            int seconds = (int)MathF.Ceiling(showTime);
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                Show(Format(originalText, seconds));
            }
            if (showTime <= 0f || !BattleRunning.IsRunning) OnClose();
        }
        else if (Time.RealtimeSinceStartup - startTime > showTime)
        {
            OnClose();
        }
    }

    /// <summary>Closes the panel: destroyed and forgotten.</summary>
    public void OnClose() => PanelClosing.Close(SceneObject, false);

    void Show(string text)
    {
        if (Alive(showText)) showText.Text = text;
    }

    /// <summary>The format with its one argument; a format that does not read as one is shown as it is.</summary>
    static string Format(string format, int seconds)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, seconds);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
