/*
 * Drives mouse and touch input through the test backend and checks which pointer events reach
 * which elements, and in what order. Input is queued on _host.Backend and takes effect when
 * _host.Step runs a frame; MoveTo, Press and Release do both. PointerProbe components write
 * entries such as "A.Down" to the shared Journal, which Seen joins into one string for comparison.
 * Positions count from the middle of the canvas, and UI.Screen turns them into screen points.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The Journal and EventSystem.Current are static, so these tests must not run beside others that
/// use them. Sharing one collection ensures that.
/// </summary>
[Collection("Engine")]
public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the host exists before the event
    /// system and canvas are made. xUnit builds a new instance for each test and disposes it
    /// afterwards.
    /// </summary>
    readonly TestHost _host = TestHost.Create();
    readonly EventSystem _system;
    readonly Canvas _canvas;

    public PointerTests()
    {
        // Entries left by an earlier test would otherwise end up in the exact strings compared
        // here.
        Journal.Clear();
        _system = UI.EventSystem();
        _canvas = UI.OverlayCanvas();
    }

    public void Dispose() => _host.Dispose();

    PointerProbe Probe(string name, Transform parent, float x, float y, float size)
    {
        var rect = UI.Box(name, parent, new Vector2(x, y), new Vector2(size, size));
        // The image gives the rays something to hit; the probe beside it only records the events.
        UI.Add<Image>(rect);
        return UI.Add<PointerProbe>(rect);
    }

    void MoveTo(float x, float y)
    {
        _host.Backend.MoveMouse(UI.Screen(x, y));
        _host.Step();
    }

    void Press()
    {
        _host.Backend.PressMouseButton(0);
        _host.Step();
    }

    void Release()
    {
        _host.Backend.ReleaseMouseButton(0);
        _host.Step();
    }

    static string Seen() => string.Join(" ", Journal.Entries);

    [Fact]
    public void A_press_and_release_over_one_element_clicks_and_the_button_reads_held_in_the_down_handler()
    {
        var probe = Probe("A", _canvas.RectTransform, 0, 0, 100);
        MoveTo(10, 10);
        Press();
        Release();

        Assert.Equal("A.Enter A.Down A.Up A.Click", Seen());
        Assert.True(probe.LeftHeldAtDown);
    }

    [Fact]
    public void A_release_elsewhere_goes_up_to_the_pressed_element_without_a_click()
    {
        Probe("A", _canvas.RectTransform, -200, 0, 100);
        Probe("B", _canvas.RectTransform, 200, 0, 100);
        MoveTo(-200, 0);
        Press();
        // Move and release go to the backend without a step between them, so both fall in one
        // frame. The helpers would spread them over two.
        _host.Backend.MoveMouse(UI.Screen(200, 0));
        _host.Backend.ReleaseMouseButton(0);
        _host.Step();

        // Exit and drag entries are filtered out because a move of 400 units causes them too. What
        // remains fixes that A gets its Up before B is entered.
        Assert.Equal("A.Enter A.Down A.Up B.Enter", string.Join(" ", Journal.Entries.Where(e => !e.EndsWith("Exit") && !e.Contains("Drag"))));
        Assert.DoesNotContain("A.Click", Journal.Entries);
        Assert.DoesNotContain("B.Up", Journal.Entries);
    }

    /// <summary>
    /// The threshold scales with the screen height: 10 pixels at 1080, 5 at 540 and 20 at 2160, so
    /// 15 pixels at 2160 are still a click. A move of exactly the threshold already counts as a
    /// drag.
    /// </summary>
    [Theory]
    [InlineData(1080, 9f, false)]
    [InlineData(1080, 10f, true)]
    [InlineData(540, 5f, true)]
    [InlineData(2160, 15f, false)]
    public void A_press_becomes_a_drag_beyond_ten_reference_units_and_then_does_not_click(int screenHeight, float move, bool drags)
    {
        _host.Host.SetScreenSize(screenHeight * 16 / 9, screenHeight);
        Probe("A", _canvas.RectTransform, 0, 0, 100);
        // Eight ninths of the height is half the width of a 16:9 screen, for example 960 at 1080.
        // The element reaches 50 units to either side, so the pointer stays over it and only the
        // drag can prevent the click.
        _host.Backend.MoveMouse(new Vector2(screenHeight * 8 / 9, screenHeight / 2));
        _host.Step();
        Press();
        _host.Backend.MoveMouse(new Vector2(screenHeight * 8 / 9 + move, screenHeight / 2));
        _host.Step();
        Release();

        Assert.Equal(drags, Journal.Entries.Contains("A.BeginDrag"));
        Assert.Equal(drags, Journal.Entries.Contains("A.EndDrag"));
        Assert.Equal(!drags, Journal.Entries.Contains("A.Click"));
        Assert.Contains("A.Up", Journal.Entries);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_ends_the_childs_press_at_once()
    {
        var scroller = Probe("List", _canvas.RectTransform, 0, 0, 400);
        var rect = UI.Box("Item", (RectTransform)scroller.Transform, Vector2.Zero, new Vector2(100, 100));
        UI.Add<Image>(rect);
        var button = UI.Add<Button>(rect);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        MoveTo(0, 0);
        Press();
        Assert.True(button.IsPointerDown);
        // 30 units exceed the drag threshold but stay inside the item, which reaches 50 from its
        // centre. The press therefore ends because the list takes the drag, not because the
        // pointer left the button.
        MoveTo(0, 30);
        Assert.False(button.IsPointerDown);
        Assert.Equal("List.BeginDrag List.Drag", string.Join(" ", Journal.Entries.Where(e => e.Contains("Drag"))));
        // Returning to the button before the release shows that the cancelled press does not come
        // back to life.
        MoveTo(0, 0);
        Release();

        Assert.Equal(0, clicks);
        Assert.Contains("List.EndDrag", Journal.Entries);
    }

    [Fact]
    public void Hovering_enters_and_exits_up_to_the_common_parent()
    {
        var a = Probe("A", _canvas.RectTransform, 0, 0, 300);
        Probe("C", a.Transform, 0, 0, 100);
        Probe("B", _canvas.RectTransform, 400, 0, 100);

        // x = 120 is inside A, which reaches 150, but outside its child C, which reaches 50.
        // Moving between the two logs only C's events, since A is their common parent and stays
        // entered.
        MoveTo(120, 0);
        MoveTo(0, 0);
        MoveTo(120, 0);
        MoveTo(400, 0);
        MoveTo(800, 400);

        Assert.Equal("A.Enter C.Enter C.Exit A.Exit B.Enter B.Exit", Seen());
        Assert.False(_system.IsPointerOverUI());
        MoveTo(0, 0);
        Assert.True(_system.IsPointerOverUI());
    }

    [Fact]
    public void A_touch_enters_at_touch_down_and_leaves_when_lifted()
    {
        Probe("A", _canvas.RectTransform, 0, 0, 100);
        Probe("B", _canvas.RectTransform, 300, 0, 100);
        _host.Backend.TouchDown(3, UI.Screen(0, 0));
        _host.Step();
        Assert.Equal("A.Enter A.Down", Seen());
        Assert.True(_system.IsPointerOverUI(3));
        // Without an id the query does not report the finger.
        Assert.False(_system.IsPointerOverUI());

        _host.Backend.TouchUp(3);
        _host.Step();
        // The extra frame shows that nothing more is logged once the finger has left.
        _host.Step();

        Assert.Equal("A.Enter A.Down A.Up A.Click A.Exit", Seen());
        Assert.False(_system.IsPointerOverUI(3));
    }

    [Fact]
    public void Two_fingers_press_two_elements_independently()
    {
        Probe("A", _canvas.RectTransform, -200, 0, 100);
        Probe("B", _canvas.RectTransform, 200, 0, 100);
        _host.Backend.TouchDown(0, UI.Screen(-200, 0));
        _host.Backend.TouchDown(1, UI.Screen(200, 0));
        _host.Step();
        _host.Backend.TouchUp(1);
        _host.Step();

        // The exact string also proves that A, still held by finger 0, gets no Up when finger 1
        // lifts.
        Assert.Equal("A.Enter A.Down B.Enter B.Down B.Up B.Click B.Exit", Seen());
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_nothing_clears_the_selection()
    {
        var rect = UI.Box("Button", _canvas.RectTransform, Vector2.Zero, new Vector2(100, 100));
        UI.Add<Image>(rect);
        var button = UI.Add<Button>(rect);

        MoveTo(0, 0);
        Press();
        Release();
        Assert.Same(button.SceneObject, _system.CurrentSelectedObject);
        Assert.True(button.HasSelection);

        MoveTo(500, 300);
        Press();
        // The selection is cleared by the press itself; no release has happened yet.
        Assert.Null(_system.CurrentSelectedObject);
        Assert.False(button.HasSelection);
    }

    [Fact]
    public void Without_an_enabled_event_system_nothing_happens_and_of_two_the_first_works()
    {
        Probe("A", _canvas.RectTransform, 0, 0, 100);
        var second = UI.EventSystem();
        Assert.Same(_system, EventSystem.Current);
        MoveTo(0, 0);
        Assert.Equal("A.Enter", Seen());

        // No frame runs until both systems are off, so the second gets no chance to take over and
        // enter A. The exit must be logged by the switching off itself, as Seen is read before the
        // next step.
        _system.SceneObject.SetActive(false);
        second.Enabled = false;
        Assert.Null(EventSystem.Current);
        Assert.Equal("A.Enter A.Exit", Seen());
        Press();
        Release();
        Assert.Equal("A.Enter A.Exit", Seen());

        second.Enabled = true;
        Assert.Same(second, EventSystem.Current);
    }

    [Fact]
    public void The_wheel_scrolls_the_element_under_the_pointer()
    {
        Probe("A", _canvas.RectTransform, 0, 0, 100);
        MoveTo(0, 0);
        _host.Backend.Scroll(new Vector2(0, 1));
        _host.Step();

        Assert.Contains("A.Scroll", Journal.Entries);
    }
}
