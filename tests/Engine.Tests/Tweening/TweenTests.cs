/*
 * Checks single tweens from creation to their end: easing, delay, pause, kill, dead targets, time
 * scale and failing setters. `Tweens.To` and the `Tween...` extension calls register a tween at
 * once, and `_host.Step` then advances it and calls its setter. Tests collect what the setter
 * received and compare it with the eased value for the elapsed time. A tween ends either complete,
 * with its callback run, or killed, normally without it.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Tweens only move when this host steps, so time in a test is exactly the sum of its steps.
    /// </summary>
    readonly TestHost _host = TestHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Halfway values are 10 times the curve at 0.5: `InQuad` gives 0.25 and 2.5, `OutQuad` 0.75
    /// and 7.5. `Unset` matches `OutQuad`.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.Unset, 7.5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InOutQuad, 5f)]
    public void A_float_tween_hands_the_eased_value_to_its_setter(Ease ease, float halfway)
    {
        var values = new List<float>();
        var tween = Tweens.To(0f, 10f, 0.5f, values.Add).SetEase(ease);

        _host.Step(0.25f);
        Assert.Equal(halfway, values[^1], 4);
        _host.Step(0.25f);
        Assert.Equal(10f, values[^1]);
        Assert.True(tween.IsComplete);
        _host.Step(0.25f);
        // Two frames, two values: a finished tween no longer calls its setter.
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_values_rise_to_the_end()
    {
        var values = new List<float>();
        Tweens.To(0f, 10f, 0.5f, values.Add);
        // Forty frames last 0.67 seconds, longer than the tween. A repeated final value after the
        // end would break the strict rise checked below.
        _host.StepFrames(40, 1f / 60f);

        Assert.Equal(10f, values[^1]);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] > values[i - 1]);
        // The first value belongs to the first frame; creating the tween does not send the start
        // value to the setter.
        Assert.Equal(EaseCurves.Evaluate(Ease.OutQuad, 1f / 60f, 0.5f) * 10f, values[0], 5);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_completion_runs_once_at_the_end()
    {
        var values = new List<float>();
        int completed = 0;
        Tweens.To(0f, 1f, 1f, values.Add).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed++);

        _host.Step(0.25f);
        Assert.Empty(values);
        _host.Step(0.5f);
        // At 0.75 seconds the delay has used 0.5. The rest of that frame counts towards the tween,
        // so it stands at 0.25 and does not start from 0 in the next frame.
        Assert.Equal(0.25f, values[^1], 5);
        _host.Step(1f);
        // An extra frame after the end, to show that completion does not run twice.
        _host.Step(1f);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_paused_tween_waits_and_plays_on_from_where_it_was()
    {
        float value = 0f;
        var tween = Tweens.To(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        _host.Step(0.25f);
        tween.Pause();
        _host.Step(0.5f);
        Assert.Equal(0.25f, value);
        // `Elapsed` stands still too, so playing on adds 0.5 to 0.25 and does not jump over the
        // paused time.
        Assert.Equal(0.25f, tween.Elapsed);
        tween.Play();
        _host.Step(0.5f);
        Assert.Equal(0.75f, value);
    }

    [Fact]
    public void Killing_by_id_stops_those_tweens_without_completing_them()
    {
        int completed = 0;
        float a = 0f, b = 0f, c = 0f;
        Tweens.To(0f, 1f, 1f, v => a = v).SetEase(Ease.Linear).SetId("fade").OnComplete(() => completed++);
        Tweens.To(0f, 1f, 1f, v => b = v).SetEase(Ease.Linear).SetId("fade").OnComplete(() => completed++);
        var other = Tweens.To(0f, 1f, 1f, v => c = v).SetEase(Ease.Linear).SetId("move").OnComplete(() => completed++);
        _host.Step(0.5f);

        // `Kill` returns how many tweens it stopped. The second call finds none, because killed
        // tweens no longer match their id.
        Assert.Equal(2, Tweens.Kill("fade"));
        Assert.Equal(0, Tweens.Kill("fade"));
        _host.Step(1f);

        // The two killed tweens keep their value at 0.5; nothing is reset or finished. The single
        // completion comes from the tween with the other id.
        Assert.Equal((0.5f, 0.5f, 1f), (a, b, c));
        Assert.Equal(1, completed);
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_first()
    {
        float value = 0f;
        int completed = 0;
        var tween = Tweens.To(0f, 4f, 1f, v => value = v).OnComplete(() => completed++);
        _host.Step(0.25f);
        // Unlike a plain kill, this writes the end value and runs the completion callback before
        // the tween becomes inactive.
        tween.Kill(complete: true);

        Assert.Equal(4f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The tween counts as killed, not complete, so code waiting on `OnComplete` is not called when
    /// the object goes away. The steps after the destroy run past the tween's duration to show that
    /// no late callback or log entry follows.
    /// </summary>
    [Fact]
    public void A_tween_whose_target_died_ends_silently()
    {
        var obj = new SceneObject("Mover");
        int completed = 0;
        var tween = obj.Transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        _host.Step(0.25f);
        using var log = new LogCapture();

        Object.Destroy(obj);
        _host.Step(0.25f);
        _host.Step(1f);

        Assert.True(tween.IsKilled);
        Assert.Equal(0, completed);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Scaled_time_drives_tweens_unless_unscaled_time_is_asked_for()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        Tweens.To(0f, 1f, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();
        Time.TimeScale = 0.5f;
        _host.Step(0.5f);

        // Half a second at scale 0.5 is 0.25 for the scaled tween, while the unscaled one sees the
        // full 0.5.
        Assert.Equal(0.25f, scaled);
        Assert.Equal(0.5f, unscaled);
    }

    [Fact]
    public void Transform_canvas_group_and_graphic_tweens_start_from_their_values_when_they_start()
    {
        var obj = new SceneObject("Thing");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();
        obj.Transform.TweenMoveY(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        obj.Transform.TweenScale(3f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenFade(0.5f, 1f).SetEase(Ease.Linear);

        // Moved by code during the delay: the move starts from there.
        obj.Transform.Position = new Vector3(7, 0, 3);
        _host.Step(0.25f);
        obj.Transform.Position = new Vector3(7, 2, 3);
        _host.Step(0.75f);

        // The delay ends at 0.5 with Y at 2, and half of the one-second move to 4 has run by 1.0,
        // which gives 3. X keeps the 7 set by code because the tween writes Y alone. The three
        // tweens without a delay are at their end values.
        Assert.Equal(new Vector3(7, 3, 3), obj.Transform.Position);
        Assert.Equal(new Vector3(3, 3, 3), obj.Transform.LocalScale);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, image.Color.A);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_its_tween_killed_while_others_run()
    {
        float value = 0f;
        var bad = Tweens.To(0f, 1f, 1f, _ => throw new InvalidOperationException("setter failed"));
        Tweens.To(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        using var log = new LogCapture();

        _host.Step(0.5f);
        _host.Step(0.25f);

        Assert.False(bad.IsActive);
        Assert.Equal(0.75f, value);
        // One exception over two frames: the tween is dropped at its first failure and its setter
        // is not called again.
        Assert.Equal(1, log.Count(LogType.Exception));
    }
}
