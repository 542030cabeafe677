/*
 * Holds each tween from Tweens.Start until it ends or joins a sequence. RunPhase advances the
 * free, active ones by scaled or unscaled frame time, then sweeps out the rest. Kill by id removes
 * nothing from the list itself, so killed tweens still count in Count until the next sweep.
 */
namespace Engine.Tweening;

/// <summary>The host's running tweens, advanced in the frame's engine-update step in the order they were made.</summary>
internal sealed class TweenRunner : IEngineSystem
{
    readonly List<Tween> _tweens = new();
    readonly EngineHost _host;

    internal TweenRunner(EngineHost host)
    {
        _host = host;
    }

    internal int Count => _tweens.Count;

    internal void Add(Tween tween) => _tweens.Add(tween);

    public void RunPhase(FramePhase phase)
    {
        if (_tweens.Count == 0) return;
        var time = _host.FrameTime;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        // Tweens made during this pass start with the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Sequence is not null || !tween.IsActive) continue;
            // An exception, say from a setter, ends only its own tween; the others still advance
            // this frame.
            try
            {
                tween.Advance(tween.Unscaled ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                tween.Kill();
            }
        }
        // Removal waits until the loop is done, so its indexes stay valid.
        _tweens.RemoveAll(static t => t.Sequence is not null || !t.IsActive);
    }

    internal int Kill(string id)
    {
        int killed = 0;
        foreach (var tween in _tweens)
        {
            if (tween.Sequence is null && tween.IsActive && tween.Id == id)
            {
                tween.Kill();
                killed++;
            }
        }
        return killed;
    }
}
