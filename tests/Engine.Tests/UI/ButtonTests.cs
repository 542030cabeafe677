/*
 * Checks buttons from simulated mouse input to their listeners, and what becomes of listeners when
 * a control is destroyed. The constructor sets up an event system and an overlay canvas,
 * `MakeButton` puts a button on it with a listener that records clicks, and `Click` plays a mouse
 * press through the host's backend. Some tests call `Press` directly to reach the listeners
 * without input. `HeldScript` and `Listen` serve the destruction tests, which run the same checks
 * over several kinds of control.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A button that shrinks while pressed, as a subclass replacing start, pointer-down and pointer-up.</summary>
internal sealed class SquashButton : Button
{
    /// <summary>
    /// Both flags are set before the base method runs, so a test can tell that the override was
    /// reached.
    /// </summary>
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
        // The base call keeps the button's own press handling alive; the override adds the
        // shrinking on top of it.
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
    /// <summary>
    /// Field initializers run before the constructor body, so the host is already there when the
    /// event system and canvas are created.
    /// </summary>
    readonly TestHost _host = TestHost.Create();
    readonly Canvas _canvas;

    public ButtonTests()
    {
        UI.EventSystem();
        _canvas = UI.OverlayCanvas();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places the button at the canvas origin, which is why tests click at `UI.Screen(0, 0)`. The
    /// generic parameter lets a subclass go through the same setup.
    /// </summary>
    T MakeButton<T>(out List<string> clicks) where T : Button, new()
    {
        var rect = UI.Box("Button", _canvas.RectTransform, Vector2.Zero, new Vector2(100, 100));
        UI.Add<Image>(rect);
        var button = UI.Add<T>(rect);
        // A lambda cannot capture an `out` parameter, so the listener holds this local and the
        // caller gets the same list.
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        clicks = log;
        return button;
    }

    /// <summary>
    /// Move, press and release get a frame each, so the event system sees the pointer arrive, go
    /// down and come up in turn.
    /// </summary>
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
        // The count is still one: mouse button 1 does not click.
        Assert.Single(clicks);
    }

    [Fact]
    public void No_click_when_not_interactable_blocked_by_a_group_or_inactive()
    {
        var button = MakeButton<Button>(out var clicks);
        button.Interactable = false;
        Click(UI.Screen(0, 0));

        // A cause is lifted before the next is tried, so only one blocks at a time. The list is
        // checked at the end and covers all three clicks.
        button.Interactable = true;
        var group = _canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(UI.Screen(0, 0));
        // The button's own flag is true here; the group on its parent canvas is enough to turn the
        // answer to false.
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
        // Declared before it is assigned so that the lambda can name itself when it removes
        // itself.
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

        // On the first press the list changes while it is being run, yet the listeners after
        // `once` are still called. The second press lacks only `once`.
        Assert.Equal(["click", "once", "last", "click", "last"], clicks);
        // The throwing listener runs on both presses and is logged both times. It comes right
        // after the one that removes itself, so skipping a neighbour would lower this count.
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Exception));
    }

    [Fact]
    public void An_overridden_button_starts_squashes_and_still_clicks()
    {
        var button = MakeButton<SquashButton>(out var clicks);
        _host.Backend.MoveMouse(UI.Screen(0, 0));
        _host.Step();
        // The first frame after creation runs the override of `Start`.
        Assert.True(button.Started);

        _host.Backend.PressMouseButton(0);
        _host.Step();
        Assert.True(button.Squashed);
        Assert.Equal(0.9f, button.Transform.LocalScale.X);

        _host.Backend.ReleaseMouseButton(0);
        _host.Step();
        Assert.False(button.Squashed);
        // The click goes through although the button was shrunk between press and release.
        Assert.Single(clicks);
    }

    /// <summary>A listener target holding an outside resource; counts its releases.</summary>
    sealed class HeldScript : IReleasableListener
    {
        public int Releases;
        public int Calls;

        public void ReleaseListener() => Releases++;

        public void Call() => Calls++;

        /// <summary>
        /// Takes the value that events such as `OnValueChanged` pass along. The compiler infers the
        /// type from the event, so one script can listen to controls with different value types.
        /// </summary>
        public void Call<T>(T _) => Calls++;
    }

    /// <summary>Adds the script's listener to the control's event, answering how many listeners that event holds.</summary>
    static Func<int> Listen(SceneObject owner, string kind, HeldScript script)
    {
        // The answer is a function and not a number, because the count is read once before the
        // control is destroyed and again afterwards.
        switch (kind)
        {
            case "button":
                var button = owner.AddComponent<Button>();
                button.OnClick.AddListener(script.Call);
                return () => button.OnClick.ListenerCount;
            case "toggle":
                var toggle = owner.AddComponent<Toggle>();
                toggle.OnValueChanged.AddListener(script.Call);
                return () => toggle.OnValueChanged.ListenerCount;
            case "slider":
                var slider = owner.AddComponent<Slider>();
                slider.OnValueChanged.AddListener(script.Call);
                return () => slider.OnValueChanged.ListenerCount;
            case "dropdown":
                var dropdown = owner.AddComponent<Dropdown>();
                dropdown.OnValueChanged.AddListener(script.Call);
                return () => dropdown.OnValueChanged.ListenerCount;
            case "scroll":
                var scroll = owner.AddComponent<ScrollRect>();
                scroll.OnValueChanged.AddListener(script.Call);
                return () => scroll.OnValueChanged.ListenerCount;
            // Serves "input", and any other name as well. It adds two listeners on two events, so
            // two releases are expected for this control.
            default:
                var field = owner.AddComponent<InputField>();
                field.OnValueChanged.AddListener(script.Call);
                field.OnEndEdit.AddListener(script.Call);
                return () => field.OnValueChanged.ListenerCount + field.OnEndEdit.ListenerCount;
        }
    }

    [Theory]
    [InlineData("button", true)]
    [InlineData("button", false)]
    [InlineData("toggle", true)]
    [InlineData("slider", true)]
    [InlineData("dropdown", false)]
    [InlineData("scroll", true)]
    [InlineData("input", true)]
    public void Destroying_a_control_drops_its_listeners_and_releases_the_scripts_behind_them(string kind, bool active)
    {
        var panel = UI.Box("Panel", _canvas.RectTransform, Vector2.Zero, new Vector2(100, 100)).SceneObject;
        var owner = UI.Box("Control", panel.Transform, Vector2.Zero, new Vector2(50, 50)).SceneObject;
        // An inactive control never wakes, and is released all the same.
        owner.SetActive(active);
        var script = new HeldScript();
        var listeners = Listen(owner, kind, script);
        int added = listeners();
        var kept = new List<string>();
        // Sits on the parent panel, outside the destroyed object, to show that its listeners are
        // left alone.
        var other = panel.AddComponent<Button>();
        other.OnClick.AddListener(() => kept.Add("other"));

        // No frame is stepped after this, so dropping and releasing must be done by the time the
        // call returns.
        SceneObject.Destroy(owner);

        // Guards the checks below, which would also hold if no listener had been added.
        Assert.True(added > 0);
        Assert.Equal(0, listeners());
        // One release for each added listener, even when the same script stands behind two of
        // them. Releasing must not invoke the listener either.
        Assert.Equal(added, script.Releases);
        Assert.Equal(0, script.Calls);
        other.Press();
        Assert.Equal(["other"], kept);
    }

    /// <summary>
    /// Release belongs to destruction of the control. Whoever removes a listener by hand keeps the
    /// resource and must let go of it; the later destroy finds no listener left to release.
    /// </summary>
    [Fact]
    public void Removing_listeners_by_hand_does_not_release_them()
    {
        var button = MakeButton<Button>(out _);
        var script = new HeldScript();
        Action call = script.Call;
        button.OnClick.AddListener(call);
        button.OnClick.RemoveListener(call);
        button.OnClick.AddListener(script.Call);
        button.OnClick.RemoveAllListeners();

        SceneObject.Destroy(button.SceneObject);

        Assert.Equal(0, script.Releases);
    }
}
