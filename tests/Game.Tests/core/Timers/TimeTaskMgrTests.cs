/*
 * Pins down the timing rules of TimeTaskMgr: when tasks fall due, how the millisecond clock
 * advances, and what happens when callbacks add, remove or throw. The constructor attaches a fresh
 * manager to a headless battle, and tests advance it with Step or Steps. Callbacks write to
 * mJournal, often with the manager's clock, and the journal is then compared as a whole. Most
 * steps are 0.125 s, which a float holds exactly, so the expected times are exact too.
 */
using Engine;

namespace Game.Tests.Core.Timers;

public sealed class TimeTaskMgrTests : IDisposable
{
    private readonly BattleClockFixture mBattle = new();
    private readonly List<string> mJournal = new();
    private readonly TimeTaskMgr mTimer;

    public TimeTaskMgrTests()
    {
        mTimer = mBattle.Attach<TimeTaskMgr>();
    }

    public void Dispose() => mBattle.Dispose();

    /// <summary>
    /// The clock is read when the callback runs, not when the note is made, so an entry shows the
    /// time of the pass that ran it.
    /// </summary>
    private Action Note(string name) => () => mJournal.Add(name + "@" + mTimer.CurMSTime);

    [Fact]
    public void ASingleRunTaskRunsOnceWhenItsDelayHasPassed()
    {
        // This frame has no task and leaves the clock at 0, so the task falls due at 1000, the
        // eighth of the next sixteen steps. Removing its id after it has run must do no harm.
        mBattle.Step(0.125f);
        uint id = mTimer.AddTimeTask(1000, 0, Note("once"));

        mBattle.Steps(16, 0.125f);
        mTimer.RemoveTimeTask(id);
        mBattle.Steps(4, 0.125f);

        Assert.Equal(["once@1000"], mJournal);
    }

    [Fact]
    public void ARepeatingTaskCountsItsNextRunFromThePassInWhichItRan()
    {
        mTimer.AddTimeTask(0, 500, Note("tick"));

        // The twelve steps reach 1500, with runs at 125, 625 and 1125 and the next due at 1625.
        // The 2 s frame jumps to 3500 and gives one run, not one for each missed interval; the
        // next is due at 3500 + 500 = 4000.
        mBattle.Steps(12, 0.125f);
        mBattle.Step(2f);
        mBattle.Step(0.5f);

        Assert.Equal(["tick@125", "tick@625", "tick@1125", "tick@3500", "tick@4000"], mJournal);
    }

    [Fact]
    public void FractionsOfAMillisecondCarryOverToLaterPasses()
    {
        // The task has no callback and serves only to keep the clock running, since it stands
        // still without tasks.
        mTimer.AddTimeTask(0, 1, null);
        var clock = new List<ulong>();
        for (int i = 0; i < 30; i++)
        {
            mBattle.Step(0.0166f);
            clock.Add(mTimer.CurMSTime);
        }

        // Differences between neighbouring readings. The exact times 16.6, 33.2, 49.8 and 66.4
        // read as 16, 33, 49 and 66, so the steps are 16, 17, 16 and 17.
        var steps = clock.Zip(clock.Prepend(0UL), (now, before) => now - before).ToList();
        Assert.Equal([16UL, 17UL, 16UL, 17UL], steps.Take(4));
        Assert.All(steps, step => Assert.InRange(step, 16UL, 17UL));
        Assert.InRange(clock[^1], 497UL, 498UL);
    }

    [Fact]
    public void WithoutTasksTheClockStandsStillAndDropsItsFraction()
    {
        mBattle.Steps(3, 0.25f);
        Assert.Equal(0UL, mTimer.CurMSTime);

        mTimer.AddTimeTask(0, 0, Note("first"));
        mBattle.Step(0.0166f);
        mBattle.Steps(3, 0.0166f);
        // The first task ran at 16 and left 0.6 ms over, which the idle frames drop. The second is
        // due at 26 and runs at 16 + 16 = 32; a kept fraction would have made it 33.
        mTimer.AddTimeTask(10, 0, Note("second"));
        mBattle.Step(0.0166f);

        Assert.Equal(["first@16", "second@32"], mJournal);
    }

    [Fact]
    public void WhilePausedNoPassRunsAndOnlyTheFirstFrameAfterCounts()
    {
        mTimer.AddTimeTask(0, 100, Note("tick"));
        mBattle.Step(0.125f);

        // The five paused seconds must not reach the clock, so the next frame reads 125 + 125 =
        // 250.
        GameLoop.Instance!.PauseGame(true);
        mBattle.Steps(5, 1f);
        GameLoop.Instance!.PauseGame(false);
        mBattle.Step(0.125f);

        Assert.Equal(["tick@125", "tick@250"], mJournal);
    }

