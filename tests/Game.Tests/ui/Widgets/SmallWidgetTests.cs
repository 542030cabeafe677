/*
 * Checks three small widgets: a button that shrinks while held, a drag area that turns a model,
 * and an input field limit that weighs characters. The first two are driven by mouse input and
 * host steps of known length, so scale and angle can be compared with exact numbers. The limit is
 * tested through the validation callback it installs on the field, and through its static counting
 * method.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

using Menus;

public sealed class SmallWidgetTests
{
    [Fact]
    public void ADeformButtonShrinksWhilePressedSpringsBackAndStillClicks()
    {
        using var host = new MenuHost();
        var canvas = WidgetScene.Canvas();
        var rect = WidgetScene.Box("Button", canvas.Transform, Vector2.Zero, new Vector2(300, 100));
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<DeformScaleButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Step();
        Assert.Equal(new Vector3(0.9f), button.minSize);

        host.Backend.MoveMouse(WidgetScene.Screen(0, 0));
        host.Backend.PressMouseButton(0);
        // The scale falls from 1 to 0.95 in this step and stops at minSize, 0.9, however long the
        // press lasts.
        host.Step(0.05f);
        Assert.Equal(0.95f, rect.LocalScale.X, 4);
        Assert.Equal(0.95f, rect.LocalScale.Y, 4);
        host.Steps(10, 0.05f);
        Assert.Equal(0.9f, rect.LocalScale.X, 4);

        host.Backend.ReleaseMouseButton(0);
        // The way back is quicker, 0.06 in 0.05 s; the next step ends at 1 and not at 1.02.
        host.Step(0.05f);
        Assert.Equal(0.96f, rect.LocalScale.X, 4);
        host.Step(0.05f);
        Assert.Equal(1f, rect.LocalScale.X, 4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ADragTurnsTheModelAboutItsUpAxisAndAnEnablePutsItBack()
    {
        using var host = new MenuHost();
        var canvas = WidgetScene.Canvas();
        var model = new SceneObject("Model").Transform;
        model.LocalRotation = Engine.Mathematics.Rotations.Euler(0, 30, 0);
        // Built inactive so that the model and speed are set before the first enable, when the
        // starting rotation is remembered.
        var area = WidgetScene.Box("DragArea", canvas.Transform, Vector2.Zero, new Vector2(600, 600), active: false);
        area.SceneObject.AddComponent<Image>();
        var drag = area.SceneObject.AddComponent<UIDragAvatar>();
        drag.avatarTransform = model;
        drag.rotateSpeed = 0.5f;
        area.SceneObject.SetActive(true);
        host.Step();

        host.Backend.MoveMouse(WidgetScene.Screen(0, 0));
        host.Backend.PressMouseButton(0);
        host.Step();
        for (int x = 20; x <= 100; x += 20)
        {
            host.Backend.MoveMouse(WidgetScene.Screen(x, 0));
            host.Step();
        }
        host.Backend.ReleaseMouseButton(0);
        host.Step();

        // 100 pixels to the right at half speed: 50 degrees the other way, from 30.
        Assert.Equal(340f, model.LocalEulerAngles.Y, 2);
        area.SceneObject.SetActive(false);
        area.SceneObject.SetActive(true);
        Assert.Equal(30f, model.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// The limit is 16: fifteen letters plus one fit, and seven wide characters plus one make 7 * 2
    /// + 2 = 16. A refused character comes back as '\0'. Half of a surrogate pair is judged by
    /// itself, fitting after 12 letters but not after 15.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnop", 'q', '\0')]
    [InlineData("abcdefghijklmno", 'p', 'p')]
    [InlineData("一二三四五六七八", 'a', '\0')]
    [InlineData("一二三四五六七", '八', '八')]
    [InlineData("abcdefghijkl", '\uD83D', '\uD83D')]
    [InlineData("abcdefghijklmno", '\uD83D', '\0')]
    public void TheInputLimitCountsOneForAsciiAndTwoForAnythingElse(string text, char added, char expected)
    {
        using var host = new MenuHost();
        var go = new SceneObject("Name");
        go.AddComponent<RectTransform>();
        var field = go.AddComponent<RichInputField>();
        var limit = go.AddComponent<CharNumTransf>();
        // The limit finds the field and installs its callback by the end of this step; before it,
        // OnValidateInput may be unset.
        host.Step();

        Assert.Same(field, limit.inputField);
        Assert.Equal(expected, field.OnValidateInput!(text, text.Length, added));
    }

    /// <summary>
    /// The emoji is two UTF-16 units of weight 2; the mixed text weighs 8 + 4 * 2 = 16.
    /// </summary>
    [Fact]
    public void ASurrogatePairEmojiWeighsFour()
    {
        Assert.Equal(4, CharNumTransf.GetTransCharNum("😀"));
        Assert.Equal(16, CharNumTransf.GetTransCharNum("abcdefgh一二三四"));
        Assert.Equal(0, CharNumTransf.GetTransCharNum(null));
    }
}
