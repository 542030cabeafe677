using Engine.Mathematics;

namespace Engine;

/// <summary>A colour at a time between 0 and 1 along a gradient.</summary>
[Serializable]
public struct GradientColorKey
{
    public Color Color;
    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }
}

/// <summary>An alpha at a time between 0 and 1 along a gradient.</summary>
[Serializable]
public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }
}

/// <summary>
/// Colour and alpha keys over 0..1, blended linearly between neighbours and held past the ends. No colour keys
/// read white, no alpha keys read opaque. Keys are read in time order; <see cref="SetKeys"/> sorts them.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] ColorKeys = [];
    public GradientAlphaKey[] AlphaKeys = [];

    public Gradient()
    {
    }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        SetKeys(colorKeys, alphaKeys);
    }

    /// <summary>A two-key gradient from a to b, alpha included.</summary>
    public static Gradient Between(Color a, Color b) =>
        new([new GradientColorKey(a, 0f), new GradientColorKey(b, 1f)], [new GradientAlphaKey(a.A, 0f), new GradientAlphaKey(b.A, 1f)]);

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = Sorted(colorKeys ?? [], static k => k.Time);
        AlphaKeys = Sorted(alphaKeys ?? [], static k => k.Time);
    }

    public Color Evaluate(float time)
    {
        var keys = ColorKeys;
        Color c = Color.White;
        if (keys.Length > 0)
        {
            int i = Upper(keys.Length, time, keys, static (k, i) => k[i].Time);
            if (i == 0) c = keys[0].Color;
            else if (i == keys.Length) c = keys[^1].Color;
            else c = Color.Lerp(keys[i - 1].Color, keys[i].Color, Fraction(keys[i - 1].Time, keys[i].Time, time));
        }
        var alphas = AlphaKeys;
        float a = 1f;
        if (alphas.Length > 0)
        {
            int i = Upper(alphas.Length, time, alphas, static (k, i) => k[i].Time);
            if (i == 0) a = alphas[0].Alpha;
            else if (i == alphas.Length) a = alphas[^1].Alpha;
            else a = Mathf.Lerp(alphas[i - 1].Alpha, alphas[i].Alpha, Fraction(alphas[i - 1].Time, alphas[i].Time, time));
        }
        c.A = a;
        return c;
    }

    /// <summary>Index of the first key later than time.</summary>
    static int Upper<T>(int count, float time, T[] keys, Func<T[], int, float> timeOf)
    {
        int i = 0;
        while (i < count && timeOf(keys, i) <= time) i++;
        return i;
    }

    static float Fraction(float from, float to, float time) => to > from ? (time - from) / (to - from) : 1f;

    static T[] Sorted<T>(T[] keys, Func<T, float> timeOf)
    {
        var copy = (T[])keys.Clone();
        // A stable sort, so equal times keep their given order.
        for (int i = 1; i < copy.Length; i++)
        {
            var key = copy[i];
            int j = i - 1;
            while (j >= 0 && timeOf(copy[j]) > timeOf(key))
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = key;
        }
        return copy;
    }
}
