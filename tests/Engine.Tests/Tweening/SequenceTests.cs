/*
 * Checks how a `Sequence` lays tweens, gaps and callbacks on one timeline and plays them as a
 * single tween. Tests build the sequence first, then move time with `_host.Step` and compare the
 * values the setters wrote. Building has to come first, because a sequence that has begun to play
 * refuses changes. Times are mostly multiples of a quarter second, which floats hold exactly, so
 * many comparisons need no tolerance.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for a test case, so no tween or clock time carries over from one
    /// to the next.
    /// </summary>
    readonly TestHost _host = TestHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Append_join_insert_interval_and_callback_lay_out_the_timeline()
    {
        float a = 0f, b = 0f, c = 0f, d = 0f;
        var calls = new List<string>();
        // The layout is a at 0 to 1, b at 0 to 0.5, a gap up to 1.5, the callback at 1.5 and d at
        // 1.5 to 2. Inserting c at 0.25 to 0.75 leaves the end at 2.
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(0f, 1f, 1f, v => a = v).SetEase(Ease.Linear))
            .Join(Tweens.To(0f, 1f, 0.5f, v => b = v).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("callback at " + Time.ScaledTime.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Append(Tweens.To(0f, 1f, 0.5f, v => d = v).SetEase(Ease.Linear).OnComplete(() => calls.Add("d done")))
            .Insert(0.25f, Tweens.To(0f, 1f, 0.5f, v => c = v).SetEase(Ease.Linear));
        sequence.OnComplete(() => calls.Add("sequence done"));
        Assert.Equal(2f, sequence.Duration);

        _host.Step(0.5f);
        // At 0.5, c has run for 0.25 of its 0.5 seconds.
        Assert.Equal((0.5f, 1f, 0.5f, 0f), (a, b, c, d));
        _host.Step(0.5f);
        Assert.Equal((1f, 1f, 1f, 0f), (a, b, c, d));
        _host.Step(0.5f);
        Assert.Equal(["callback at 1.5"], calls);
        Assert.Equal(0f, d);
        _host.Step(0.25f);
        Assert.Equal(0.5f, d);
        // Runs to 2.25, past the end; the last step's completion must come before that of the
        // sequence.
        _host.Step(0.5f);

        Assert.Equal(["callback at 1.5", "d done", "sequence done"], calls);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Steps_on_one_transform_take_their_start_values_when_reached()
    {
        var obj = new SceneObject("Jumper");
        var sequence = Tweens.Sequence()
            .Append(obj.Transform.TweenMoveY(5f, 1f).SetEase(Ease.Linear))
            .Append(obj.Transform.TweenMoveY(0f, 1f).SetEase(Ease.Linear));

        _host.Step(0.5f);
        Assert.Equal(2.5f, obj.Transform.Position.Y, 4);
        // Crosses from the first move into the second within one frame. The second must read its
        // start as 5, after the first has finished; a start taken at creation would be 0 and the
        // object would not move back down.
        _host.Step(1f);
        Assert.Equal(2.5f, obj.Transform.Position.Y, 4);
        _host.Step(1f);
        Assert.Equal(0f, obj.Transform.Position.Y, 4);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_sequence_pauses_and_is_killed_by_id_as_one_tween()
    {
        float a = 0f;
        int completed = 0;
        var inner = Tweens.To(0f, 1f, 1f, v => a = v).SetEase(Ease.Linear).OnComplete(() => completed++);
        var sequence = Tweens.Sequence().Append(inner);
        sequence.SetId("intro");
        inner.SetId("intro-step");
        _host.Step(0.25f);
        sequence.Pause();
        _host.Step(0.5f);
        Assert.Equal(0.25f, a);
        // The id of a step inside a sequence finds nothing, as only the sequence counts as a tween
        // for `Kill`.
        Assert.Equal(0, Tweens.Kill("intro-step"));

        // Resumed first, so that the value standing still afterwards is owed to the kill and not
        // to the pause.
        sequence.Play();
        Assert.Equal(1, Tweens.Kill("intro"));
        _host.Step(1f);
        Assert.Equal(0.25f, a);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_step_whose_target_died_is_skipped_and_the_sequence_goes_on()
    {
        var doomed = new SceneObject("Doomed");
        float after = 0f;
        var sequence = Tweens.Sequence()
            .Append(doomed.Transform.TweenMove(Vector3.One, 1f))
            .Append(Tweens.To(0f, 1f, 1f, v => after = v).SetEase(Ease.Linear));
        _host.Step(0.5f);
        Object.Destroy(doomed);
        _host.Step(1f);

        // The dead step keeps its place from 0 to 1. At 1.5 the next step is therefore halfway;
        // had the gap closed, it would be done.
        Assert.Equal(0.5f, after);
        Assert.True(sequence.IsActive);
    }

    [Fact]
    public void A_started_sequence_and_an_ended_tween_refuse_changes()
    {
        var sequence = Tweens.Sequence().AppendInterval(1f);
        // With a duration of zero it ends in the first frame.
        var ended = Tweens.To(0f, 1f, 0f, _ => { });
        _host.Step(0.1f);
        using var log = new LogCapture();

        sequence.AppendInterval(1f);
        Tweens.Sequence().Append(ended);

        Assert.Equal(1f, sequence.Duration);
        // One warning for the late append to the started sequence, one for adding the ended tween.
        Assert.Equal(2, log.Count(LogType.Warning));
    }
}
