using Engine.Mathematics;

namespace Engine;

/// <summary>How a particle value is chosen.</summary>
public enum ParticleValueMode
{
    Constant,
    /// <summary>Between <see cref="ParticleValue.Min"/> and <see cref="ParticleValue.Max"/> by the particle's random.</summary>
    TwoConstants,
    /// <summary><see cref="ParticleValue.Curve"/> times <see cref="ParticleValue.Multiplier"/>.</summary>
    Curve,
    /// <summary>Between <see cref="ParticleValue.MinCurve"/> and <see cref="ParticleValue.Curve"/>, times the multiplier.</summary>
    TwoCurves,
}

/// <summary>
/// A number a particle system reads at a normalised time (of the system's cycle or of a particle's life) and a
/// random between 0 and 1: a constant, a random between two, a curve, or a random between two curves.
/// A curve that is missing reads 0.
/// </summary>
[Serializable]
public sealed class ParticleValue
{
    public ParticleValueMode Mode;
    /// <summary>The constant, and the lower end of two constants.</summary>
    public float Min;
    public float Max;
    public AnimationCurve? Curve;
    public AnimationCurve? MinCurve;
    public float Multiplier = 1f;

    public ParticleValue()
    {
    }

    public ParticleValue(float constant)
    {
        Min = constant;
        Max = constant;
    }

    public ParticleValue(float min, float max)
    {
        Mode = ParticleValueMode.TwoConstants;
        Min = min;
        Max = max;
    }

    public ParticleValue(AnimationCurve curve, float multiplier = 1f)
    {
        Mode = ParticleValueMode.Curve;
        Curve = curve;
        Multiplier = multiplier;
    }

    public ParticleValue(AnimationCurve min, AnimationCurve max, float multiplier = 1f)
    {
        Mode = ParticleValueMode.TwoCurves;
        MinCurve = min;
        Curve = max;
        Multiplier = multiplier;
    }

    public static implicit operator ParticleValue(float constant) => new(constant);

    /// <summary>The constant; for other modes the value at time 0 with random 0.</summary>
    public float Constant
    {
        get => Evaluate(0f, 0f);
        set
        {
            Mode = ParticleValueMode.Constant;
            Min = value;
            Max = value;
        }
    }

    public float Evaluate(float time, float random = 0f) => Mode switch
    {
        ParticleValueMode.TwoConstants => Min + (Max - Min) * random,
        ParticleValueMode.Curve => (Curve?.Evaluate(time) ?? 0f) * Multiplier,
        ParticleValueMode.TwoCurves => Mathf.Lerp(MinCurve?.Evaluate(time) ?? 0f, Curve?.Evaluate(time) ?? 0f, random) * Multiplier,
        _ => Min,
    };

    /// <summary>The largest value it can give, for bounds and checks.</summary>
    internal float Largest => Mode switch
    {
        ParticleValueMode.TwoConstants => MathF.Max(Min, Max),
        ParticleValueMode.Curve => CurveExtreme(Curve, max: true) * Multiplier,
        ParticleValueMode.TwoCurves => MathF.Max(CurveExtreme(Curve, true), CurveExtreme(MinCurve, true)) * Multiplier,
        _ => Min,
    };

    /// <summary>The smallest value it can give.</summary>
    internal float Smallest => Mode switch
    {
        ParticleValueMode.TwoConstants => MathF.Min(Min, Max),
        ParticleValueMode.Curve => CurveExtreme(Curve, max: false) * Multiplier,
        ParticleValueMode.TwoCurves => MathF.Min(CurveExtreme(Curve, false), CurveExtreme(MinCurve, false)) * Multiplier,
        _ => Min,
    };

    static float CurveExtreme(AnimationCurve? curve, bool max)
    {
        if (curve is null || curve.Length == 0) return 0f;
        var keys = curve.Keys;
        float v = keys[0].Value;
        for (int i = 1; i < keys.Length; i++) v = max ? MathF.Max(v, keys[i].Value) : MathF.Min(v, keys[i].Value);
        return v;
    }

    internal bool IsFinite => float.IsFinite(Min) && float.IsFinite(Max) && float.IsFinite(Multiplier);

    /// <summary>Raises every end below floor to it, and non-finite numbers to floor; true when something changed.</summary>
    internal bool ClampBelow(float floor)
    {
        bool changed = false;
        if (!float.IsFinite(Min) || Min < floor) { Min = floor; changed = true; }
        if (!float.IsFinite(Max) || Max < floor) { Max = floor; changed = true; }
        if (!float.IsFinite(Multiplier)) { Multiplier = 1f; changed = true; }
        if (Mode is ParticleValueMode.Curve or ParticleValueMode.TwoCurves && Smallest < floor)
        {
            Multiplier = Multiplier < 0f ? 0f : Multiplier;
            if (Smallest < floor)
            {
                Mode = ParticleValueMode.Constant;
                Min = Max = floor;
            }
            changed = true;
        }
        return changed;
    }

    /// <summary>Replaces non-finite numbers by 0 (the multiplier by 1); true when something changed.</summary>
    internal bool MakeFinite()
    {
        if (IsFinite) return false;
        if (!float.IsFinite(Min)) Min = 0f;
        if (!float.IsFinite(Max)) Max = 0f;
        if (!float.IsFinite(Multiplier)) Multiplier = 1f;
        return true;
    }
}
