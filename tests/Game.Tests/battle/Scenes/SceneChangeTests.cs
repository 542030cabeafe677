/*
 * Pins down how SceneCtlMgr swaps one scene controller for another, with and without loading a
 * scene, and what it refuses. Tests write small scenes through MenuHost, call ChangeScene and
 * compare a shared journal of hooks. The part done inside the call is asserted before any step;
 * the new controller's hooks come only once the host steps frames.
 */
using Engine;

namespace Game.Tests.SceneFlow;

using Menus;

public sealed class SceneChangeTests
{
    /// <summary>
    /// Each scene gets an object named after it, such as "AlphaBackdrop", so finding that object
    /// tells whether the scene is loaded. The scenes are written before the host starts, and the
    /// caller keeps ownership of the host.
    /// </summary>
    static SceneCtlMgr StartManager(MenuHost host, params string[] scenes)
    {
        foreach (var scene in scenes) host.WriteScene(scene, scene + "Backdrop");
        host.Start();
        Assert.True(SceneCtlMgr.Create());
        return SceneCtlMgr.Instance!;
    }

    [Fact]
    public void AChangeTellsListenersFirstEndsTheOldControllerThenLoadsAndBeginsTheNewOne()
    {
        using var host = new MenuHost();
        var mgr = StartManager(host, "Alpha", "Beta");
        var journal = new List<string>();
        mgr.ChangeNewSceneCallback += ctl => journal.Add("changing " + ctl.SceneName);
        mgr.LoadedNewSceneCallback += ctl => journal.Add("loaded " + ctl.SceneName);
        var first = new JournalSceneCtl("A", journal);
        mgr.ChangeScene(first, false, "Alpha", null);
        host.RunUntil(() => first.Begun);
        // Drops the hooks of the first load, so the journal below holds the second change alone.
        journal.Clear();

        var second = new JournalSceneCtl("B", journal);
        mgr.ChangeScene(second, false, "Beta", [7]);

        // No frame has run since the call: the old controller is already ended and the new one is
        // current, while the old scene's objects are still there.
        Assert.Equal(["changing Beta", "A.RemoveListener", "A.SceneEnd"], journal);
        Assert.Equal([7], second.OpenArgs);
        Assert.Same(second, mgr.GetCurSceneCtl());
        Assert.Equal("Beta", mgr.CurSceneName);
        Assert.False(mgr.IsLoadingDone);
        Assert.NotNull(SceneObject.Find("AlphaBackdrop"));

        host.Step();
        // The three entries skipped are the ones written during the ChangeScene call itself.
        Assert.Equal(["B.AddListener", "B.LoadBegin"], journal.Skip(3));
        host.RunUntil(() => second.Begun);
        // RunUntil stops as soon as SceneBegin has run, so one more frame makes sure the first
        // Update is in the journal.
        host.Step();
        Assert.Equal(["B.AddListener", "B.LoadBegin", "B.LoadComplete", "loaded Beta", "B.SceneBegin", "B.Update"], journal.Skip(3));
        Assert.Null(SceneObject.Find("AlphaBackdrop"));
        Assert.NotNull(SceneObject.Find("BetaBackdrop"));
        Assert.True(Engine.Object.Alive(mgr));
        Assert.Contains(host.Logs.Messages(LogType.Log), m => m.StartsWith("Load Scene done, time:", StringComparison.Ordinal));
    }

    [Fact]
    public void AControllerReplacedWhileLoadingIsEndedWithoutEverBeginning()
    {
        using var host = new MenuHost();
        var mgr = StartManager(host, "Alpha", "Beta");
        var journal = new List<string>();
        var first = new JournalSceneCtl("A", journal);
        mgr.ChangeScene(first, false, "Alpha", null);
        // One frame takes A as far as LoadBegin, so the next change catches it between LoadBegin
        // and LoadComplete.
        host.Step();

        mgr.ChangeScene(new JournalSceneCtl("B", journal), false, "Beta", null);

        Assert.False(first.Begun);
        Assert.Equal(["A.AddListener", "A.LoadBegin", "A.RemoveListener", "A.SceneEnd"], journal);
    }

