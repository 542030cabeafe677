using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Rectangle operations of the recycled scroll list.</summary>
public static class DSVExtensions
{
    /// <summary>Stretches the rectangle over its parent: size offset 0, anchors (0, 0) to (1, 1), pivot centred.</summary>
    public static RectTransform RTFSetFullSize(this RectTransform rtf)
    {
        rtf.SetFields(Vector2.Zero, Vector2.One, rtf.AnchoredPosition, Vector2.Zero, new Vector2(0.5f, 0.5f));
        return rtf;
    }

    public static Vector2 RTFGetSize(this RectTransform rtf) => rtf.Size;

    /// <summary>Resizes the rectangle about its pivot.</summary>
    public static void RTFSetSize(this RectTransform rtf, Vector2 newSize)
    {
        var delta = newSize - rtf.Size;
        var pivot = rtf.Pivot;
        rtf.OffsetMin -= pivot * delta;
        rtf.OffsetMax += (Vector2.One - pivot) * delta;
    }

    /// <summary>The rectangle on the screen as the world camera of its nearest canvas sees it; zero without a camera.</summary>
    public static Rect RTFGetScreenRect(this RectTransform rtf)
    {
        var camera = rtf.SceneObject.GetComponentInParent<Canvas>()?.WorldCamera;
        if (!Engine.Object.Alive(camera)) return new Rect(0f, 0f, 0f, 0f);
        Span<Vector3> corners = stackalloc Vector3[4];
        rtf.GetWorldCorners(corners);
        var min = camera.WorldToScreenPoint(corners[0]);
        var max = camera.WorldToScreenPoint(corners[2]);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
