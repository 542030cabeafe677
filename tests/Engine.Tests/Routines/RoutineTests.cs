/*
 * Pins down when routines start, wait, resume and stop. Most tests start an iterator on a Probe
 * component, step the host by hand and compare what was written to the static Journal, where the
 * probe's own callbacks appear next to the routine's steps. StartRoutine runs the iterator up to
 * its first unmet wait within the call; later parts run between Update and LateUpdate of the
 * following frames. The order of starting, clearing the journal and stepping therefore decides
 * what each test sees.
 */
using System.Collections;

namespace Engine.Tests.Routines;

[Collection("Engine")]
public sealed class RoutineTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this clears what an earlier test left in the
    /// shared journal.
    /// </summary>
    public RoutineTests() => Journal.Clear();

    static Probe MakeProbe(string name = "a") => new SceneObject(name).AddComponent<Probe>();

    /// <summary>
    /// Writes one entry before each wait and ".end" after the last, so a count of n needs n
    /// resumptions to finish. With the default null wait, each one comes in the next frame.
    /// </summary>
    static IEnumerator Steps(string name, int count, object? wait = null)
    {
        for (int i = 0; i < count; i++)
        {
            Journal.Write(name + i);
            yield return wait;
        }
        Journal.Write(name + ".end");
    }

    [Fact]
    public void TheFirstStepRunsInsideTheCallAndNextFramesResumeAfterUpdate()
    {
        using var test = TestHost.Create();
        var probe = MakeProbe();
        // Gets the probe's Start out of the way, so that only the entries of later frames remain
        // to be compared.
        test.Step();
        Journal.Clear();

        var routine = probe.StartRoutine(Steps("r", 2));
        Assert.Equal(["r0"], Journal.Entries);
        Assert.True(routine.IsRunning);

        test.Step();
        test.Step();

        Assert.Equal(["r0", "a.Update", "r1", "a.LateUpdate", "a.Update", "r.end", "a.LateUpdate"], Journal.Entries);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ARoutineStartedInUpdateWaitsForTheNextFrame()
    {
        using var test = TestHost.Create();
        var probe = MakeProbe();
        probe.OnUpdateDo = p =>
        {
            // The frame check starts the routine only once, as this callback runs again in the
            // second frame. Its first step is written inside Update, and the resumption after that
            // same Update must not pick it up yet.
            if (Time.FrameCount == 1) p.StartRoutine(Steps("r", 1, new WaitForNextFrame()));
        };
        Journal.Clear();

        test.Step();
        test.Step();

        Assert.Equal(["a.Start", "a.Update", "r0", "a.LateUpdate", "a.Update", "r.end", "a.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void WaitForSecondsCountsScaledTime()
    {
        using var test = TestHost.Create();
        var probe = MakeProbe();
        Engine.Time.TimeScale = 0.5f;
        probe.StartRoutine(Steps("r", 1, new WaitForSeconds(0.25f)));

        int frames = 0;
        // The limit of 100 frames turns a wait that never ends into a failed assertion instead of
        // a hang.
        while (!Journal.Entries.Contains("r.end") && frames < 100)
        {
            test.Step(0.1f);
            frames++;
        }

        // 0.25 s of scaled time at half speed takes 0.5 s: the fifth frame of 0.1 s.
        Assert.Equal(5, frames);
    }

    [Fact]
    public void WaitForSecondsRealtimeIgnoresTimeScaleAndCanBeReused()
    {
        using var test = TestHost.Create();
        var probe = MakeProbe();
        Engine.Time.TimeScale = 0f;
        var wait = new WaitForSecondsRealtime(0.375f);
        var ends = new List<int>();

        IEnumerator Twice()
        {
            yield return wait;
            ends.Add(Engine.Time.FrameCount);
            // The same wait object is changed and yielded again, so its timing must start afresh
            // at each yield and not go on from the first use.
            wait.Seconds = 0.25f;
            yield return wait;
            ends.Add(Engine.Time.FrameCount);
        }

        probe.StartRoutine(Twice());
        test.StepFrames(10, 0.125f);

        // At 0.125 s a frame, 0.375 s takes 3 frames and ends in frame 3; 0.25 s more takes 2 and
        // ends in frame 5. These fractions are exact in binary, so rounding cannot shift the
        // result.
        Assert.Equal([3, 5], ends);
    }

    [Fact]
    public void ConditionWaitsPollEachFrameAndPassAtOnceWhenAlreadyMet()
    {
        using var test = TestHost.Create();
        var probe = MakeProbe();
        bool open = false;
        var log = new List<string>();

        IEnumerator Gate()
        {
            yield return new WaitUntil(() => true);
            log.Add("passed-now:" + Engine.Time.FrameCount);
            yield return new WaitUntil(() => open);
            log.Add("until:" + Engine.Time.FrameCount);
            yield return new WaitWhile(() => open);
            log.Add("while:" + Engine.Time.FrameCount);
        }

        probe.StartRoutine(Gate());
        test.StepFrames(2);
        open = true;
        test.StepFrames(2);
        open = false;
        test.Step();

        // A condition already met passes inside StartRoutine, at frame 0. The gate opens after
        // frame 2, so the second wait ends in frame 3; it closes after frame 4, so the third ends
        // in frame 5.
        Assert.Equal(["passed-now:0", "until:3", "while:5"], log);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndAHandleCanBeAwaited()
    {
        using var test = TestHost.Create();
        var probe = MakeProbe();
        var other = probe.StartRoutine(Steps("o", 3));

        IEnumerator Outer()
        {
            Journal.Write("outer.start");
            // Yielding an enumerator runs it as part of this routine: its first step comes at
            // once, and the outer code goes on in the same frame in which the inner one ends.
            yield return Steps("inner", 1);
            Journal.Write("outer.afterInner");
            yield return other;
            Journal.Write("outer.afterOther");
        }

        // Removes "o0", which the other routine wrote when it was started.
        Journal.Clear();
        probe.StartRoutine(Outer());
        Assert.Equal(["outer.start", "inner0"], Journal.Entries);

        for (int i = 0; i < 4; i++) test.Step();

        var order = Journal.Entries.Where(e => !e.StartsWith("a.", StringComparison.Ordinal)).ToArray();
        // Frame 1 gives "o1", "inner.end" and "outer.afterInner", frame 2 gives "o2" and frame 3
        // "o.end". The routine started first also resumes first.
        Assert.Equal(["outer.start", "inner0", "o1", "inner.end", "outer.afterInner", "o2", "o.end", "outer.afterOther"], order);
    }

    [Fact]
    public void DeactivationAndDestructionStopRoutinesButDisablingDoesNot()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var probe = MakeProbe();
        var disabled = probe.StartRoutine(Steps("d", 100));
        probe.Enabled = false;
        test.Step();
        Assert.True(disabled.IsRunning);

        probe.SceneObject.SetActive(false);
        // Checked without a frame step: deactivating the object stops the routine during the call,
        // whereas disabling the component above did not.
        Assert.False(disabled.IsRunning);
        // Starting on an inactive object still returns a handle, but one that is not running, and
        // logs an error. The body is not entered, as the missing "x0" confirms at the end.
        var refused = probe.StartRoutine(Steps("x", 1));
        Assert.False(refused.IsRunning);
        Assert.Equal(1, logs.Count(LogType.Error));

        probe.SceneObject.SetActive(true);
        var destroyed = probe.StartRoutine(Steps("k", 100));
        // Destroys only the component, not its object, and that alone has to end the routine.
        Object.Destroy(probe);
        Assert.False(destroyed.IsRunning);
        test.Step();
        Assert.DoesNotContain("k1", Journal.Entries);
        Assert.DoesNotContain("x0", Journal.Entries);
    }

    [Fact]
    public void StopRoutineAndStopAllRoutinesEndOnlyThisComponentsRoutines()
    {
        using var test = TestHost.Create();
        var a = MakeProbe("a");
        var b = MakeProbe("b");
        var byHandle = a.StartRoutine(Steps("h", 100));
        var enumerator = Steps("e", 100);
        var byEnumerator = a.StartRoutine(enumerator);
        var ofB = b.StartRoutine(Steps("b", 100));

        // A handle that belongs to another component is ignored; the check on ofB below would fail
        // otherwise.
        a.StopRoutine(ofB);
        a.StopRoutine(byHandle);
        Assert.False(byHandle.IsRunning);
        Assert.True(ofB.IsRunning);

        // The enumerator passed to StartRoutine also identifies its routine, but it must be the
        // same instance.
        a.StopRoutine(enumerator);
        Assert.False(byEnumerator.IsRunning);

        var third = a.StartRoutine(Steps("t", 100));
        a.StopAllRoutines();
        Assert.False(third.IsRunning);
        Assert.True(ofB.IsRunning);
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEndsWhileOthersGoOn()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();
        var probe = MakeProbe();

        IEnumerator Breaks()
        {
            // Waiting one frame first makes the exception come up while the host resumes routines,
            // not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var broken = probe.StartRoutine(Breaks());
        var healthy = probe.StartRoutine(Steps("h", 5));
        test.StepFrames(2);

        Assert.False(broken.IsRunning);
        Assert.True(healthy.IsRunning);
        // The healthy routine comes after the broken one, so reaching "h2" in the second frame
        // shows that the exception did not cut the round short.
        Assert.Contains("h2", Journal.Entries);
        Assert.True(logs.Contains(LogType.Exception, "routine broke"));
    }

    sealed class FramesWait(int frames) : CustomWait
    {
        int _left = frames;

        /// <summary>
        /// Reading this property counts down, so the number of reads matters. With 3 it is true
        /// three times, at the yield and in frames 1 and 2, and false on the fourth read in frame
        /// 3.
        /// </summary>
        public override bool KeepWaiting => _left-- > 0;
    }

    [Fact]
    public void CustomWaitsDecideWhenToContinue()
    {
        using var test = TestHost.Create();
        var probe = MakeProbe();
        probe.StartRoutine(Steps("c", 1, new FramesWait(3)));

        test.StepFrames(2);
        Assert.DoesNotContain("c.end", Journal.Entries);
        test.Step();
        Assert.Contains("c.end", Journal.Entries);
    }
}
