/*
 * Checks a component that destroys its object on waking, a routine wait with a minimum time, and a
 * label showing smoothed frame time. Every test opens a TestHost and moves time by stepping it, so
 * durations are exact and nothing really waits. WaitRunner turns the end of a wait into a flag
 * that the tests can read between steps. The class shares the "Engine" collection, so it does not
 * run in parallel with other classes in it.
 */
using System.Collections;
using Engine;
using Mossgate;

namespace Orvel.Tests.Components;

[Collection("Engine")]
public class ComponentTests
{
    /// <summary>
    /// Runs a wait as a routine; Done turns true once the routine resumes after it.
    /// </summary>
    public sealed class WaitRunner : Component
    {
        public bool Done;

        public void Run(CustomWait wait) => StartRoutine(Wait(wait));

        private IEnumerator Wait(CustomWait wait)
        {
            yield return wait;
            Done = true;
        }
    }

    /// <summary>
    /// The object is dead as soon as AddComponent returns; the step then shows that it cannot be
    /// found by name either.
    /// </summary>
    [Fact]
    public void Destroy_on_awake_removes_its_object()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Temp");

        obj.AddComponent<DestroyOnAwake>();

        Assert.False(obj.IsAlive);
        host.Step();
        Assert.Null(SceneObject.Find("Temp"));
    }

    [Fact]
    public void Destroy_on_awake_waits_for_an_inactive_object_to_wake()
    {
        using var host = new TestHost();
        var obj = new SceneObject("Dormant");
        obj.SetActive(false);
        obj.AddComponent<DestroyOnAwake>();
        Assert.True(obj.IsAlive);

        obj.SetActive(true);

        Assert.False(obj.IsAlive);
    }

    /// <summary>
    /// Three frames reach 1.5 s of the 2 s, and the predicate is not even asked. The fourth reaches
    /// 2 s and asks it once. Both clocks agree here because the time scale is left alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Min_time_wait_holds_at_least_its_time_even_when_the_predicate_is_true(bool useTimeScale)
    {
        using var host = new TestHost();
        // Moves the clock off zero, so the wait must measure from its own start.
        host.Step(1f);
        var runner = new SceneObject("Runner").AddComponent<WaitRunner>();
        int asked = 0;
        runner.Run(new WaitUntilMinTime(2f, useTimeScale, () => { asked++; return true; }));

        host.StepFrames(3, 0.5f);
        Assert.False(runner.Done);
        Assert.Equal(0, asked);

        host.Step(0.5f);
        Assert.True(runner.Done);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void Min_time_wait_with_time_scale_measures_scaled_time()
    {
        using var host = new TestHost();
        host.Step(0.1f);
        Time.TimeScale = 0.5f;
        var runner = new SceneObject("Runner").AddComponent<WaitRunner>();
        runner.Run(new WaitUntilMinTime(1f, true, () => true));

        // At half scale a 0.5 s frame counts 0.25 s: three give 0.75, and the fourth reaches the 1
        // s minimum.
        host.StepFrames(3, 0.5f);
        Assert.False(runner.Done);
        host.Step(0.5f);
        Assert.True(runner.Done);
    }

    [Fact]
    public void Min_time_wait_then_ends_on_the_first_frame_the_predicate_holds()
    {
        using var host = new TestHost();
        var runner = new SceneObject("Runner").AddComponent<WaitRunner>();
        bool ready = false;
        runner.Run(new WaitUntilMinTime(1f, false, () => ready));

        // Two seconds pass, well over the minimum, so only the predicate still holds the wait.
        host.StepFrames(4, 0.5f);
        Assert.False(runner.Done);

        ready = true;
        host.Step(0.1f);
        Assert.True(runner.Done);
    }

    /// <summary>
    /// The start time is taken in the constructor, and the time is over at exactly start plus
    /// minimum, here 3 + 1 = 4.
    /// </summary>
    [Fact]
    public void Min_time_wait_reads_its_clock()
    {
        using var host = new TestHost();
        host.Step(3f);
        var wait = new WaitUntilMinTime(1f, false, () => true);

        Assert.Equal(3f, wait.startTime, 1e-4f);
        Assert.False(wait.timeOver);
        Assert.True(wait.KeepWaiting);
        host.Step(1f);
        Assert.True(wait.timeOver);
        Assert.False(wait.KeepWaiting);
    }

    [Fact]
    public void Frame_time_label_smooths_the_unscaled_frame_time()
    {
        using var host = new TestHost();
        var display = new SceneObject("Fps").AddComponent<FPSDisplay>();

        // Many equal frames let the smoothed value settle at 0.02 s, which reads as 20.0 ms and 1
        // / 0.02 = 50 fps.
        for (int i = 0; i < 200; i++)
            host.Step(0.02f);

        Assert.Equal(0.02f, display._deltaTime, 1e-4f);
        Assert.Equal("20.0 ms (50 fps)", display.LabelText());
    }

    [Fact]
    public void Frame_time_label_defaults()
    {
        using var host = new TestHost();
        var display = new SceneObject("Fps").AddComponent<FPSDisplay>();

        Assert.False(display.dontDestoryOnLoad);
        Assert.Equal(1f, display.textScale);
        Assert.Equal(new Engine.Mathematics.Color(0f, 0f, 1f, 0.5f), display.textColor);
        Assert.Equal(new Engine.Mathematics.Color(0f, 0f, 0f, 0.5f), display.backgroundColor);
    }
}
