using System.Runtime.InteropServices;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// Marks around the counted frames of a run under callgrind: a small native library (built by
/// bench/HeavyBattle/callgrind.sh from callgrind-marks.c) whose path is in VELMORA_CALLGRIND_MARKS starts the
/// instrumentation and zeroes the counts at <see cref="Begin"/>, and dumps them at <see cref="End"/>.
/// Without the variable both are no-ops.
/// </summary>
public sealed unsafe class CallgrindMarks
{
    const string PathVariable = "VELMORA_CALLGRIND_MARKS";

    readonly delegate* unmanaged<void> _begin;
    readonly delegate* unmanaged<void> _end;

    public CallgrindMarks()
    {
        string? path = Environment.GetEnvironmentVariable(PathVariable);
        if (string.IsNullOrEmpty(path)) return;
        var library = NativeLibrary.Load(path);
        _begin = (delegate* unmanaged<void>)NativeLibrary.GetExport(library, "velmora_marks_begin");
        _end = (delegate* unmanaged<void>)NativeLibrary.GetExport(library, "velmora_marks_end");
    }

    public bool Active => _begin != null;

    public void Begin()
    {
        if (_begin != null) _begin();
    }

    public void End()
    {
        if (_end != null) _end();
    }
}
