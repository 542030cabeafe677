/*
 * Draws canvases in a real window and compares screenshot pixels with the colours expected at
 * known canvas positions. The overlay and UI camera tests lay out boxes in canvas units from the
 * centre, and At turns those units into window points, with y growing upwards; the world-space
 * test projects its points through its camera instead. Scenes are built inside host.Run, and the
 * screenshot is taken afterwards. The click test also injects mouse input and steps frames between
 * press and release. Sample points sit close to edges on purpose, so a change to a box's position
 * or size needs new points.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;
using StbImageWriteSharp;

namespace Velmora.Tests.Window;

/// <summary>
/// Canvases in the window: an overlay panel (a plain image, a sprite, a sliced frame, a label and a button that
/// answers a click) lands where its rectangles say at the window's scale, and a world-space bar floats over a
/// primitive where the camera projects it.
/// </summary>
[Collection("Engine")]
public sealed class UIWindowTests
{
    static readonly Color32 Black = new(0, 0, 0, 255);
    /// <summary>
    /// Equals the panel's colour of 128 / 255 in blue, so the panel can be compared without
    /// rounding doubts.
    /// </summary>
    static readonly Color32 Navy = new(0, 0, 128, 255);
    static readonly Color32 Yellow = new(255, 255, 0, 255);
    static readonly Color32 Magenta = new(255, 0, 255, 255);

    readonly WindowFixture _window;

    public UIWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>A size x size picture: a border ring of width border in ring, the rest in middle.</summary>
    static byte[] Ring(int size, int border, Color32 ring, Color32 middle)
    {
        var rgba = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
        {
            for (int column = 0; column < size; column++)
            {
                // A pixel belongs to the ring when it is within border of any side; for size 32
                // and border 8 the middle is rows and columns 8 to 23. A border of half the size
                // or more leaves no middle.
                bool edge = row < border || column < border || row >= size - border || column >= size - border;
                var c = edge ? ring : middle;
                int i = (row * size + column) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = c.A;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        // Passing false keeps the node's local values instead of its world placement, so position
        // and size are read relative to the parent.
        node.Transform.SetParent(parent, false);
        var rect = node.AddComponent<RectTransform>();
        rect.SetPlacement(position, size);
        return rect;
    }

    /// <summary>The window point of a canvas position measured from the centre (1280 x 720: two thirds of a canvas unit per pixel).</summary>
    static Vector3 At(float x, float y) => new(640f + x * 2f / 3f, 360f + y * 2f / 3f, 0f);

    [Fact]
    public void An_overlay_panel_draws_its_image_sprite_sliced_frame_label_and_button_where_its_rectangles_are()
    {
        using var host = _window.CreateHost();
        var button = host.Run(() =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvasNode = new SceneObject("Canvas");
            canvasNode.AddComponent<RectTransform>();
            var canvas = canvasNode.AddComponent<Canvas>();

            // Centred on the canvas, so positions given to its children count from the canvas
            // centre too and can go straight into At. It reaches 600 units to each side, which
            // puts x = 580 inside and x = 700 outside.
            var panel = Box("Panel", canvas.Transform, Vector2.Zero, new Vector2(1200, 800));
            panel.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 128f / 255f);

            var quarters = Texture.FromPng("Quarters", TestImages.Quarters(64, new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255)))!;
            Box("Picture", panel, new Vector2(-400, 150), new Vector2(240, 240)).SceneObject.AddComponent<Image>().Sprite = Sprite.Create(quarters);

            var ring = Texture.FromPng("Ring", Ring(32, 8, Yellow, Magenta))!;
            var frame = Box("Frame", panel, new Vector2(150, 150), new Vector2(450, 240)).SceneObject.AddComponent<Image>();
            // The last argument marks 8 pixels on each side as the border that slicing must keep
            // unstretched; it matches the ring's width in the picture.
            frame.Sprite = Sprite.Create(ring, new Rect(0, 0, 32, 32), new Vector2(0.5f), 100f, new Vector4(8, 8, 8, 8));
            frame.Type = ImageType.Sliced;

            var label = Box("Label", panel, new Vector2(0, -100), new Vector2(1000, 120)).SceneObject.AddComponent<Text>();
            // The tag colours just the second word, so the label should leave both white and red
            // pixels to count.
            label.Text = "Velmora <color=#ff0000>UI</color>";
            label.FontSize = 90;
            label.Alignment = TextAnchor.MiddleCenter;
            label.RaycastTarget = false;

            var buttonRect = Box("Button", panel, new Vector2(0, -300), new Vector2(300, 120));
            var image = buttonRect.SceneObject.AddComponent<Image>();
            image.Color = Color.Red;
            var b = buttonRect.SceneObject.AddComponent<Button>();
            // The colour change is the visible sign of the click: the second screenshot can turn
            // green only if the listener ran.
            b.OnClick.AddListener(() => image.Color = Color.Green);
            return b;
        });

        var shot = host.Screenshot();
        ScreenAssert.Near(Black, ScreenAssert.At(shot, At(700, 0)), what: "outside the panel");
        ScreenAssert.Near(Navy, ScreenAssert.At(shot, At(580, 0)), what: "the panel near its right edge");
        // The picture is centred on (-400, 150) and 240 wide, so its quarter centres lie 60 units
        // away on each axis: (-460, 210) is the upper left and (-340, 90) the lower right.
        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(shot, At(-460, 210)), what: "the picture's upper-left quarter");
        ScreenAssert.Near(new Color32(255, 255, 255, 255), ScreenAssert.At(shot, At(-340, 90)), what: "the picture's lower-right quarter");
        // The frame's border keeps its 8 units (about 5 pixels) however wide the frame is.
        ScreenAssert.Near(Yellow, ScreenAssert.At(shot, At(150 - 225 + 3, 150)), what: "the frame's left border");
        // The frame's left edge is at 150 - 225 = -75. A point 3 units in is within the 8-unit
        // border and one 40 units in is past it, but a plainly stretched picture would still be
        // yellow there, as 8 / 32 of 450 is 112.5.
        ScreenAssert.Near(Magenta, ScreenAssert.At(shot, At(150 - 225 + 40, 150)), what: "inside the frame's border (stretched, the border would be 112 units wide)");
        ScreenAssert.Near(Yellow, ScreenAssert.At(shot, At(150, 150 + 120 - 3)), what: "the frame's top border");
        ScreenAssert.Near(Magenta, ScreenAssert.At(shot, At(150, 150)), what: "the frame's middle");
        CountLabel(shot, out int white, out int red);
        Assert.True(white > 300, "the label left " + white + " white pixels");
        Assert.True(red > 50, "the tagged word left " + red + " red pixels");
        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(shot, At(0, -300)), what: "the button before the click");

        // The button's centre in window points, used both as the mouse position and as the pixel
        // to sample afterwards.
        var press = At(0, -300);
        host.Run(() =>
        {
            host.Backend.Injected.MoveMouse(new Vector2(press.X, press.Y));
            host.Backend.Injected.PressMouseButton(0);
        });
        // Press and release are injected in separate Run calls with a step between them, so one
        // frame sees the button go down and a later one sees it come up at the same point.
        host.Step();
        host.Run(() =>
        {
            host.Backend.Injected.MoveMouse(new Vector2(press.X, press.Y));
            host.Backend.Injected.ReleaseMouseButton(0);
        });
        host.Step();
        shot = host.Screenshot();
        ScreenAssert.Near(new Color32(0, 255, 0, 255), ScreenAssert.At(shot, press), what: "the button after the click");
        // The button must still be selected after the mouse has been released, not just while it
        // is held.
        Assert.True(host.Run(() => button.HasSelection));
    }

    /// <summary>
    /// Counts pixels instead of sampling points, because where the glyph strokes fall depends on
    /// the font.
    /// </summary>
    static void CountLabel(Engine.Backends.Raylib.ScreenImage shot, out int white, out int red)
    {
        white = 0;
        red = 0;
        // The label's own rectangle: centre (0, -100), size 1000 x 120. It ends above the button,
        // whose top is at -240, so the button's red is not counted.
        var from = At(-500, -160);
        var to = At(500, -40);
        for (int x = (int)from.X; x < (int)to.X; x++)
        {
            for (int y = (int)from.Y; y < (int)to.Y; y++)
            {
                var p = shot.GetPixel(x, y);
                // The navy panel has no red and meets neither test. A glyph edge blended with it
                // counts only from about 78 percent coverage (200 / 255), so faint edges are left
                // out.
                if (p.R > 200 && p.G > 200 && p.B > 200) white++;
                else if (p.R > 200 && p.G < 80 && p.B < 150) red++;
            }
        }
    }

    [Fact]
    public void A_world_space_bar_floats_over_a_primitive_where_the_camera_projects_it()
    {
        using var host = _window.CreateHost();
        var (left, right, cube) = host.Run(() =>
        {
            var camera = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            // Set back along z and facing +z, this camera views the cube at the origin from the
            // front, slightly above its centre.
            camera.Transform.Position = new Vector3(0, 1, -6);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;

            var box = new SceneObject("Cube");
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.SharedMaterial = new Material("White") { Color = Color.White };

            var barNode = new SceneObject("Bar");
            barNode.Transform.SetParent(box.Transform, false);
            var barRect = barNode.AddComponent<RectTransform>();
            var canvas = barNode.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            barRect.SizeDelta = new Vector2(200, 30);
            // Turns canvas units into world units: 200 x 30 becomes 2 x 0.3. With the unscaled
            // cube at the origin as parent, the bar covers x from -1 to 1 and y from 1.05 to 1.35,
            // clear of the cube's top at 0.5.
            barRect.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            barRect.LocalPosition = new Vector3(0, 1.2f, 0);
            var back = barNode.AddComponent<Image>();
            back.Color = new Color(0.2f, 0.2f, 0.2f);
            var fillRect = Box("Fill", barRect, Vector2.Zero, Vector2.Zero);
            // Replaces the zero size given to Box: the fill is stretched from corner to corner of
            // the bar with no margins.
            fillRect.SetFields(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
            var fill = fillRect.SceneObject.AddComponent<Image>();
            fill.Color = Color.Red;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            // Half of the bar's width is red, x from -1 to 0, so the samples at -0.5 and 0.5 are
            // the middles of the filled and empty halves.
            fill.FillAmount = 0.5f;

            return (camera.WorldToScreenPoint(new Vector3(-0.5f, 1.2f, 0)), camera.WorldToScreenPoint(new Vector3(0.5f, 1.2f, 0)), camera.WorldToScreenPoint(Vector3.Zero));
        });

        var shot = host.Screenshot();
        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(shot, left), what: "the bar's filled half");
        ScreenAssert.Near(new Color32(51, 51, 51, 255), ScreenAssert.At(shot, right), what: "the bar's empty half");
        var body = ScreenAssert.At(shot, cube);
        // Lighting decides how bright the white cube is, so the check asks for a fairly bright
        // neutral grey and not for pure white.
        Assert.True(body.R > 100 && body.R == body.G && body.G == body.B, "the cube under the bar: " + body);
    }

    [Fact]
    public void Under_the_UI_camera_a_rectangle_mask_cuts_its_children_and_the_grey_material_draws_grey()
    {
        using var host = _window.CreateHost();
        host.Run(() =>
        {
            var camera = new SceneObject("UICamera").AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = Canvas.UICameraOrthographicSize;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            var rootNode = new SceneObject("UIRoot");
            rootNode.AddComponent<RectTransform>();
            var root = rootNode.AddComponent<Canvas>();
            root.RenderMode = RenderMode.ScreenSpaceCamera;
            // The camera has to be assigned while the canvas is still in camera mode, because the
            // switch to world space below ends the fitting. At works for this canvas only if the
            // fitted size and scale survive that switch.
            root.WorldCamera = camera;
            // The panel manager's root: fitted to its camera once, then left in world space.
            root.RenderMode = RenderMode.WorldSpace;

            var viewport = Box("Viewport", root.Transform, Vector2.Zero, new Vector2(300, 300));
            viewport.SceneObject.AddComponent<RectMask>();
            // Reaches 450 units from the centre, three times the mask's 150, so without the mask
            // the samples at (160, 0) and (0, 300) would both be red.
            Box("Content", viewport, Vector2.Zero, new Vector2(900, 900)).SceneObject.AddComponent<Image>().Color = Color.Red;

            var gray = new Material("UIGray");
            gray.SetFloat(Graphic.GrayscaleProperty, 1f);
            // Covers x from -700 to -500, outside even the uncut content, and has no mask above
            // it.
            var disabled = Box("Disabled", root.Transform, new Vector2(-600, 0), new Vector2(200, 200)).SceneObject.AddComponent<Image>();
            disabled.Color = Color.Red;
            disabled.Material = gray;
        });

        var shot = host.Screenshot();
        ScreenAssert.Near(new Color32(255, 0, 0, 255), ScreenAssert.At(shot, At(140, 0)), what: "inside the mask");
        ScreenAssert.Near(Black, ScreenAssert.At(shot, At(160, 0)), what: "the content outside the mask");
        ScreenAssert.Near(Black, ScreenAssert.At(shot, At(0, 300)), what: "the content above the mask");
        // Pure red turned grey by the common 0.299 weight gives 0.299 * 255, about 76, in all
        // three channels.
        ScreenAssert.Near(new Color32(76, 76, 76, 255), ScreenAssert.At(shot, At(-600, 0)), 3, "the grey image");
    }
}
