namespace Engine;

/// <summary>
/// A value over time through keys in time order, held at the first and last key outside them. Two keys at one
/// time make a step: from that time on the later key holds. The segment found last is tried first, so playing
/// forward costs no search and nothing is allocated.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] _keys;
    readonly float[] _inSlopes;
    readonly float[] _outSlopes;
    int _segment;

    /// <summary>A curve over keys (copied); throws when a time or value is not finite or the times go backwards.</summary>
    public AnimationCurve(ReadOnlySpan<Keyframe> keys, CurveInterpolation interpolation = CurveInterpolation.Smooth)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)) throw new ArgumentException("Key " + i + " is not finite.", nameof(keys));
            if (float.IsInfinity(k.InTangent) || float.IsInfinity(k.OutTangent)) throw new ArgumentException("Key " + i + " has an infinite tangent.", nameof(keys));
            if (i > 0 && k.Time < keys[i - 1].Time) throw new ArgumentException("Key " + i + " comes before the key ahead of it.", nameof(keys));
        }
        _keys = keys.ToArray();
        Interpolation = interpolation;
        _inSlopes = new float[_keys.Length];
        _outSlopes = new float[_keys.Length];
        for (int i = 0; i < _keys.Length; i++)
        {
            float auto = AutoSlope(i);
            _inSlopes[i] = float.IsNaN(_keys[i].InTangent) ? auto : _keys[i].InTangent;
            _outSlopes[i] = float.IsNaN(_keys[i].OutTangent) ? auto : _keys[i].OutTangent;
        }
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new([new Keyframe(timeStart, value), new Keyframe(timeEnd, value)], CurveInterpolation.Linear);

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new([new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd)], CurveInterpolation.Linear);

    public CurveInterpolation Interpolation { get; }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Time of the last key, or 0 without keys.</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>The value at time; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || !(time >= keys[0].Time)) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = FindSegment(time);
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        switch (Interpolation)
        {
            case CurveInterpolation.Constant:
                return a.Value;
            case CurveInterpolation.Linear:
                return a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
            default:
                float s = (time - a.Time) / span;
                float s2 = s * s;
                float s3 = s2 * s;
                return (2f * s3 - 3f * s2 + 1f) * a.Value
                    + (s3 - 2f * s2 + s) * span * _outSlopes[i]
                    + (-2f * s3 + 3f * s2) * b.Value
                    + (s3 - s2) * span * _inSlopes[i + 1];
        }
    }

    /// <summary>The index i with keys[i].Time &lt;= time &lt; keys[i + 1].Time; time lies strictly inside the keys.</summary>
    int FindSegment(float time)
    {
        var keys = _keys;
        int i = _segment;
        if (i < keys.Length - 1 && keys[i].Time <= time && time < keys[i + 1].Time) return i;
        i++;
        if (i < keys.Length - 1 && keys[i].Time <= time && time < keys[i + 1].Time) return _segment = i;
        int lo = 0, hi = keys.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return _segment = lo;
    }

    /// <summary>Automatic slope: flat at the ends and at turning points, else the slope between the neighbours.</summary>
    float AutoSlope(int i)
    {
        if (i == 0 || i == _keys.Length - 1) return 0f;
        var prev = _keys[i - 1];
        var key = _keys[i];
        var next = _keys[i + 1];
        if (next.Time <= prev.Time) return 0f;
        if ((key.Value - prev.Value) * (next.Value - key.Value) <= 0f) return 0f;
        return (next.Value - prev.Value) / (next.Time - prev.Time);
    }
}
