/*
 * Checks the helpers that read and place a RectTransform by its centre when its position refers to
 * the pivot. The offset between the two is (0.5 - pivot) * size per axis; reading the centre adds
 * it to the position and setting the centre subtracts it. Separate cases cover world and
 * parent-relative coordinates, and a TestHost is created before the rects.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Orvel.Extensions;

namespace Orvel.Tests.Extensions;

[Collection("Engine")]
public class UIRectExtensionsTests
{
    private static RectTransform Rect(Vector2 size, Vector2 pivot, RectTransform? parent = null)
    {
        var node = new SceneObject("Rect");
        var rect = node.AddComponent<RectTransform>();
        // Parenting comes before size and pivot, so those two are set on a rect that already has
        // its final parent.
        if (parent is not null)
            rect.SetParent(parent, keepWorld: false);
        rect.SizeDelta = size;
        rect.Pivot = pivot;
        return rect;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// For pivot (0.25, 0.8) and size (100, 50) the offset is (0.25 * 100, -0.3 * 50) = (25, -15).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, 25f)]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 1f, -50f, -25f)]
    [InlineData(0.25f, 0.8f, 25f, -15f)]
    public void Centre_offset_runs_from_the_pivot_to_the_centre(float pivotX, float pivotY, float x, float y)
    {
        using var host = new TestHost();
        var rect = Rect(new Vector2(100, 50), new Vector2(pivotX, pivotY));

        AssertNear(new Vector2(x, y), rect.GetCenterOffset());
    }

    [Fact]
    public void Setting_the_centre_puts_the_pivot_beside_it_at_zero_depth()
    {
        using var host = new TestHost();
        var rect = Rect(new Vector2(100, 50), Vector2.Zero);
        rect.Position = new Vector3(0, 0, 7);

        rect.SetCenterPosition(new Vector2(300, 200));

        AssertNear(new Vector2(300, 200), rect.GetCenterPosition());
        // The pivot is the lower left corner, so it ends at (300 - 50, 200 - 25). The depth of 7
        // set above is replaced by 0.
        Assert.Equal(new Vector3(250, 175, 0), rect.Position);
    }

    [Fact]
    public void Local_and_world_centres_are_kept_apart()
    {
        using var host = new TestHost();
        var parent = Rect(new Vector2(800, 600), new Vector2(0.5f, 0.5f));
        parent.Position = new Vector3(1000, 500, 0);
        var rect = Rect(new Vector2(100, 50), Vector2.One, parent);

        rect.SetCenterLocalPosition(new Vector2(10, 20));

        AssertNear(new Vector2(10, 20), rect.GetCenterLocalPosition());
        // With the pivot at the upper right corner the offset is (-50, -25), so the pivot goes to
        // (10 + 50, 20 + 25).
        Assert.Equal(new Vector3(60, 45, 0), rect.LocalPosition);
        // The parent's position (1000, 500) is added to the local centre (10, 20).
        AssertNear(new Vector2(1010, 520), rect.GetCenterPosition());

        rect.SetCenterPosition(new Vector2(1100, 550));
        // The world centre minus the parent's position gives (100, 50).
        AssertNear(new Vector2(100, 50), rect.GetCenterLocalPosition());
    }
}