    [Fact]
    public void AChangeWithoutLoadingTakesTheActiveSceneAndRunsItsHooksNextFrame()
    {
        using var host = new MenuHost();
        var mgr = StartManager(host, "Alpha");
        var journal = new List<string>();
        var first = new JournalSceneCtl("A", journal);
        mgr.ChangeScene(first, false, "Alpha", null);
        host.RunUntil(() => first.Begun);
        int told = 0;
        mgr.ChangeNewSceneCallback += _ => told++;
        // Forgets the progress events of Alpha's load, so the last assertion speaks only of the
        // change without loading.
        host.ClearEvents();
        Time.TimeScale = 0.25f;

        var roam = new JournalSceneCtl("R", journal) { SceneName = "Ignored" };
        // With true as second argument the active scene is kept: its name replaces "Ignored", the
        // time scale returns to 1 and the change callback is not told.
        mgr.ChangeScene(roam, true, string.Empty, [1, 2]);

        Assert.Equal(0, told);
        Assert.Equal(Scenes.ActiveSceneName, roam.SceneName);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(roam.Begun);
        host.Step();
        Assert.True(roam.Begun);
        Assert.DoesNotContain(host.Events(), e => e.StartsWith("LoadingUpdate", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingControllerOrABlankSceneNameIsRefusedAndTheOldControllerStays()
    {
        using var host = new MenuHost();
        var mgr = StartManager(host, "Alpha");
        var journal = new List<string>();
        var first = new JournalSceneCtl("A", journal);
        mgr.ChangeScene(first, false, "Alpha", null);
        host.RunUntil(() => first.Begun);
        journal.Clear();

        mgr.ChangeScene(null, false, "Alpha", null);
        // With a null name argument the controller's own SceneName is judged, and two blanks count
        // as no name. They also end the logged message, after the space that follows the colon.
        mgr.ChangeScene(new JournalSceneCtl("B", journal) { SceneName = "  " }, false, null, null);

        // An empty journal shows that A was not even sent RemoveListener, so the refusal comes
        // before the old controller is touched.
        Assert.Empty(journal);
        Assert.Same(first, mgr.GetCurSceneCtl());
        Assert.Equal(["sceneCtl is nill.", "sceneCtl SceneName is error:   "], host.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void TheTypedLookupAnswersOnlyForItsOwnControllerType()
    {
        using var host = new MenuHost();
        var mgr = StartManager(host, "Alpha");
        Assert.Null(mgr.GetCurSceneCtl<OtherSceneCtl>());

        mgr.ChangeScene(new OtherSceneCtl(), false, "Alpha", null);

        // The lookup answers directly after the call, without waiting for the load.
        Assert.IsType<OtherSceneCtl>(mgr.GetCurSceneCtl<OtherSceneCtl>());
        Assert.Null(mgr.GetCurSceneCtl<LoginSceneCtl>());
        Assert.Equal("Scenes/Alpha", mgr.GetScenePath("Alpha"));
    }

    /// <summary>
    /// A report less than 0.001 above the last one becomes progress + 0.001, based on progress and
    /// not on the last report. With 0.9995 after 0.999 the gain is 0.0005, so 1.0005 is kept, and
    /// having reached 1 it is sent as 0.95.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.001f, 0.001f)]           // the first report of a load that has not moved
    [InlineData(0f, 0.001f, 0.001f, 0.001f)]       // stalled again: still 0.001 above, never accumulating
    [InlineData(0.5f, 0.5f, 0.501f, 0.501f)]       // stalled at a half
    [InlineData(0.5f, 0.2f, 0.5f, 0.5f)]           // moved on: the handle's own value
    [InlineData(1f, 0.5f, 0.95f, 1f)]              // done: sent as 0.95
    [InlineData(0.9995f, 0.999f, 0.95f, 1.0005f)]  // the addition reaching 1 is sent as 0.95 too
    public void LoadingReportsMoveAtLeastAThousandthAndCapAtNinetyFivePercent(float progress, float last, float sent, float kept)
    {
        float lastProgress = last;
        float value = SceneCtlMgr.NextLoadingReport(progress, ref lastProgress);
        Assert.Equal(sent, value, 5);
        // The kept value comes back through the ref argument without the cap, so it can differ
        // from the value sent.
        Assert.Equal(kept, lastProgress, 5);
    }
}
