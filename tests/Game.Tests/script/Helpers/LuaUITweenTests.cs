/*
 * Drives the tween functions of LuaUIHelper, mainly from Lua chunks that store results in globals,
 * which the tests read back through the host. Time moves only when the host is stepped, at 1/60
 * second a frame, so each expected value follows from the number of frames run so far. A chunk
 * starts its tweens, Steps advances them, and the assertions compare the globals with the place
 * the tween should have reached.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Script.Helpers;

using Menus;

public sealed class LuaUITweenTests
{
    static MenuHost Start()
    {
        var host = new MenuHost();
        host.Start();
        return host;
    }

    /// <summary>
    /// Reads a Lua array from index 1 up to the first nil, so a hole would end the list early. Lua
    /// numbers come back as long or double, hence the conversion.
    /// </summary>
    static List<double> Numbers(MenuHost host, string table)
    {
        var list = new List<double>();
        for (long i = 1; host.Value(table + "[" + i + "]") is { } v; i++) list.Add(Convert.ToDouble(v));
        return list;
    }

    [Fact]
    public void AFloatTweenFromAScriptReachesItsEndCallingTheSetterWithRisingValues()
    {
        using var host = Start();
        host.Run("""
            seen = {}
            done = 0
            local t = LuaUIHelper.TweenToFloat(0, 10, 0.5, function(v) seen[#seen + 1] = v end)
            LuaUIHelper.OnTweenComplete(t, function() done = done + 1 end)
            """);

        // 40 frames are about 0.67 seconds, enough to pass the end of a 0.5 second tween.
        host.Steps(40, 1f / 60f);

        var seen = Numbers(host, "seen");
        Assert.Equal(10.0, seen[^1], 4);
        // Pairs each value with the next one; equal neighbours are allowed, falling ones are not.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(seen.Count > 10);
        // The completion callback counts its calls, so firing again in the frames after the end
        // would show here.
        Assert.Equal(1L, host.Value("done"));
    }

    [Fact]
    public void EaseDelayAndPauseShapeTheTween()
    {
        using var host = Start();
        // All three run from 0 to 10 in one second. With ease 1 the value follows time evenly,
        // which makes the half-way values exact enough to assert.
        host.Run("""
            linear, delayed, paused = 0, 0, 0
            LuaUIHelper.SetTweenEase(LuaUIHelper.TweenToFloat(0, 10, 1, function(v) linear = v end), 1)
            LuaUIHelper.SetTweenDelay(LuaUIHelper.SetTweenEase(LuaUIHelper.TweenToFloat(0, 10, 1, function(v) delayed = v end), 1), 0.5)
            LuaUIHelper.TweenPause(LuaUIHelper.TweenToFloat(0, 10, 1, function(v) paused = v end))
            """);

        host.Steps(15, 1f / 60f);
        host.Steps(15, 1f / 60f);

        // 30 frames are 0.5 seconds: the linear tween is at 5, the delayed one is only now due to
        // start, and the paused one has not moved.
        Assert.Equal(5.0, Convert.ToDouble(host.Value("linear")), 2);
        Assert.Equal(0.0, Convert.ToDouble(host.Value("delayed")), 2);
        Assert.Equal(0.0, Convert.ToDouble(host.Value("paused")), 2);
        host.Steps(30, 1f / 60f);
        // One second in all less the 0.5 second delay leaves half the duration, so 5 again.
        Assert.Equal(5.0, Convert.ToDouble(host.Value("delayed")), 2);
    }

    [Fact]
    public void KillingByIdEndsTweensWithoutCompletingThem()
    {
        using var host = Start();
        host.Run("""
            last, completed = 0, false
            local t = LuaUIHelper.TweenToFloat(0, 10, 1, function(v) last = v end)
            LuaUIHelper.SetTweenId(t, 'intro')
            LuaUIHelper.OnTweenComplete(t, function() completed = true end)
            """);
        host.Steps(6, 1f / 60f);

        host.Run("LuaUIHelper.TweenKill('intro')");
        double at = Convert.ToDouble(host.Value("last"));
        // Two more seconds, twice the tween's length, so a tween that survived the kill would have
        // moved on and completed by now.
        host.Steps(120, 1f / 60f);

        Assert.Equal(at, Convert.ToDouble(host.Value("last")));
        Assert.Equal(false, host.Value("completed"));
    }

    [Fact]
    public void ScriptSequencesPlaceTheirStepsInTime()
    {
        using var host = Start();
        // The timeline in seconds: a and b run together from 0 to 0.5, the interval lasts until
        // 1.0, the callback fires there, and c is inserted from 1.0 to 1.5.
        host.Run("""
            a, b, c, marks = 0, 0, 0, {}
            local s = Tweens.Sequence()
            LuaUIHelper.AppendTweenSequence(s, LuaUIHelper.SetTweenEase(LuaUIHelper.TweenToFloat(0, 1, 0.5, function(v) a = v end), 1))
            LuaUIHelper.JoinTweenSequence(s, LuaUIHelper.SetTweenEase(LuaUIHelper.TweenToFloat(0, 1, 0.5, function(v) b = v end), 1))
            LuaUIHelper.AppendIntervalTweenSequence(s, 0.5)
            LuaUIHelper.AppendCallbackTweenSequence(s, function() marks[#marks + 1] = 'called' end)
            LuaUIHelper.InsertTweenSequence(s, LuaUIHelper.SetTweenEase(LuaUIHelper.TweenToFloat(0, 1, 0.5, function(v) c = v end), 1), 1.0)
            """);

        // 0.25 seconds in, half of the first step.
        host.Steps(15, 1f / 60f);
        Assert.Equal(0.5, Convert.ToDouble(host.Value("a")), 2);
        Assert.Equal(0.5, Convert.ToDouble(host.Value("b")), 2);
        Assert.Equal(0.0, Convert.ToDouble(host.Value("c")), 2);
        // 55 frames, about 0.92 seconds: still inside the interval, so neither the callback nor c
        // may have begun.
        host.Steps(40, 1f / 60f);
        Assert.Equal(0.0, Convert.ToDouble(host.Value("c")), 2);
        Assert.Null(host.Value("marks[1]"));
        // 95 frames, about 1.58 seconds, past the end of c at 1.5.
        host.Steps(40, 1f / 60f);
        Assert.Equal("called", host.Value("marks[1]"));
        Assert.Equal(1.0, Convert.ToDouble(host.Value("c")), 2);
    }

    [Fact]
    public void FadesAndScalesReachTheirTargets()
    {
        using var host = Start();
        var root = new SceneObject("Root");
        root.AddComponent<RectTransform>();
        var group = root.AddComponent<CanvasGroup>();
        var image = root.AddComponent<Image>();
        var child = new SceneObject("Icon");
        child.Transform.SetParent(root.Transform, false);

        LuaUIHelper.TweenGroupCanvasFade(group, 0.2f, 0.3f);
        LuaUIHelper.TweenImageFade(image, 0f, 0.3f);
        LuaUIHelper.DoScaleByPath(root.Transform, "Icon", 2f, 0.3f);
        // 0.5 seconds, longer than the 0.3 second tweens, so the final values are compared and not
        // points on the way. The single scale number applies to all three axes.
        host.Steps(30, 1f / 60f);

        Assert.Equal(0.2f, group.Alpha, 4);
        Assert.Equal(0f, image.Color.A, 4);
        Assert.Equal(new Vector3(2f), child.Transform.LocalScale);
    }

    [Fact]
    public void AnIntegerTableBecomesANativeList()
    {
        using var host = Start();

        host.Run("list = LuaUIHelper.IntLuaTableToList({ 5, 6, 7 })");

        // The global holds the .NET list itself, so it casts back directly, and scripts can read
        // its Count, which returns to C# as a long.
        Assert.Equal([5, 6, 7], (List<int>)host.Value("list")!);
        Assert.Equal(3L, host.Value("list.Count"));
    }
}
