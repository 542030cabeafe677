using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A button that shrinks while pressed, as a subclass replacing start, pointer-down and pointer-up.</summary>
internal sealed class SquashButton : Button
{
    public bool Started;
    public bool Squashed;

    protected override void Start()
    {
        Started = true;
        base.Start();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        Squashed = true;
        Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        Squashed = false;
        Transform.LocalScale = Vector3.One;
        base.OnPointerUp(eventData);
    }
}

[Collection("Engine")]
public sealed class ButtonTests : IDisposable
{
    readonly TestHost _host = TestHost.Create();
    readonly Canvas _canvas;

    public ButtonTests()
    {
        UI.EventSystem();
        _canvas = UI.OverlayCanvas();
    }

    public void Dispose() => _host.Dispose();

    T MakeButton<T>(out List<string> clicks) where T : Button, new()
    {
        var rect = UI.Box("Button", _canvas.RectTransform, Vector2.Zero, new Vector2(100, 100));
        UI.Add<Image>(rect);
        var button = UI.Add<T>(rect);
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        clicks = log;
        return button;
    }

    void Click(Vector2 at, int button = 0)
    {
        _host.Backend.MoveMouse(at);
        _host.Step();
        _host.Backend.PressMouseButton(button);
        _host.Step();
        _host.Backend.ReleaseMouseButton(button);
        _host.Step();
    }

    [Fact]
    public void A_left_click_over_an_interactable_button_runs_its_listeners_once()
    {
        MakeButton<Button>(out var clicks);
        Click(UI.Screen(0, 0));
        Assert.Single(clicks);
        Click(UI.Screen(0, 0), button: 1);
        Assert.Single(clicks);
    }

    [Fact]
    public void No_click_when_not_interactable_blocked_by_a_group_or_inactive()
    {
        var button = MakeButton<Button>(out var clicks);
        button.Interactable = false;
        Click(UI.Screen(0, 0));

        button.Interactable = true;
        var group = _canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(UI.Screen(0, 0));
        Assert.False(button.IsInteractable());

        group.Interactable = true;
        button.SceneObject.SetActive(false);
        Click(UI.Screen(0, 0));

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_listener_may_remove_itself_and_a_throwing_listener_does_not_stop_the_rest()
    {
        var button = MakeButton<Button>(out var clicks);
        Action? once = null;
        once = () =>
        {
            clicks.Add("once");
            button.OnClick.RemoveListener(once);
        };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        button.OnClick.AddListener(() => clicks.Add("last"));
        using var log = new LogCapture();

        button.Press();
        button.Press();

        Assert.Equal(["click", "once", "last", "click", "last"], clicks);
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Exception));
    }

    [Fact]
    public void An_overridden_button_starts_squashes_and_still_clicks()
    {
        var button = MakeButton<SquashButton>(out var clicks);
        _host.Backend.MoveMouse(UI.Screen(0, 0));
        _host.Step();
        Assert.True(button.Started);

        _host.Backend.PressMouseButton(0);
        _host.Step();
        Assert.True(button.Squashed);
        Assert.Equal(0.9f, button.Transform.LocalScale.X);

        _host.Backend.ReleaseMouseButton(0);
        _host.Step();
        Assert.False(button.Squashed);
        Assert.Single(clicks);
    }
}
