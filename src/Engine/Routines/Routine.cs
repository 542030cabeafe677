/*
 * Runs nested iterators as one resumable chain of calls. Begin takes the first step at once;
 * afterwards RoutineList.StepAll asks IsDue and calls Advance when the wait is over. Advance
 * stores what the yielded value waits for in _wait and its companion fields, which IsDue reads in
 * later frames. Stop removes the routine from the owner's list and the host's, so RoutineRunner
 * must add it to both before Begin, which may already finish it.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: a C# iterator stepped once per frame (step 5) by the host, owned by a component.
/// It stops when it ends, when stopped, when its component is destroyed or its object deactivated,
/// or when a step throws (the exception is logged).
/// </summary>
public sealed class Routine
{
    enum WaitKind
    {
        NextFrame,
        Seconds,
        Custom,
        Routine,
    }

    IEnumerator _current;
    /// <summary>
    /// Iterators suspended while one they yielded runs, the innermost caller on top; null until the
    /// first nesting.
    /// </summary>
    Stack<IEnumerator>? _callers;
    WaitKind _wait;
    double _until;
    int _resumeFrame;
    CustomWait? _custom;
    Routine? _awaited;
    /// <summary>
    /// Index in the host's RoutineList, rewritten when the list compacts; -1 while not listed,
    /// which makes Remove do nothing.
    /// </summary>
    internal int Slot = -1;

    internal Routine(Component owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        _current = root;
    }

    internal Component Owner { get; }

    internal IEnumerator Root { get; }

    public bool IsRunning { get; private set; }

    internal void Begin()
    {
        IsRunning = true;
        Advance();
    }

    /// <summary>True when the current wait is over in this frame.</summary>
    internal bool IsDue(FrameTime time)
    {
        // A stored wait lasts at least until the next frame: zero seconds yielded in frame 10
        // resumes in frame 11 at the earliest.
        if (time.FrameCount < _resumeFrame) return false;
        switch (_wait)
        {
            case WaitKind.Seconds:
                return time.ScaledTime >= _until;
            case WaitKind.Routine:
                return !_awaited!.IsRunning;
            case WaitKind.Custom:
                // A throwing condition ends this routine here, so StepAll still reaches the
                // others.
                try
                {
                    return !_custom!.KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    Stop();
                    return false;
                }
            default:
                return true;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance()
    {
        _custom = null;
        _awaited = null;
        var time = Owner.SceneObject.Host.FrameTime;
        while (IsRunning)
        {
            var top = _current;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            // The step may have stopped its own routine; going on would set up a wait for it.
            if (!IsRunning) return;
            if (!moved)
            {
                if (_callers is { Count: > 0 })
                {
                    // The caller resumes in the same frame, so a nested iterator's end costs no
                    // extra frame.
                    _current = _callers.Pop();
                    continue;
                }
                Stop();
                return;
            }

            _resumeFrame = time.FrameCount + 1;
            switch (top.Current)
            {
                case WaitForSeconds seconds:
                    _wait = WaitKind.Seconds;
                    _until = time.ScaledTime + seconds.Seconds;
                    return;
                case CustomWait custom:
                    bool keepWaiting;
                    try
                    {
                        keepWaiting = custom.KeepWaiting;
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e);
                        Stop();
                        return;
                    }
                    if (!keepWaiting) continue;
                    _wait = WaitKind.Custom;
                    _custom = custom;
                    return;
                case Routine other:
                    // Waiting on itself would never end, so that yield, like one of a finished
                    // routine, continues at once.
                    if (!other.IsRunning || other == this) continue;
                    _wait = WaitKind.Routine;
                    _awaited = other;
                    return;
                case IEnumerator nested:
                    (_callers ??= new Stack<IEnumerator>()).Push(top);
                    _current = nested;
                    continue;
                // Null and any unrecognised value wait one frame.
                default:
                    _wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>Stops the routine; it is not stepped again.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _custom = null;
        _awaited = null;
        _callers?.Clear();
        Owner.OwnedRoutines?.Remove(this);
        // This leaves a hole instead of shifting entries, so stopping during StepAll skips no
        // other routine.
        Owner.SceneObject.Host.RoutineList.Remove(this);
    }
}
