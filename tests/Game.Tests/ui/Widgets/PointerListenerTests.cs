/*
 * Checks the components that pass pointer and disable events on to plain delegates. Most pointer
 * tests call Scene for a host and a raycastable target, bind delegates that count or write a
 * journal, then queue input on the host's backend. A host step has to follow each input, since
 * that is when the event system delivers it. The target covers 100 units to each side of the
 * screen centre, which decides what counts as inside.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Widgets;

using Menus;

public sealed class PointerListenerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The Image makes the target something
    /// a pointer can hit, and the step lets the new scene settle before input arrives.
    /// </summary>
    static (MenuHost Host, RectTransform Target) Scene()
    {
        var host = new MenuHost();
        var canvas = WidgetScene.Canvas();
        var target = WidgetScene.Box("Target", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        target.SceneObject.AddComponent<Image>();
        host.Step();
        return (host, target);
    }

    /// <summary>
    /// A second Get through the Transform gives the same component instead of adding another. The
    /// casts on null pick the overload, which a bare null would leave ambiguous.
    /// </summary>
    [Fact]
    public void GetFindsTheListenerOrAddsOneAndAnswersNullForNoObject()
    {
        using var host = new MenuHost();
        var go = new SceneObject("Target");

        var first = DownUpListener.Get(go)!;
        Assert.Same(first, DownUpListener.Get(go.Transform));
        Assert.Single(go.GetComponents<DownUpListener>());
        Assert.Null(DownUpListener.Get((SceneObject?)null));
        Assert.Null(EnterExitListener.Get((Transform?)null));
    }

    /// <summary>
    /// Canvas point 10,20 is screen point 970,560, and the left mouse button has pointer id -1. The
    /// second release has no press before it, so it adds nothing to the journal.
    /// </summary>
    [Fact]
    public void APressAndReleaseReportTheObjectThePositionAndThePointerIdOnce()
    {
        var (host, target) = Scene();
        using var _ = host;
        var journal = new List<string>();
        var listener = DownUpListener.Get(target.SceneObject)!;
        listener.onDown = (go, pos, id) => journal.Add("down " + go.Name + " " + pos.X + "," + pos.Y + " " + id);
        listener.onUp = (go, pos, id) => journal.Add("up " + go.Name + " " + id);

        host.Backend.MoveMouse(WidgetScene.Screen(10, 20));
        host.Backend.PressMouseButton(0);
        host.Step();
        host.Backend.ReleaseMouseButton(0);
        host.Step();
        host.Backend.ReleaseMouseButton(0);
        host.Step();

        Assert.Equal(["down Target 970,560 -1", "up Target -1"], journal);
    }

    /// <summary>
    /// While touch 0 is held, touch 1 is ignored. Disabling the object forgets the held press, so
    /// the late release of touch 0 reports no up and touch 2 counts as a fresh press.
    /// </summary>
    [Fact]
    public void ASecondPressBeforeTheReleaseIsIgnoredUnlessADisableCutTheFirst()
    {
        var (host, target) = Scene();
        using var _ = host;
        int downs = 0, ups = 0;
        var listener = DownUpListener.Get(target.SceneObject)!;
        listener.onDown = (_, _, _) => downs++;
        listener.onUp = (_, _, _) => ups++;

        host.Backend.TouchDown(0, WidgetScene.Screen(0, 0));
        host.Step();
        host.Backend.TouchDown(1, WidgetScene.Screen(5, 5));
        host.Step();
        Assert.Equal(1, downs);

        target.SceneObject.SetActive(false);
        target.SceneObject.SetActive(true);
        host.Backend.TouchUp(0);
        host.Step();
        Assert.Equal(0, ups);
        host.Backend.TouchDown(2, WidgetScene.Screen(0, 0));
        host.Step();
        Assert.Equal(2, downs);
    }

    [Fact]
    public void EnterAndExitAreReportedOncePerCrossing()
    {
        var (host, target) = Scene();
        using var _ = host;
        var journal = new List<string>();
        var listener = EnterExitListener.Get(target.SceneObject)!;
        listener.onEnter = (go, _, _) => journal.Add("enter " + go.Name);
        listener.onExit = (go, _, _) => journal.Add("exit " + go.Name);

        host.Backend.MoveMouse(WidgetScene.Screen(0, 0));
        host.Step();
        // Still inside the target, so this move must not report a second enter.
        host.Backend.MoveMouse(WidgetScene.Screen(10, 0));
        host.Step();
        host.Backend.MoveMouse(WidgetScene.Screen(500, 0));
        host.Step();

        Assert.Equal(["enter Target", "exit Target"], journal);
        Assert.False(listener.IsEnter);
    }

    [Fact]
    public void ScriptsBindTheirOwnFunctionsToThePressDelegates()
    {
        var host = new MenuHost();
        using var _ = host;
        host.Start();
        var canvas = WidgetScene.Canvas();
        var target = WidgetScene.Box("Target", canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        target.SceneObject.AddComponent<Image>();
        host.Step();
        host.Lua.Env!.Lua["target"] = target.SceneObject;

        // The script reaches the object through the global set above and leaves its result in the
        // global pressed. Flooring the float coordinate keeps the text a whole number.
        host.Run("DownUpListener.Get(target).onDown = function(go, pos, id) pressed = go.Name .. ':' .. math.floor(pos.X) .. ':' .. id end");
        host.Backend.MoveMouse(WidgetScene.Screen(0, 0));
        host.Backend.PressMouseButton(0);
        host.Step();

        Assert.Equal("Target:960:-1", host.Value("pressed"));
    }

    /// <summary>
    /// The delegate runs inside SetActive, so no step is needed before the check.
    /// </summary>
    [Fact]
    public void TheDisableListenerReportsItsObject()
    {
        using var host = new MenuHost();
        var go = new SceneObject("Panel");
        SceneObject? reported = null;
        OnDisableListener.Get(go)!.onDistable = o => reported = o;

        go.SetActive(false);

        Assert.Same(go, reported);
    }
}