    [Fact]
    public void RealTimeKeepsCountingWhileTheTimeScaleIsZero()
    {
        var scaled = mBattle.Attach<ScaledTimeTaskMgr>();
        mTimer.AddTimeTask(0, 100, Note("real"));
        scaled.AddTimeTask(0, 100, () => mJournal.Add("scaled@" + scaled.CurMSTime));

        // At scale 0 the scaled clock stays at 0. Its task still runs once, being due at 0, and
        // then waits for 100, which it passes only when the scale is back at 1.
        Time.TimeScale = 0f;
        mBattle.Steps(2, 0.125f);
        Time.TimeScale = 1f;
        mBattle.Step(0.125f);

        Assert.Equal(["real@125", "scaled@0", "real@250", "real@375", "scaled@125"], mJournal);
    }

    [Fact]
    public void ATaskAddedByACallbackWithNoDelayRunsLaterInTheSamePass()
    {
        mTimer.AddTimeTask(0, 0, () =>
        {
            mJournal.Add("A");
            // The new task goes behind the ones already listed and is due at once, so the running
            // pass still reaches it, after B.
            mTimer.AddTimeTask(0, 0, () => mJournal.Add("C"));
        });
        mTimer.AddTimeTask(0, 0, () => mJournal.Add("B"));

        mBattle.Step(0.125f);

        Assert.Equal(["A", "B", "C"], mJournal);
    }

    [Fact]
    public void ARemovalFromACallbackStopsALaterTaskInThisPassAndAnEarlierOneInTheNext()
    {
        uint earlier = mTimer.AddTimeTask(0, 100, () => mJournal.Add("earlier"));
        uint later = 0;
        mTimer.AddTimeTask(0, 0, () =>
        {
            mJournal.Add("remover");
            mTimer.RemoveTimeTask(earlier);
            // The variable is captured, so the id assigned further down is the one read here. The
            // earlier task has already run in this pass and the later one has not, so one entry of
            // "earlier" and none of "later" are expected.
            mTimer.RemoveTimeTask(later);
        });
        later = mTimer.AddTimeTask(0, 100, () => mJournal.Add("later"));

        mBattle.Steps(4, 0.125f);

        Assert.Equal(["earlier", "remover"], mJournal);
    }

    [Fact]
    public void ARepeatingTaskThatRemovesItselfRunsNoMore()
    {
        uint id = 0;
        id = mTimer.AddTimeTask(0, 100, () =>
        {
            mJournal.Add("self");
            // The task is removed while it is running, so the manager must not schedule its next
            // run afterwards.
            mTimer.RemoveTimeTask(id);
        });

        mBattle.Steps(5, 0.125f);

        Assert.Equal(["self"], mJournal);
    }

    [Fact]
    public void IdsCountFromOneAndEachBattlesManagerStartsAgain()
    {
        Assert.Same(mTimer, TimeTaskMgr.Instance);
        Assert.Equal(1u, mTimer.AddTimeTask(500, 0, () => mJournal.Add("old battle")));
        Assert.Equal(2u, mTimer.AddTimeTask(0, 0, null));

        // Leaving the tree clears Instance and strands the queued task: it was due at 500, and the
        // following 1000 ms must not run it. The new manager counts its ids from 1 again.
        BattleClockFixture.Root.RemoveChild(mTimer);
        Assert.Null(TimeTaskMgr.Instance);
        var next = mBattle.Attach<TimeTaskMgr>();
        mBattle.Steps(8, 0.125f);

        Assert.Same(next, TimeTaskMgr.Instance);
        Assert.Equal(1u, next.AddTimeTask(0, 0, null));
        Assert.Empty(mJournal);
    }

    [Fact]
    public void AThrowingCallbackEndsThePassAndItsTaskIsTakenOutAfterTheNext()
    {
        mTimer.AddTimeTask(0, 0, () =>
        {
            mJournal.Add("thrower");
            throw new InvalidOperationException("timer failed");
        });
        mTimer.AddTimeTask(0, 0, () => mJournal.Add("after"));

        // The exception ends the pass before "after" gets its turn. The next pass runs "after" but
        // not the thrower again, and a task added later runs normally.
        mBattle.Step(0.125f);
        Assert.Equal(["thrower"], mJournal);
        Assert.Equal(["System.InvalidOperationException: timer failed"], mBattle.Log.Messages(LogType.Exception));

        mBattle.Steps(3, 0.125f);
        mTimer.AddTimeTask(0, 0, () => mJournal.Add("new"));
        mBattle.Step(0.125f);
        Assert.Equal(["thrower", "after", "new"], mJournal);
    }
}
