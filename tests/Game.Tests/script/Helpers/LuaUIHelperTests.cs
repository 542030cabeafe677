/*
 * Exercises LuaUIHelper against a running menu host whose content is a small scripted panel, a
 * template and an icon written by Start. Each test starts its own host, and those that need the
 * panel open it with Open and address its children by slash-separated paths from the root. Calls
 * are made straight from C#, except where a Lua chunk run by the host makes them. Sprites and
 * templates arrive some frames after the request, so those tests step the host with RunUntil
 * before asserting.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Game.Tests.Script.Helpers;

using Menus;
using Panels;
using Widgets;

public sealed class LuaUIHelperTests
{
    /// <summary>
    /// The tests depend on what each object lacks as much as on what it has: Rich has RichText but
    /// no Text, Slot has neither CanvasGroup nor Button, and Hidden starts inactive. Adding a
    /// component or activating an object here can turn a null or inactive case into a different
    /// one.
    /// </summary>
    const string ScriptedPanel = """
        { "objects": [ { "name": "Scripted", "layer": "UI", "components": [ { "type": "RectTransform" },
            { "type": "LuaBehaviour", "fields": { "luaClassFile": "UI/Scripted", "strParam": "hello" } } ],
          "children": [
            { "name": "Top", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
              { "name": "Title", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] },
              { "name": "Rich", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "RichText" } ] },
              { "name": "Hidden", "layer": "UI", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] },
            { "name": "Group", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "CanvasGroup" }, { "type": "Image" } ] },
            { "name": "Slot", "layer": "UI", "components": [ { "type": "RectTransform" } ] } ] } ] }
        """;

    /// <summary>
    /// SetData appends one comma-joined entry per call, so data[n] shows the arguments of the nth
    /// call and the length of data shows how often the panel was given data.
    /// </summary>
    const string ScriptedClass = """
        local Scripted = {}
        Scripted.__index = Scripted
        function Scripted.create() return setmetatable({ data = {} }, Scripted) end
        function Scripted:SetData(...) self.data[#self.data + 1] = table.concat({ ... }, ',') end
        return Scripted
        """;

    /// <summary>
    /// File.WriteAllBytes creates no folders, so the UI folder has to exist when the icon is
    /// written. The icon is 4 by 2 pixels, and its width is asserted later.
    /// </summary>
    static MenuHost Start() => PanelHost.Start(h =>
    {
        h.Write("UI/Scripted.json", ScriptedPanel);
        h.Write("LuaScripts/UI/Scripted.lua", ScriptedClass);
        h.Write("UI/Badge.json", """{ "objects": [ { "name": "Badge", "position": [5, 5, 5], "components": [ { "type": "RectTransform" } ] } ] }""");
        File.WriteAllBytes(Path.Combine(h.ContentRoot, "UI", "Icon.png"), WidgetScene.PngHeader(4, 2));
    });

    /// <summary>
    /// Shows the panel without any data arguments and hands back its root transform, from which the
    /// tests resolve their paths.
    /// </summary>
    static Transform Open(out SceneObject panel)
    {
        panel = LuaUIHelper.ShowUI(EUILayer.Base, "Scripted")!;
        return panel.Transform;
    }

    /// <summary>
    /// Null and empty paths both mean the root. Top/Hidden shows that inactive objects are found
    /// too.
    /// </summary>
    [Theory]
    [InlineData(null, "Scripted")]
    [InlineData("", "Scripted")]
    [InlineData("Top", "Top")]
    [InlineData("Top/Title", "Title")]
    [InlineData("Top/Hidden", "Hidden")]
    public void APathNamesADescendantAndNoPathTheRootItself(string? path, string expected)
    {
        using var host = Start();
        var root = Open(out _);

        Assert.Equal(expected, LuaUIHelper.GetTransform(root, path)!.SceneObject.Name);
        Assert.Equal(expected, LuaUIHelper.GetSceneObject(root, path)!.Name);
    }

    /// <summary>
    /// A finder gives null both when the path leads nowhere and when the object is there without
    /// the wanted component; Text and RichText do not stand in for one another.
    /// </summary>
    [Fact]
    public void FindersAnswerTheComponentOfTheirKindOrNull()
    {
        using var host = Start();
        var root = Open(out _);

        Assert.Null(LuaUIHelper.GetTransform(root, "Top/Nothing"));
        Assert.Null(LuaUIHelper.GetSceneObject(root, "Nothing"));
        Assert.NotNull(LuaUIHelper.GetUIText(root, "Top/Title"));
        Assert.Null(LuaUIHelper.GetUIText(root, "Top/Rich"));
        Assert.IsType<RichText>(LuaUIHelper.GetRichText(root, "Top/Rich"));
        Assert.NotNull(LuaUIHelper.GetUIImage(root, "Top/Hidden"));
        Assert.NotNull(LuaUIHelper.GetCanvasGroup(root, "Group"));
        Assert.NotNull(LuaUIHelper.GetRectTransform(root, "Slot"));
        Assert.Null(LuaUIHelper.GetUIButton(root, "Slot"));
        Assert.Null(LuaUIHelper.GetUIImage(root, "Nothing"));
    }

    [Fact]
    public void ScriptsFindTheirInstanceAndParameterAndSetTexts()
    {
        using var host = Start();
        var root = Open(out _);
        // The chunk below reads this as a global, so it has to be set before the chunk runs.
        host.Lua.Env!.Lua["root"] = root;

        // The empty path and nil both reach the root from Lua as well. Slot has no CanvasGroup,
        // and the line after that call sets a value asserted below, so a missing component must
        // not stop the script.
        host.Run("""
            local panel = LuaUIHelper.GetLuaObject(root, '')
            param = LuaUIHelper.GetLuaObjectParam(root, nil)
            LuaUIHelper.SetUIText(root, 'Top/Title', 'Stages')
            LuaUIHelper.SetRichText(root, 'Top/Rich', '<color=#ff0000>Hot</color>')
            LuaUIHelper.SetSceneObjectActive(root, 'Top/Hidden', true)
            LuaUIHelper.SetCanvasGroupAlpha(root, 'Group', 0.25)
            LuaUIHelper.SetCanvasGroupAlpha(root, 'Slot', 0.5)
            first = panel.data[1]
            """);

        Assert.Equal("hello", host.Value("param"));
        // Open passed no data, yet SetData still ran once; without that call data[1] would be nil.
        Assert.Equal("", host.Value("first"));
        Assert.Equal("Stages", LuaUIHelper.GetUIText(root, "Top/Title")!.Text);
        Assert.Equal("<color=#ff0000>Hot</color>", LuaUIHelper.GetRichText(root, "Top/Rich")!.Text);
        Assert.True(root.Find("Top/Hidden")!.SceneObject.ActiveSelf);
        Assert.Equal(0.25f, LuaUIHelper.GetCanvasGroup(root, "Group")!.Alpha);
    }

    /// <summary>
    /// ShowUI looks for an open panel of that name and feeds it again, while ShowUIRepeatedly makes
    /// a second instance beside it.
    /// </summary>
    [Fact]
    public void ShowUIReShowsAnOpenPanelWithNewDataAndShowUIRepeatedlyOpensAnother()
    {
        using var host = Start();

        var first = LuaUIHelper.ShowUI(EUILayer.Dialog, "Scripted", 1, "a")!;
        var again = LuaUIHelper.ShowUI(EUILayer.Dialog, "Scripted", 2)!;
        var other = LuaUIHelper.ShowUIRepeatedly(EUILayer.Dialog, "Scripted", 3)!;

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        // Both calls landed in one script instance: the first added "1,a" and the second "2". The
        // keys are long because Lua integers are 64-bit.
        var data = LuaUIHelper.GetLuaObject(first.Transform, null)!["data"] as NLua.LuaTable;
        Assert.Equal("1,a", data![1L]);
        Assert.Equal("2", data[2L]);
        // With false the panel is destroyed; with true, below, the test expects the remaining one
        // to be deactivated.
        LuaUIHelper.CloseUIBySceneObject(first, false);
        Assert.False(first.IsAlive);
        LuaUIHelper.CloseUI("Scripted", true);
        Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void SpritesArriveThroughTheCacheAndAreDroppedForADestroyedImage()
    {
        using var host = Start();
        var root = Open(out _);
        var image = LuaUIHelper.GetUIImage(root, "Top/Hidden")!;
        var group = LuaUIHelper.GetUIImage(root, "Group")!;

        LuaUIHelper.SetImageSprite(image, "UI/Icon");
        LuaUIHelper.SetImageSpriteByPath(root, "Group", "UI/Icon");
        // Destroyed after the request but before any frame has run, so the sprite arrives for an
        // image that is already gone and must not be set on it.
        Engine.Object.Destroy(group.SceneObject);
        host.RunUntil(() => image.Sprite is not null);

        Assert.Equal(4f, image.Sprite!.Rect.Width);
        // The same instance comes back because the sprite is cached. UI/Badge exists only as a
        // JSON template, so asking for it as a sprite gives null.
        Assert.Same(image.Sprite, LuaUIHelper.LoadSprite("UI/Icon"));
        Assert.Null(LuaUIHelper.LoadSprite("UI/Badge"));
        Assert.Null(group.Sprite);
    }

    [Fact]
    public void ALocalizationImageTakesTheSpriteOfTheCurrentLanguageOnce()
    {
        using var host = Start();
        var go = new SceneObject("Logo");
        // Kept inactive until the image and both list entries are in place, so the chooser first
        // becomes active with its full list.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var chooser = go.AddComponent<SetLocalizationImage>();
        chooser.SetList.Add(new LocalizationImageItem { language = LanguageType.Chinese, spritePath = "UI/Missing" });
        chooser.SetList.Add(new LocalizationImageItem { language = LanguageType.English, spritePath = "UI/Icon" });
        go.SetActive(true);

        host.RunUntil(() => image.Sprite is not null);
        var english = image.Sprite;
        // The sprite is chosen once: switching to Chinese and stepping five frames leaves the
        // English one. The Chinese entry names a file that Start does not write.
        Language.Instance.SetLanguageType(LanguageType.Chinese);
        host.Steps(5);

        Assert.Same(english, image.Sprite);
    }

    /// <summary>
    /// The template's own position of 5, 5, 5 must give way to local zero under the slot. A missing
    /// path logs an error and does not throw, so the test carries on past it.
    /// </summary>
    [Fact]
    public void ATemplateUnderAPathArrivesAtLocalZeroAndAMissingPathIsAnError()
    {
        using var host = Start();
        var root = Open(out _);

        LuaUIHelper.InstantiateTemplateByPath(root, "Slot", "UI/Badge");
        LuaUIHelper.InstantiateTemplateByPath(root, "Nowhere", "UI/Badge");
        // Nothing is attached during the call itself; the child appears only once frames have run.
        Assert.Equal(0, root.Find("Slot")!.ChildCount);
        host.RunUntil(() => root.Find("Slot")!.ChildCount == 1);

        var badge = root.Find("Slot")!.GetChild(0);
        Assert.Equal(Vector3.Zero, badge.LocalPosition);
        Assert.Contains("InstantiateTemplateByPath found nothing at path: Nowhere", host.Logs.Messages(LogType.Error));
        Assert.Contains("InstantiateTemplateByPath: UI/Badge", host.Logs.Messages(LogType.Log));
    }

    /// <summary>
    /// Colour and gray differ in reach: SetImagesColor skips the image on the inactive object,
    /// while SetImagesGray covers it too.
    /// </summary>
    [Fact]
    public void ColoursGrayAndOrderReachTheImagesUnderAParent()
    {
        using var host = Start();
        var root = Open(out _);
        var hidden = LuaUIHelper.GetUIImage(root, "Top/Hidden")!;
        var shown = LuaUIHelper.GetUIImage(root, "Group")!;

        // The last two hex digits are alpha: 80 is 128, so the expected value is 128 / 255, about
        // 0.502.
        LuaUIHelper.SetImagesColor(root, LuaUIHelper.ParseHEXToColor("#FF000080"));
        Assert.Equal(1f, shown.Color.R);
        Assert.Equal(128f / 255f, shown.Color.A, 4);
        Assert.NotEqual(shown.Color, hidden.Color);

        LuaUIHelper.SetImagesGray(root, true);
        Assert.True(hidden.IsGray && shown.IsGray);
        // The path limits the change to Group, so Hidden keeps the gray set just before.
        LuaUIHelper.SetImagesGrayByPath(root, "Group", false);
        Assert.False(shown.IsGray);
        Assert.True(hidden.IsGray);

        // Colour names are accepted as well as hex, and text that cannot be parsed gives the
        // default colour instead of an exception.
        Assert.Equal(Color.Red, LuaUIHelper.ParseHEXToColor("red"));
        Assert.Equal(default, LuaUIHelper.ParseHEXToColor("#nothex"));

        var top = root.Find("Top")!;
        // Top starts first of the three children and moves to the last index, 2, where it is drawn
        // over its siblings.
        LuaUIHelper.SetShowTopLevel(top);
        Assert.Equal(root.ChildCount - 1, top.SiblingIndex);
        top.LocalEulerAngles = new Vector3(10, 20, 0);
        // Only the z angle changes; x and y keep their 10 and 20.
        LuaUIHelper.Rotate2D(top, 45);
        Assert.Equal(new Vector3(10, 20, 45), Round(top.LocalEulerAngles));
    }

    /// <summary>
    /// Euler angles read back from a rotation carry small float errors, so they are rounded to
    /// three places before an exact comparison.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void ARectangleIsMovedIntoTheUICamerasView()
    {
        using var host = Start();
        var camera = UIManager.Instance!.UICamera!;
        var go = new SceneObject("Tip");
        var rect = go.AddComponent<RectTransform>();
        // One unit square with its pivot in the middle, so each edge lies 0.5 from the position.
        // The expected values below are built from that half size.
        rect.SetFields(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1, 1), new Vector2(0.5f));
        var lo = camera.ViewportToWorldPoint(Vector3.Zero);
        var hi = camera.ViewportToWorldPoint(new Vector3(1, 1, 0));

        // A one-unit square half outside the left edge comes back inside it; one inside stays.
        var moved = LuaUIHelper.GetApaptiveScreenPosition(rect, new Vector3(lo.X + 0.2f, 0f, 7f));
        // At lo.X + 0.2 the left edge is at lo.X - 0.3, so the square moves right by 0.3 and its
        // centre ends at lo.X + 0.5. The z value of 7 passes through unchanged.
        Assert.Equal(lo.X + 0.5f, moved.X, 3);
        Assert.Equal(7f, moved.Z);
        var kept = LuaUIHelper.GetApaptiveScreenPosition(rect, new Vector3(0f, 1f, 0f));
        Assert.Equal(new Vector3(0f, 1f, 0f), kept);
        var top = LuaUIHelper.GetApaptiveScreenPosition(rect, new Vector3(0f, hi.Y, 0f));
        Assert.Equal(hi.Y - 0.5f, top.Y, 3);
        rect.SizeDelta = new Vector2(100, 1);
        // Wider than the view: both corrections apply.
        var wide = LuaUIHelper.GetApaptiveScreenPosition(rect, new Vector3(3f, 0f, 0f));
        // At x = 3 the 100-unit rectangle spans -47 to 53. The right edge asks for hi.X - 53 and
        // the left for lo.X + 47; both are measured from the unmoved position and then added, so
        // the second does not see the first.
        Assert.Equal(3f + (hi.X - 53f) + (lo.X - (3f - 50f)), wide.X, 3);
    }

    /// <summary>
    /// A given array is filled and returned itself; null makes the helper allocate one. The order
    /// is bottom left, top left, top right, bottom right, here at 1 and 2 units from the centre of
    /// a 2 by 4 box.
    /// </summary>
    [Fact]
    public void WorldCornersGoIntoTheGivenArrayOrANewOne()
    {
        using var host = Start();
        var rect = new SceneObject("Box").AddComponent<RectTransform>();
        rect.SetFields(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(2, 4), new Vector2(0.5f));
        var mine = new Vector3[4];

        Assert.Same(mine, LuaUIHelper.GetWorldCorners(rect, mine));
        var made = LuaUIHelper.GetWorldCorners(rect, null);

        Assert.Equal([new(-1, -2, 0), new(-1, 2, 0), new(1, 2, 0), new(1, -2, 0)], made);
        Assert.Equal(made, mine);
    }

    [Fact]
    public void AnItemIsScrolledToTheTopOfAVerticalList()
    {
        using var host = Start();
        var canvas = WidgetScene.Canvas();
        var view = WidgetScene.Box("List", canvas.Transform, Vector2.Zero, new Vector2(300, 300));
        var content = WidgetScene.Box("Content", view, Vector2.Zero, new Vector2(300, 1000));
        content.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Heights run 50, 60, 70, 80, 90.
        var items = Enumerable.Range(0, 5).Select(i => WidgetScene.Box("Item" + i, content, Vector2.Zero, new Vector2(300, 50 + 10 * i))).ToList();
        // An inactive item takes no room in the layout, so neither its 60 nor a gap for it may
        // count in the scroll offset.
        items[1].SceneObject.SetActive(false);

        LuaUIHelper.OnScrollViewToPos(scroll, items[3]);

        // Item3 has item0 and item2 above it, each followed by a gap of 10: 50 + 10 + 70 + 10 =
        // 140. The content moves up by that much, which brings the item to the top of the view.
        Assert.Equal(new Vector3(0, 50 + 10 + 70 + 10, 0), content.LocalPosition);
    }

    [Fact]
    public void TheClickedObjectOnTheDesktopNeedsThePointerOverTheUI()
    {
        using var host = Start();
        var canvas = WidgetScene.Canvas();
        var target = WidgetScene.Box("Target", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        target.SceneObject.AddComponent<Image>();
        target.SceneObject.AddComponent<Button>();
        host.Step();
        host.Backend.MoveMouse(WidgetScene.Screen(0, 0));
        host.Backend.PressMouseButton(0);
        // Press and release each get a frame of their own, so the input code sees the button go
        // down and then up, which makes a click.
        host.Step();
        host.Backend.ReleaseMouseButton(0);
        host.Step();

        Assert.Same(target.SceneObject, LuaUIHelper.GetClickedUISceneObject());
        // Moves the pointer well off the 200-unit target. The earlier click no longer counts once
        // the pointer is not over the UI.
        host.Backend.MoveMouse(WidgetScene.Screen(700, 0));
        host.Step();
        Assert.Null(LuaUIHelper.GetClickedUISceneObject());
    }
}
