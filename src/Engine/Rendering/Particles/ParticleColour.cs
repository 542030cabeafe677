using Engine.Mathematics;

namespace Engine;

public enum ParticleColourMode
{
    Color,
    /// <summary>Between <see cref="ParticleColour.Min"/> and <see cref="ParticleColour.Max"/> by the particle's random.</summary>
    TwoColors,
    /// <summary><see cref="ParticleColour.Gradient"/> at the normalised time.</summary>
    Gradient,
}

/// <summary>A colour a particle system reads at a normalised time and a random: one colour, between two, or a gradient.</summary>
[Serializable]
public sealed class ParticleColour
{
    public ParticleColourMode Mode;
    public Color Min = Color.White;
    public Color Max = Color.White;
    public Gradient? Gradient;

    public ParticleColour()
    {
    }

    public ParticleColour(Color color)
    {
        Min = color;
        Max = color;
    }

    public ParticleColour(Color min, Color max)
    {
        Mode = ParticleColourMode.TwoColors;
        Min = min;
        Max = max;
    }

    public ParticleColour(Gradient gradient)
    {
        Mode = ParticleColourMode.Gradient;
        Gradient = gradient;
    }

    public static implicit operator ParticleColour(Color color) => new(color);

    public Color Evaluate(float time, float random = 0f) => Mode switch
    {
        ParticleColourMode.TwoColors => Color.LerpUnclamped(Min, Max, random),
        ParticleColourMode.Gradient => Gradient?.Evaluate(time) ?? Color.White,
        _ => Min,
    };
}
