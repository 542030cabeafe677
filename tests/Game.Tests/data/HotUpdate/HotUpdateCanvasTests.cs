/*
 * Exercises the update screen's canvas component directly: its eased progress, the tips dialog
 * with its two buttons, and the download line. Each test gets a fresh world and screen, calls the
 * canvas and reads its properties back. Easing moves on when the host steps, and quitting shows as
 * the host's QuitRequested flag, so the test process lives on.
 */
using Engine;

namespace Game.Tests.Data.HotUpdates;

using Data.Assets;

public sealed class HotUpdateCanvasTests : IDisposable
{
    readonly GameAssetWorld world = new();
    readonly UpdateScreen screen;

    public HotUpdateCanvasTests()
    {
        // Needs the world to exist already, because the screen copies its document into the
        // world's built-in folder.
        screen = new UpdateScreen(world.BuiltinRoot);
    }

    HotUpdateCanvas Canvas => screen.Canvas;

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_built_in_screen_is_the_instance_with_its_dialog_hidden_at_start()
    {
        Assert.Same(Canvas, HotUpdateCanvas.Instance);
        Assert.Equal("HotUpdatePanel", Canvas.HotUpdatePanel!.Name);
        world.Frame();
        Assert.False(Canvas.TipsVisible);
        Assert.False(screen.Root.Transform.Find("TipsPanel")!.SceneObject.ActiveSelf);

        // The static Instance must not outlast its object, so destroying the root has to clear it.
        Engine.Object.Destroy(screen.Root);
        Assert.Null(HotUpdateCanvas.Instance);
    }

    [Fact]
    public void Lowering_the_progress_moves_the_bar_at_once_and_raising_it_eases()
    {
        Canvas.SetProgress(0.9f, "Ready for update...", true);
        Assert.Equal(0.9f, Canvas.SliderValue);
        // Not forced, yet applied at once because the target is below the shown value; only a rise
        // is eased.
        Canvas.SetProgress(0.5f, "Checking for updates...");
        Assert.Equal(0.5f, Canvas.SliderValue);
        Assert.Equal("Checking for updates...", Canvas.MsgText);

        Canvas.SetProgress(0.8f, "Checking for updates..");
        Assert.Equal(0.5f, Canvas.SliderValue);
        world.Host.Step(0.1f);
        // The bar rises by 0.3 per second, so 0.1 s takes it from 0.5 to 0.53. The 3 s step after
        // that would add 0.9, but the value stops at the target of 0.8.
        Assert.Equal(0.5f + 0.1f * 0.3f, Canvas.SliderValue, 5);
        world.Host.Step(3f);
        Assert.Equal(0.8f, Canvas.SliderValue, 5);

        Canvas.SetProgress(1f, "Check update completion", true);
        Assert.Equal(1f, Canvas.SliderValue);
    }

    [Fact]
    public void The_error_dialog_has_only_ok_which_quits()
    {
        Canvas.Error("Failed to download files");
        Assert.True(Canvas.TipsVisible);
        Assert.Equal("Failed to download files", Canvas.TipsMsgText);
        Assert.True(Canvas.TipsOKBtn.Visible);
        Assert.False(Canvas.TipsCancelBtn.Visible);
        Assert.False(world.Host.QuitRequested);

        Canvas.TipsOKBtn.Click();
        Assert.True(world.Host.QuitRequested);
    }

    [Fact]
    public void A_request_runs_ok_and_hides_or_runs_cancel_and_quits()
    {
        var order = new List<string>();
        Canvas.Request("Update now?", () => order.Add("ok"), () => order.Add("cancel"));
        Assert.True(Canvas.TipsCancelBtn.Visible && Canvas.TipsOKBtn.Visible);
        Canvas.TipsOKBtn.Click();
        Assert.Equal(["ok"], order);
        Assert.False(Canvas.TipsVisible);
        Assert.False(world.Host.QuitRequested);

        // A null action is allowed for OK. Cancel differs from OK in that it also quits after its
        // action.
        Canvas.Request("Again?", null, () => order.Add("cancel"));
        Canvas.TipsCancelBtn.Click();
        Assert.Equal(["ok", "cancel"], order);
        Assert.True(world.Host.QuitRequested);
    }

    [Fact]
    public void Each_dialog_keeps_exactly_one_action_per_button()
    {
        // Showing a dialog must replace the handlers of the one before; if they piled up, one
        // click would also run the actions of older requests. Passing null, as below, leaves the
        // button with none.
        Canvas.Request("one", () => { }, () => { });
        Canvas.Request("two", () => { }, () => { });
        Canvas.Error("three");
        Assert.Equal(1, Canvas.TipsOKBtn.ListenerCount);
        Canvas.AddButtonListener(Canvas.TipsOKBtn, null);
        Assert.Equal(0, Canvas.TipsOKBtn.ListenerCount);
    }

    [Fact]
    public void The_download_line_shows_only_on_a_screen_that_has_one()
    {
        Canvas.SetDownloadText(",Download Total files: 1, size: 0.1MB");
        Assert.Equal(",Download Total files: 1, size: 0.1MB", Canvas.DownLoadText);

        // This object has no child widgets, so the text reads as null, whereas a screen with an
        // unused download line reads as empty.
        var bare = new SceneObject("Bare");
        bare.SetActive(false);
        var plain = bare.AddComponent<HotUpdateCanvas>();
        Assert.Null(plain.DownLoadText);
    }
}
