using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.Utilities;

public sealed class OmbrelCanvasTests
{
    /// <summary>A UI root with its canvas, seen by an orthographic UI camera, as the UI templates build it.</summary>
    static UIManager MakeUI(out Camera uiCamera)
    {
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        uiCamera = cameraObject.AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.OrthographicSize = Canvas.UICameraOrthographicSize;
        var root = new SceneObject("UIRoot");
        var manager = root.AddComponent<UIManager>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(root.Transform, false);
        manager.canvas = canvasObject.AddComponent<Canvas>();
        manager.Init(uiCamera);
        return manager;
    }

    [Theory]
    [InlineData(1920, 1080, 960f, 540f, 960f, 540f)]
    [InlineData(1920, 1080, 0f, 1080f, 0f, 1080f)]
    // 2400 x 1000 is wider than 7/3: half the inset of 100; the canvas is 1080 high and 2592 wide.
    [InlineData(2400, 1000, 1200f, 500f, 1246f, 540f)]
    // 2100 x 1000: an inset of 50, whole.
    [InlineData(2100, 1000, 0f, 0f, -50f, 0f)]
    public void ScreenPixelsBecomeCanvasUnitsLessTheWideScreenInset(int width, int height, float sx, float sy, float cx, float cy)
    {
        using var host = new CoreHost(o => o with { ScreenWidth = width, ScreenHeight = height });
        var ui = MakeUI(out _);
        host.Step(1f / 60f);
        Assert.Equal(1080f, ui.GetCanvasHeight(), 2);

        var canvasPos = OmbrelAPI.ScreenPosConvertCanvasPos(new Vector2(sx, sy));

        Assert.Equal(cx, canvasPos.X, 2);
        Assert.Equal(cy, canvasPos.Y, 2);
    }

    [Fact]
    public void UIPositionsAreProjectedByTheUICamera()
    {
        using var host = new CoreHost();
        MakeUI(out var uiCamera);
        host.Step(1f / 60f);
        var point = new Vector3(4.8f, -2.7f, 0f);

        var screen = OmbrelAPI.UIPositionConvertScreenPos(point);

        var expected = uiCamera.WorldToScreenPoint(point);
        Assert.Equal(expected.X, screen.X, 3);
        Assert.Equal(expected.Y, screen.Y, 3);
        // 4.8 world units right of the centre is 480 of the 1080-high view's units: a quarter of the screen.
        Assert.Equal(1440f, screen.X, 1);
        Assert.Equal(270f, screen.Y, 1);
    }

    [Fact]
    public void WithoutAUIManagerTheConversionsAreZero()
    {
        using var host = new CoreHost();
        var ui = MakeUI(out _);
        Engine.Object.Destroy(ui.SceneObject);

        Assert.Equal(Vector2.Zero, OmbrelAPI.UIPositionConvertScreenPos(Vector3.One));
        Assert.Equal(Vector2.Zero, OmbrelAPI.ScreenPosConvertCanvasPos(Vector2.One));
    }
}
