/*
 * Loads the built-in update screen, sets it to half progress and samples pixels along the bar to
 * see where the fill ends. Expected colours and the bar's rectangle are read from the live
 * objects, so the test follows the document's styling; the node paths, however, must match it.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Velmora.Tests.Window;

/// <summary>The built-in update screen in the window: its bar draws the progress where its rectangle lands.</summary>
[Collection("Engine")]
public sealed class UpdateScreenWindowTests
{
    readonly WindowFixture _window;

    public UpdateScreenWindowTests(WindowFixture window)
    {
        _window = window;
    }

    [Fact]
    public void At_half_progress_the_bar_is_filled_over_its_left_half_only()
    {
        using var host = _window.CreateHost();
        var (bar, fill, back, screenColour) = host.Run(() =>
        {
            // Registered before instantiating, so the document's component can be created and
            // Instance is there for the next call.
            ComponentRegistry.Register<HotUpdateCanvas>();
            var root = Engine.Object.Instantiate(BuiltInResources.LoadDocument("HotUpdateCanvas")!)!;
            HotUpdateCanvas.Instance!.SetProgress(0.5f, "Downloading...", true);
            var barNode = root.Transform.Find("HotUpdatePanel/ProgressBar")!;
            return (barNode.SceneObject.GetComponent<Slider>()!,
                (Color32)barNode.Find("Fill Area/Fill")!.SceneObject.GetComponent<Image>()!.Color,
                (Color32)barNode.SceneObject.GetComponent<Image>()!.Color,
                (Color32)root.Transform.Find("Background")!.SceneObject.GetComponent<Image>()!.Color);
        });
        // With equal colours the samples below could not tell filled from empty.
        Assert.NotEqual(fill, back);

        // Runs a frame before the corners are read, so they describe the laid-out bar.
        host.Step();
        var corners = new Vector3[4];
        host.Run(() => bar.RectTransform.GetWorldCorners(corners));
        var shot = host.Screenshot();

        // An overlay canvas's world units are window pixels.
        float left = corners[0].X, right = corners[2].X, middle = (corners[0].Y + corners[1].Y) * 0.5f;
        // Also keeps the samples at 45 and 55 percent at least 30 pixels from the middle.
        Assert.True(right - left > 600f, "the bar spans most of the 1280-pixel window: " + (right - left));
        ScreenAssert.Near(fill, ScreenAssert.At(shot, new Vector3(left + 4f, middle, 0f)), what: "the bar's left end");
        ScreenAssert.Near(fill, ScreenAssert.At(shot, new Vector3(Mathf.Lerp(left, right, 0.45f), middle, 0f)), what: "just before half way");
        ScreenAssert.Near(back, ScreenAssert.At(shot, new Vector3(Mathf.Lerp(left, right, 0.55f), middle, 0f)), what: "just after half way");
        ScreenAssert.Near(back, ScreenAssert.At(shot, new Vector3(right - 4f, middle, 0f)), what: "the bar's right end");
        ScreenAssert.Near(screenColour, ScreenAssert.At(shot, new Vector3(right + 10f, middle, 0f)), what: "the screen beside the bar");

        // Two parents up from the bar, past HotUpdatePanel, is the instantiated root, so the whole
        // screen goes.
        host.Run(() => Engine.Object.Destroy(bar.SceneObject.Transform.Parent!.Parent!.SceneObject));
    }
}
