namespace Engine.UI;

/// <summary>Where text sits in its rectangle (and where a layout group puts its children).</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

internal static class TextAnchors
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    internal static float Horizontal(TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>0 upper, 0.5 middle, 1 lower (the fraction of free space above).</summary>
    internal static float Vertical(TextAnchor anchor) => ((int)anchor / 3) * 0.5f;
}
