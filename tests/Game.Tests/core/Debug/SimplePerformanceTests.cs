/*
 * Tests the overlay component on a hand-built object tree, without the scene that normally holds
 * it. `Overlay` wires the fields, a step lets the component set itself up, and `Rows` and `Row`
 * then find the switches it made. Tests of timing and first states run on a bare `CoreHost`; those
 * that need a hero, enemies or the test block run on `BattleApiHost`. Some switches change static
 * state, so the tests that flip them also put it back.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.Debug;

using Script.Api;

/// <summary>The measuring overlay: frame rate, counter text, the switch panel and its switches; the self-removing component.</summary>
public sealed class SimplePerformanceTests
{
    /// <summary>
    /// The order matters: the first-state test compares the whole list with the rows from top to
    /// bottom.
    /// </summary>
    static readonly string[] Labels = ["实时阴影", "720分辨率", "暂停逻辑", "低频AM", "囤怪模式"];

    /// <summary>The overlay with its label, open button, switch panel, row list and row template, as a scene lays it out.</summary>
    static SimplePerformance Overlay()
    {
        var root = new SceneObject("Perf");
        var perf = root.AddComponent<SimplePerformance>();
        perf.text = Child(root, "Label").AddComponent<RichText>();
        perf.btnOpenSetting = Child(root, "Open").AddComponent<Button>();
        perf.setting = Child(root, "Setting");
        perf.toggleListRoot = Child(perf.setting, "List");
        perf.toggleItem = Child(perf.toggleListRoot, "Item");
        // The template needs its `Toggle` and a `Text` below it, because `Rows` and `Row` read
        // exactly these two components from the finished rows.
        perf.toggleItem.AddComponent<Toggle>();
        Child(perf.toggleItem, "Text").AddComponent<Text>();
        return perf;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// Returns the active children of the list in sibling order. The template sits in the same list
    /// but is switched off, so the `ActiveSelf` test leaves it out. The row's own flag is read, so
    /// this also works while the panel is closed.
    /// </summary>
    static List<Toggle> Rows(SimplePerformance perf)
    {
        var rows = new List<Toggle>();
        var list = perf.toggleListRoot!.Transform;
        for (int i = 0; i < list.ChildCount; i++)
        {
            var row = list.GetChild(i).SceneObject;
            if (row.ActiveSelf) rows.Add(row.GetComponent<Toggle>()!);
        }
        return rows;
    }

    static Toggle Row(SimplePerformance perf, string label) =>
        Rows(perf).Single(t => t.SceneObject.GetComponentInChildren<Text>(true)!.Text == label);

    // A period that ends half a second after the first frame: the frame that passes its end is the last one
    // counted, and the count per second is twice the frames.
    [Theory]
    [InlineData(0.0170f, 60)]
    [InlineData(0.0175f, 58)]
    public void A_half_second_period_reads_twice_its_frames(float frame, int fps)
    {
        using var host = new CoreHost();
        var perf = Overlay();
        // The first frame sets the component up; clearing the counter and moving the end of the
        // period afterwards makes the count start from a known point. With 0.0170 s frames, 0.5 /
        // 0.0170 is 29.4, so the 30th frame passes the end and the rate reads 60. With 0.0175 s it
        // is 28.6, so 29 frames give 58.
        host.Step(frame);
        perf.fpsAccumulator = 0;
        perf.fpsNextPeriod += SimplePerformance.MeasurePeriod;

        while (perf.currentFps == 0) host.Step(frame);

        Assert.Equal(fps, perf.currentFps);
        Assert.Equal(0, perf.fpsAccumulator);
    }

    [Fact]
    public void Outside_a_battle_the_counter_text_is_never_refreshed()
    {
        using var host = new CoreHost();
        var perf = Overlay();
        perf.text!.Text = "before";

        // 180 frames of 1/30 s make six seconds, well past the one-second refresh that a battle
        // would show.
        host.StepFrames(180, 1f / 30f);

        Assert.Equal("before", perf.text.Text);
    }

    [Fact]
    public void The_switches_come_in_order_with_their_first_states_and_none_runs_for_it()
    {
        using var host = new CoreHost();
        // `HardOnly` counts as shadows on, so the first row starts checked, yet it differs from
        // both `Disable` and `All`. A switch that ran while its first state was set would
        // therefore be likely to show as a changed quality.
        Application.ShadowQuality = ShadowQuality.HardOnly;
        try
        {
            var perf = Overlay();
            host.Step(0.02f);

            var rows = Rows(perf);
            Assert.Equal(Labels, rows.Select(r => r.SceneObject.GetComponentInChildren<Text>(true)!.Text));
            Assert.Equal([true, false, false, false, false], rows.Select(r => r.IsOn));
            Assert.Equal(ShadowQuality.HardOnly, Application.ShadowQuality);
            Assert.False(perf.toggleItem!.ActiveSelf);
            Assert.False(perf.setting!.ActiveSelf);

            perf.btnOpenSetting!.OnClick.Invoke();
            Assert.True(perf.setting.ActiveSelf);
            Row(perf, "实时阴影").IsOn = false;
            Assert.Equal(ShadowQuality.Disable, Application.ShadowQuality);
            perf.btnOpenSetting.OnClick.Invoke();
            Assert.False(perf.setting.ActiveSelf);
        }
        finally
        {
            // The quality is static and outlives the host, so it is set back even when an
            // assertion fails.
            Application.ShadowQuality = ShadowQuality.All;
        }
    }

    [Fact]
    public void In_a_battle_the_counter_text_shows_the_frame_rate_and_the_characters_once_a_second()
    {
        using var host = BattleApiHost.Running();
        var perf = Overlay();

        host.Menu.Steps(150);

        // The rate must start with a non-zero digit, so a text built before the first measured
        // period fails. The object count is read from the manager at the moment of the check.
        Assert.Matches("^FPS:[1-9][0-9]*\nObj:" + CharacterMgr.Instance!.GetObjectCount() + "\nEF:[0-9]+,[0-9]+$", perf.text!.Text);
    }

    [Fact]
    public void The_block_switch_shows_the_block_and_switching_it_off_gives_back_health_but_not_attack()
    {
        using var host = BattleApiHost.Running();
        // The stage's own block, whose three parts start hidden.
        var block = SceneObject.Find(SimplePerformance.TestBlockName)!.Transform;
        var parts = Enumerable.Range(0, block.ChildCount).Select(i => block.GetChild(i).SceneObject).ToList();
        Assert.Equal(3, parts.Count);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        var perf = Overlay();
        host.Step();
        var hero = BattleApiHost.Hero;
        // The expected health comes from the configuration row, because switching the block off
        // restores that figure.
        int rowHealth = CfgReader.GetPlayer_HPMax(hero.PlayerConfigID);

        // In a battle the row's wording depends on the mode, so the label is looked up by the same
        // key and default text instead of being taken from `Labels`.
        Row(perf, DeveloperMode.Text("Debug_TestBlock", "囤怪模式")).IsOn = true;
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
        Assert.Equal((200000f, 200000f, 1f), (hero.Attr[AttrHash.HPMax], hero.Attr[AttrHash.HPCur], hero.Attr[AttrHash.AttackVal]));

        Row(perf, DeveloperMode.Text("Debug_TestBlock", "囤怪模式")).IsOn = false;
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        // Health returns to the configured value, but attack stays at the 1 that switching on had
        // set.
        Assert.Equal(((float)rowHealth, (float)rowHealth, 1f), (hero.Attr[AttrHash.HPMax], hero.Attr[AttrHash.HPCur], hero.Attr[AttrHash.AttackVal]));
    }

    [Fact]
    public void The_slow_machine_switch_throttles_every_enemy_and_the_ones_made_after_it()
    {
        using var host = BattleApiHost.Running();
        var before = host.Logic.CreateTestEnemy(2001, 1, new Vector3(0f, 0f, 5f), false)!;
        // The action machine is read below without a null check, so the test waits until the view
        // object is ready, for this enemy and for the later one.
        host.RunUntil(() => before.IsViewObjReady);
        var perf = Overlay();
        host.Step();

        Row(perf, DeveloperMode.Text("Debug_SlowAM", "低频AM")).IsOn = true;
        // Made while the switch is on, this enemy wasn't there to be changed by the click; it must
        // pick the throttling up when it is created.
        var after = host.Logic.CreateTestEnemy(2001, 1, new Vector3(1f, 0f, 5f), false)!;
        host.RunUntil(() => after.IsViewObjReady);

        Assert.True(SimplePerformance.slowUpdateAM);
        Assert.All([before, after], e => Assert.True(e.actionMachineComponent!.logicUpdateTime > 0f));
        // Switching off must clear both enemies and the static flag, which would otherwise carry
        // over to enemies made in later tests.
        Row(perf, DeveloperMode.Text("Debug_SlowAM", "低频AM")).IsOn = false;
        Assert.All([before, after], e => Assert.Equal(0f, e.actionMachineComponent!.logicUpdateTime));
        Assert.False(SimplePerformance.slowUpdateAM);
    }

    [Fact]
    public void Frames_between_two_counter_texts_allocate_nothing()
    {
        using var host = new CoreHost();
        // A character manager in the loop lets the counter text refresh under the bare host, where
        // it would otherwise stay untouched and the wait below would not end.
        var characters = new CharacterMgr();
        GameLoop.AddChild(null, characters);
        try
        {
            var perf = Overlay();
            // Four seconds of frames let one-time allocations happen before the measurement.
            host.StepFrames(200, 0.02f);
            // Just after a rebuild: the next 0.6 s hold none.
            float last = perf.lastSecondTime;
            while (perf.lastSecondTime == last) host.Step(0.02f);
            float start = perf.lastSecondTime;

            long before = GC.GetAllocatedBytesForCurrentThread();
            // 30 frames of 0.02 s are 0.6 s, less than the one second between two texts. The byte
            // counter covers this thread only, and the unchanged `lastSecondTime` proves that no
            // text was built inside the window.
            host.StepFrames(30, 0.02f);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(start, perf.lastSecondTime);
            Assert.Equal(0L, allocated);
        }
        finally
        {
            GameLoop.RemoveChild(null, characters);
        }
    }

    [Fact]
    public void An_object_with_the_self_removing_component_is_gone_after_its_frame()
    {
        using var host = new CoreHost();
        var doomed = new SceneObject("Doomed");
        doomed.AddComponent<DestroyOnAwake>();

        host.Step(0.02f);

        // The variable still holds its reference after the object is destroyed, so the engine's
        // own liveness check is asked instead of comparing with null.
        Assert.False(Engine.Object.Alive(doomed));
    }
}
