using System.Numerics;
using Engine.UI;

namespace Orvel.Extensions;

/// <summary>Centre positions of UI rectangles, whose pivot is a fraction of their size.</summary>
public static class UIRectExtensions
{
    /// <summary>From the pivot to the rectangle's centre: size × (0.5 − pivot).</summary>
    public static Vector2 GetCenterOffset(this RectTransform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        return trans.Size * (new Vector2(0.5f) - trans.Pivot);
    }

    public static Vector2 GetCenterPosition(this RectTransform trans)
    {
        var position = trans.Position;
        return new Vector2(position.X, position.Y) + trans.GetCenterOffset();
    }

    public static Vector2 GetCenterLocalPosition(this RectTransform trans)
    {
        var position = trans.LocalPosition;
        return new Vector2(position.X, position.Y) + trans.GetCenterOffset();
    }

    /// <summary>Moves the rectangle so that its centre lands on p; z becomes 0.</summary>
    public static void SetCenterPosition(this RectTransform trans, Vector2 p)
    {
        var offset = trans.GetCenterOffset();
        trans.Position = new Vector3(p.X - offset.X, p.Y - offset.Y, 0f);
    }

    /// <summary>Moves the rectangle so that its local centre lands on p; local z becomes 0.</summary>
    public static void SetCenterLocalPosition(this RectTransform trans, Vector2 p)
    {
        var offset = trans.GetCenterOffset();
        trans.LocalPosition = new Vector3(p.X - offset.X, p.Y - offset.Y, 0f);
    }
}
