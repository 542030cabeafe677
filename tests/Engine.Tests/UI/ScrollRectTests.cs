/*
 * Tests how a ScrollRect moves its content by set position, drag, elastic pull, inertia and wheel.
 * The constructor builds a fresh host, canvas and vertical list, and tests that need other end
 * behaviour change MovementType first. Pointer and wheel input goes to the host's backend and is
 * followed by a host step before the content's AnchoredPosition is read.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class ScrollRectTests : IDisposable
{
    readonly TestHost _host = TestHost.Create();
    readonly ScrollRect _scroll;
    readonly RectTransform _content;

    /// <summary>A vertical list: a 400 x 500 view over content 1500 high whose top starts at the view's top.</summary>
    public ScrollRectTests()
    {
        UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var view = UI.Box("Scroll", canvas.RectTransform, Vector2.Zero, new Vector2(400, 500));
        UI.Add<Image>(view);
        view.SceneObject.AddComponent<RectMask>();
        // Anchors and pivot sit on the view's top edge, so Y is 0 at the top of the list and grows
        // as the content moves up, to 1500 - 500 = 1000 at the end.
        _content = UI.Rect("Content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 1500));
        _scroll = UI.Add<ScrollRect>(view);
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.MovementType = MovementType.Clamped;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// y counts from the canvas centre. A null press leaves the button as it was, so a drag is a
    /// run of calls without it.
    /// </summary>
    void Pointer(float y, bool? press = null)
    {
        _host.Backend.MoveMouse(UI.Screen(0, y));
        if (press == true) _host.Backend.PressMouseButton(0);
        if (press == false) _host.Backend.ReleaseMouseButton(0);
        _host.Step();
    }

    /// <summary>
    /// Y is (1 - position) x 1000, so 0.25 gives 750.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1000f)]
    [InlineData(0.25f, 750f)]
    public void The_vertical_normalised_position_runs_from_the_bottom_end_to_the_top_end(float position, float contentY)
    {
        _scroll.VerticalNormalizedPosition = position;
        Assert.Equal(contentY, _content.AnchoredPosition.Y, 2);
        Assert.Equal(position, _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_after_the_threshold_and_clamps_at_the_ends()
    {
        Pointer(0, press: true);
        // Crosses the drag threshold. The content follows from here and not from the press, so 120
        // gives 120 - 20 = 100.
        Pointer(20);
        Pointer(120);
        Assert.Equal(100f, _content.AnchoredPosition.Y, 2);

        // Without the clamp the content would end at -420.
        Pointer(-400);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
        Pointer(-400, press: false);
    }

    [Fact]
    public void An_elastic_overshoot_springs_back_after_release()
    {
        _scroll.MovementType = MovementType.Elastic;
        Pointer(0, press: true);
        Pointer(-20);
        Pointer(-220);
        float pulled = _content.AnchoredPosition.Y;
        // The pointer went 200 past the top end, and the elastic pull must follow by less than
        // that.
        Assert.InRange(pulled, -199f, -1f);

        Pointer(-220, press: false);
        _host.StepFrames(120);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Inertia_carries_the_content_on_until_motion_is_stopped()
    {
        _scroll.MovementType = MovementType.Unrestricted;
        Pointer(0, press: true);
        Pointer(20);
        Pointer(80);
        Pointer(140);
        Pointer(140, press: false);
        float released = _content.AnchoredPosition.Y;
        _host.Step();
        float coasting = _content.AnchoredPosition.Y;
        Assert.True(coasting > released);
        Assert.True(_scroll.Velocity.Y > 0f);

        _scroll.StopMovement();
        _host.Step();
        Assert.Equal(coasting, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_the_change_is_reported()
    {
        var positions = new List<Vector2>();
        _scroll.OnValueChanged.AddListener(positions.Add);
        Pointer(0);
        _host.Backend.Scroll(new Vector2(0, -2));
        _host.Step();
        Assert.Equal(2 * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 2);
        // The 40 holds only while ScrollSensitivity is 20, whereas the line above follows any
        // value.
        Assert.Equal(1f - 40f / 1000f, positions[^1].Y, 4);

        // Asks for more than the 40 scrolled so far, so the clamp has to stop it at the top.
        _host.Backend.Scroll(new Vector2(0, 10));
        _host.Step();
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);
    }
}
