/*
 * Checks LockFrameMgr, which freezes the game by setting Time.TimeScale to zero and restores the
 * earlier scale after a stretch of real time. The tests request a freeze, step the host in frames
 * of 1/60 s and look at the scale shortly before and after the expected end. The last two go
 * through GameLoop.LockFrame, whose requests the game passes on to the manager. SceneCtlMgr has to
 * exist before the manager is first used, which NewHost takes care of.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class LockFrameMgrTests
{
    const float Frame = 1f / 60f;

    sealed class StubSceneCtl : ISceneCtl
    {
        public override bool IsAutoCloseLoading { get; set; }

        public override string SceneName { get; set; } = "Stub";
    }

    /// <summary>
    /// Without the scene manager, first use of LockFrameMgr logs an error, which would disturb
    /// tests that count log messages.
    /// </summary>
    static CoreHost NewHost()
    {
        var host = new CoreHost();
        SceneCtlMgr.Create();
        return host;
    }

    [Fact]
    public void AFreezeSetsTheTimeScaleToZeroAtOnceAndRestoresItAfterItsRealTime()
    {
        using var host = NewHost();
        Time.TimeScale = 0.5f;
        var mgr = LockFrameMgr.Instance!;

        mgr.LockFrameCnt(3, 0);

        Assert.Equal(0f, Time.TimeScale);
        Assert.True(mgr.IsLocking);
        // A count of 3 lasts about 0.1 s, or six frames here. Checking after five and after seven
        // frames keeps the test clear of rounding at the boundary.
        host.StepFrames(5, Frame);
        Assert.Equal(0f, Time.TimeScale);
        host.StepFrames(2, Frame);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(mgr.IsLocking);
    }

    [Fact]
    public void ASecondRequestDuringAFreezeRestoresTheSavedScaleFirst()
    {
        using var host = NewHost();
        Time.TimeScale = 0.5f;
        var mgr = LockFrameMgr.Instance!;
        mgr.LockFrameCnt(3, 0);
        host.StepFrames(3, Frame);

        // The scale is zero at this moment. Saving it as it stands would later restore zero and
        // leave the game frozen, so the saved 0.5 has to be put back first. The new freeze then
        // runs its full time from here.
        mgr.LockFrameCnt(3, 0);

        Assert.Equal(0f, Time.TimeScale);
        host.StepFrames(5, Frame);
        Assert.Equal(0f, Time.TimeScale);
        host.StepFrames(2, Frame);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void ASceneChangeDuringAFreezeRestoresTheScaleAndStopsTheFreeze()
    {
        using var host = NewHost();
        Time.TimeScale = 0.5f;
        var mgr = LockFrameMgr.Instance!;
        mgr.LockFrameCnt(3, 0);

        SceneCtlMgr.Instance!.InvokeChangeNewScene(new StubSceneCtl());

        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(mgr.IsLocking);
        // A new scale is set after the freeze was stopped. If its timer were still running, it
        // would write 0.5 over this value within the ten frames.
        Time.TimeScale = 0.7f;
        host.StepFrames(10, Frame);
        Assert.Equal(0.7f, Time.TimeScale);
    }

    [Fact]
    public void ARequestOfNoFramesFreezesNothing()
    {
        using var host = NewHost();
        var mgr = LockFrameMgr.Instance!;

        mgr.LockFrameCnt(0, 0);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(mgr.IsLocking);
    }

    [Fact]
    public void ANewRequestStopsADelayedOneSoTwoFreezesNeverOverlap()
    {
        using var host = NewHost();
        var mgr = LockFrameMgr.Instance!;
        var scales = new List<float>();

        mgr.LockFrameCnt(3, 3);
        Assert.Equal(1f, Time.TimeScale);
        host.StepFrames(2, Frame);
        // The first request is still waiting out its delay and must be dropped. Were both to run,
        // the forty frames would show about twelve frozen ones instead of five or six.
        mgr.LockFrameCnt(3, 0);
        for (int i = 0; i < 40; i++)
        {
            host.Step(Frame);
            scales.Add(Time.TimeScale);
        }

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(mgr.IsLocking);
        int frozen = scales.Count(s => s == 0f);
        Assert.InRange(frozen, 5, 6);
    }

    [Fact]
    public void ADelayedFreezeWaitsOutItsDelayFirst()
    {
        using var host = NewHost();
        var mgr = LockFrameMgr.Instance!;

        mgr.LockFrameDuration(0.1f, 0.1f);

        // Five frames are 0.083 s, inside the 0.1 s delay; seven are 0.117 s, past it. After
        // fourteen frames, 0.233 s, both delay and freeze are over.
        host.StepFrames(5, Frame);
        Assert.Equal(1f, Time.TimeScale);
        host.StepFrames(2, Frame);
        Assert.Equal(0f, Time.TimeScale);
        host.StepFrames(7, Frame);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void DestroyingTheManagerDuringAFreezeRestoresTheScale()
    {
        using var host = NewHost();
        Time.TimeScale = 0.5f;
        var mgr = LockFrameMgr.Instance!;
        mgr.LockFrameCnt(30, 0);

        // Nothing would be left to end the freeze once the manager is gone, so it must restore the
        // scale while being destroyed.
        Engine.Object.Destroy(mgr.SceneObject);

        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Null(LockFrameMgr.Instance);
    }

    [Fact]
    public void WithoutASceneManagerTheFreezeStillWorksAndTheGapIsLogged()
    {
        using var host = new CoreHost();
        using var log = new LogCapture();

        var mgr = LockFrameMgr.Instance!;
        mgr.LockFrameCnt(3, 0);

        Assert.Equal(0f, Time.TimeScale);
        Assert.Single(log.Messages(LogType.Error));
    }

    [Fact]
    public void TheGameHandsTheLargestRequestOfAStepOnAndFreezesTheClock()
    {
        using var host = NewHost();
        var journal = new Journal();
        GameLoop.Create();
        var probe = (ProbeNode)GameLoop.AddToGameTree(new ProbeNode("p", journal))!;
        host.Step(1f / 30f);
        bool requested = false;
        probe.OnLogic = () =>
        {
            if (requested) return;
            requested = true;
            // The largest request sits in the middle, so neither a first-wins nor a last-wins rule
            // would pass. A count of 6 lasts about 0.2 s, or twelve frames, hence the checks after
            // eleven and thirteen.
            GameLoop.Instance!.LockFrame(2);
            GameLoop.Instance!.LockFrame(6);
            GameLoop.Instance!.LockFrame(4);
        };

        host.Step(1f / 30f);
        Assert.Equal(0f, Time.TimeScale);
        float gameTime = GameLoop.GameTime;
        int frameIndex = GameLoop.Instance!.CurFrameIndex;
        journal.Clear();

        host.StepFrames(11, Frame);

        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameTime, GameLoop.GameTime);
        Assert.Equal(frameIndex, GameLoop.Instance!.CurFrameIndex);
        Assert.Empty(journal.Of("Logic"));
        // View passes go on during the freeze, but with a delta of zero; logic steps and the game
        // clock stand still.
        Assert.Equal(11, journal.Of("View").Length);
        Assert.Equal(0f, probe.LastViewDelta);

        host.StepFrames(2, Frame);
        Assert.Equal(1f, Time.TimeScale);
        host.StepFrames(2, Frame);
        Assert.True(GameLoop.GameTime > gameTime);
    }

    [Fact]
    public void TheHandOffToleratesADestroyedManager()
    {
        using var host = NewHost();
        using var log = new LogCapture();
        var journal = new Journal();
        Engine.Object.Destroy(LockFrameMgr.Instance!.SceneObject);
        GameLoop.Create();
        var probe = (ProbeNode)GameLoop.AddToGameTree(new ProbeNode("p", journal))!;
        host.Step(1f / 30f);
        probe.OnLogic = () => GameLoop.Instance!.LockFrame(3);

        host.StepFrames(3, 1f / 30f);

        Assert.Equal(1f, Time.TimeScale);
        // An exception thrown in a node's callback is logged by the loop and not passed on, so the
        // log is where a failed hand-off would show.
        Assert.Equal(0, log.Count(LogType.Exception));
        Assert.Equal(3, journal.Of("Logic").Length);
    }
}
