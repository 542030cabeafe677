using Engine;

public sealed partial class UIManager
{
    /// <summary>Screens wider than this ratio get half the inset (the single-precision value nearest to 7/3).</summary>
    const float ExtraWideRatio = 2.3333333f;

    const int MaxInset = 100;

    /// <summary>The horizontal inset, in canvas units, for screens wider than 2:1; 0 on 16:9.</summary>
    public float GetAdaptation() => Adaptation(Screen.Width, Screen.Height);

    internal static float Adaptation(int width, int height)
    {
        int extra = width - 2 * height;
        if (extra < 2 || height <= 0) return 0f;
        int inset = extra > 201 ? MaxInset : extra / 2;
        return (float)width / height > ExtraWideRatio ? inset * 0.5f : inset;
    }
}
