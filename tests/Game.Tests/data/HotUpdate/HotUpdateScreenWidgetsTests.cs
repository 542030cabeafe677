/*
 * Checks that what is asked of the canvas arrives at the real widgets: slider, fill, texts, dialog
 * and buttons. The constructor makes the screen and runs one frame; tests then call the canvas and
 * read widgets found by their path under the root. Those paths are therefore part of what is
 * tested, and renaming an object in the screen's document breaks them. Tests that compare
 * positions run another frame first, after the dialog has opened.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Data.HotUpdates;

using Data.Assets;

/// <summary>The built-in update screen's widgets: present, bound, and showing the screen's state.</summary>
public sealed class HotUpdateScreenWidgetsTests : IDisposable
{
    readonly GameAssetWorld world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture also holds whatever is
    /// logged while the screen is made. The first test relies on that when it expects no errors.
    /// </summary>
    readonly LogCapture log = new();
    readonly UpdateScreen screen;

    public HotUpdateScreenWidgetsTests()
    {
        screen = new UpdateScreen(world.BuiltinRoot);
        world.Frame();
    }

    HotUpdateCanvas Canvas => screen.Canvas;

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Looks the widget up afresh at each use and asserts in two steps, so a failure tells a
    /// missing object from a missing component and names the path.
    /// </summary>
    T Widget<T>(string path) where T : Component
    {
        var node = screen.Root.Transform.Find(path);
        Assert.True(node is not null, "no object " + path);
        var widget = node!.SceneObject.GetComponent<T>();
        Assert.True(widget is not null, path + " has no " + typeof(T).Name);
        return widget!;
    }

    Slider Bar => Widget<Slider>("HotUpdatePanel/ProgressBar");
    RectTransform Fill => Widget<RectTransform>("HotUpdatePanel/ProgressBar/Fill Area/Fill");
    RichText MsgText => Widget<RichText>("HotUpdatePanel/MsgText");
    RichText DownLoadText => Widget<RichText>("HotUpdatePanel/DownLoadText");
    RichText TipsMsgText => Widget<RichText>("TipsPanel/Dialog/TipsMsgText");
    Button OKBtn => Widget<Button>("TipsPanel/Dialog/Buttons/OKBtn");
    Button CancelBtn => Widget<Button>("TipsPanel/Dialog/Buttons/CancelBtn");

    [Fact]
    public void The_screen_is_a_full_screen_overlay_with_every_widget_in_place()
    {
        Assert.Empty(log.Messages(LogType.Exception));
        Assert.Empty(log.Messages(LogType.Error));
        var canvas = screen.Root.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        // The size is in canvas units; multiplied by the scale factor it gives pixels, which must
        // match the screen exactly.
        Assert.Equal(new Vector2(Screen.Width, Screen.Height), Widget<Image>("Background").RectTransform.Size * canvas.ScaleFactor);

        // The bar only displays progress, so the player must not be able to drag it.
        Assert.False(Bar.Interactable);
        Assert.Same(Fill, Bar.FillRect);
        Assert.NotNull(Fill.SceneObject.GetComponent<Image>());
        Assert.NotNull(Widget<Image>("TipsPanel/Dialog"));
        Assert.Equal("OK", Widget<Text>("TipsPanel/Dialog/Buttons/OKBtn/Text").Text);
        Assert.Equal("Cancel", Widget<Text>("TipsPanel/Dialog/Buttons/CancelBtn/Text").Text);
        // Empty rather than null, because this screen does have a download line.
        Assert.Equal(string.Empty, Canvas.DownLoadText);
        Assert.False(screen.Root.Transform.Find("TipsPanel")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_forced_progress_shows_on_the_bar_and_the_message_at_once(float progress)
    {
        Canvas.SetProgress(progress, "Downloading... (1.0MB/2.0MB)", true);

        Assert.Equal(progress, Bar.Value);
        // The fill is drawn by its right anchor, a fraction of the fill area: a progress of 0.5
        // puts it at 0.5. It is compared to five decimals.
        Assert.Equal(progress, Fill.AnchorMax.X, 5);
        Assert.Equal("Downloading... (1.0MB/2.0MB)", MsgText.Text);
    }

    [Fact]
    public void The_bar_follows_the_eased_value_frame_by_frame_and_a_lower_target_at_once()
    {
        Canvas.SetProgress(0.5f, "Checking for updates...", true);
        Canvas.SetProgress(0.8f, "Checking for updates..");
        Assert.Equal(0.5f, Bar.Value);

        world.Host.Step(0.1f);
        Assert.Equal(Canvas.SliderValue, Bar.Value);
        // At 0.3 per second the bar should be near 0.53 after 0.1 s. The wide range only asks that
        // it has left 0.5 and not yet reached 0.8.
        Assert.InRange(Bar.Value, 0.51f, 0.79f);
        Assert.Equal(Bar.Value, Fill.AnchorMax.X, 5);

        Canvas.SetProgress(0.1f, "Loading...");
        Assert.Equal(0.1f, Bar.Value);
        Assert.Equal("Loading...", MsgText.Text);
    }

    [Fact]
    public void The_download_line_shows_the_summary()
    {
        Canvas.SetDownloadText(",Download Total files: 2, size: 0.1MB");
        Assert.Equal(",Download Total files: 2, size: 0.1MB", DownLoadText.Text);
    }

    [Fact]
    public void The_error_dialog_shows_its_text_and_only_ok_centred_whose_click_quits()
    {
        Canvas.Error("Failed to download files");
        // Lets the layout place the buttons again now that Cancel is hidden; the position check
        // below depends on it.
        world.Frame();

        Assert.True(screen.Root.Transform.Find("TipsPanel")!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Failed to download files", TipsMsgText.Text);
        Assert.True(OKBtn.SceneObject.ActiveInHierarchy);
        Assert.False(CancelBtn.SceneObject.ActiveSelf);
        var buttons = Widget<RectTransform>("TipsPanel/Dialog/Buttons");
        // With Cancel gone, OK must share the X of the button row, to one decimal, and not keep
        // its place in the pair.
        Assert.Equal(buttons.Position.X, OKBtn.RectTransform.Position.X, 1);

        Assert.False(world.Host.QuitRequested);
        // Presses the real button widget, so the path from widget to canvas action is covered too.
        // The check before it shows that opening the dialog alone does not quit.
        OKBtn.Press();
        Assert.True(world.Host.QuitRequested);
    }

    [Fact]
    public void A_request_shows_both_buttons_ok_hides_the_dialog_and_cancel_quits()
    {
        var order = new List<string>();
        Canvas.Request("Update now?", () => order.Add("ok"), () => order.Add("cancel"));
        // Positions are compared below, so the layout needs a frame with both buttons shown.
        world.Frame();
        Assert.Equal("Update now?", TipsMsgText.Text);
        Assert.True(OKBtn.SceneObject.ActiveInHierarchy && CancelBtn.SceneObject.ActiveInHierarchy);
        Assert.True(CancelBtn.RectTransform.Position.X < OKBtn.RectTransform.Position.X, "Cancel sits left of OK");

        OKBtn.Press();
        Assert.Equal(["ok"], order);
        Assert.False(screen.Root.Transform.Find("TipsPanel")!.SceneObject.ActiveSelf);
        Assert.False(world.Host.QuitRequested);

        // Uses the same canvas again: OK only hid the dialog, so a second request must show it
        // with new actions.
        Canvas.Request("Again?", null, () => order.Add("cancel"));
        CancelBtn.Press();
        Assert.Equal(["ok", "cancel"], order);
        Assert.True(world.Host.QuitRequested);
    }
}
