/*
 * Checks the mesh of a partly filled sliced image and the placing of a grid's last row. The image
 * tests build a bar with Bar and measure its vertices through Mesh or directly; the grid tests
 * build cells with Grid and compare their left edges. Each test opens a MenuHost before it builds
 * its scene, and no frame is stepped, because GetMesh and the forced layout rebuild give their
 * results at once.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ExtendUI;

namespace Game.Tests.Widgets;

using Menus;

public sealed class LayoutWidgetTests
{
    /// <summary>
    /// The bar is 100 wide about a centred pivot, so x runs from -50 to 50. Its sprite has the same
    /// size with borders of 10 at the left and right, which puts the slice edges at u 0.1 and 0.9.
    /// </summary>
    static ExtendImage Bar(float fill, bool clip = true)
    {
        var canvas = WidgetScene.Canvas();
        var rect = WidgetScene.Box("Bar", canvas.Transform, Vector2.Zero, new Vector2(100, 20));
        var image = rect.SceneObject.AddComponent<ExtendImage>();
        var texture = Texture.FromPng("bar", WidgetScene.PngHeader(100, 20))!;
        image.Sprite = Sprite.Create(texture, new Rect(0, 0, 100, 20), new Vector2(0.5f), 100f, new Vector4(10, 0, 10, 0));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fill;
        image.m_SlicedClipMode = clip;
        return image;
    }

    /// <summary>
    /// Counts four vertices to a quad; the largest X and U show where the fill cut the bar and its
    /// texture.
    /// </summary>
    static (int Quads, float MaxX, float MaxU) Mesh(ExtendImage image)
    {
        var vh = image.GetMesh();
        float maxX = float.MinValue, maxU = float.MinValue;
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetVertex(i);
            maxX = MathF.Max(maxX, v.Position.X);
            maxU = MathF.Max(maxU, v.Uv.X);
        }
        return (vh.CurrentVertCount / 4, maxX, maxU);
    }

    /// <summary>
    /// The fill cuts at x = -50 + 100 * fill, so 0.95 ends at 45. A cut border loses texture in
    /// proportion, but a cut centre keeps its full range, hence u 0.9 at half fill.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2, 0f, 0.9f)]      // two slices: the centre ends at x 50 of 100
    [InlineData(0.95f, 3, 45f, 0.95f)]   // three slices: the right border cut to half, its texture likewise
    [InlineData(0.05f, 1, -45f, 0.05f)]  // one slice: half the left border
    [InlineData(1f, 3, 50f, 1f)]
    public void ASlicedBarIsClippedByItsFillKeepingItsEnds(float fill, int slices, float maxX, float maxU)
    {
        using var host = new MenuHost();

        var (quads, x, u) = Mesh(Bar(fill));

        // A slice is made of three quads, even though the sprite has no border above or below.
        Assert.Equal(slices * 3, quads);
        Assert.Equal(maxX, x, 3);
        Assert.Equal(maxU, u, 3);
    }

    [Fact]
    public void WithoutTheClipModeTheImageFillsAsUsual()
    {
        using var host = new MenuHost();

        var (quads, x, _) = Mesh(Bar(0.5f, clip: false));

        Assert.Equal(1, quads);
        Assert.Equal(0f, x, 3);
    }

    [Fact]
    public void QuadsGoLowerLeftUpperLeftUpperRightLowerRight()
    {
        using var host = new MenuHost();
        var vh = Bar(0.05f).GetMesh();

        var a = vh.GetVertex(0).Position;
        var b = vh.GetVertex(1).Position;
        var c = vh.GetVertex(2).Position;
        var d = vh.GetVertex(3).Position;

        Assert.True(a.X == b.X && a.Y <= b.Y && b.Y == c.Y && b.X < c.X && c.X == d.X && d.Y == a.Y);
    }

    /// <summary>
    /// The width of 320 holds exactly three columns, 3 * 100 + 2 * 10, so columns start at 0, 110
    /// and 220.
    /// </summary>
    static List<RectTransform> Grid(int children)
    {
        var canvas = WidgetScene.Canvas();
        var rect = WidgetScene.Box("Grid", canvas.Transform, Vector2.Zero, new Vector2(320, 400));
        var grid = rect.SceneObject.AddComponent<MiddleIncreaseLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        var list = new List<RectTransform>();
        for (int i = 0; i < children; i++) list.Add(WidgetScene.Box("Cell" + i, rect, Vector2.Zero, new Vector2(100, 100)));
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        return list;
    }

    /// <summary>
    /// AnchoredPosition places the pivot, so the part of the width left of it is taken off.
    /// </summary>
    static float LeftEdge(RectTransform cell) => cell.AnchoredPosition.X - cell.Size.X * cell.Pivot.X;

    /// <summary>
    /// Seven cells leave one in the last row, at (320 - 100) / 2 = 110, while the full row above
    /// stays at 0.
    /// </summary>
    [Fact]
    public void ALoneLastChildIsCentred()
    {
        using var host = new MenuHost();

        var cells = Grid(7);

        Assert.Equal(110f, LeftEdge(cells[6]), 3);
        Assert.Equal(0f, LeftEdge(cells[3]), 3);
    }

    /// <summary>
    /// Two cells take 210, so the row starts at (320 - 210) / 2 = 55. The last child gets that
    /// place and the one before it follows at 165.
    /// </summary>
    [Fact]
    public void AnIncompleteLastRowIsCentredLastChildFirst()
    {
        using var host = new MenuHost();

        var cells = Grid(8);

        Assert.Equal(55f, LeftEdge(cells[7]), 3);
        Assert.Equal(165f, LeftEdge(cells[6]), 3);
    }

    [Fact]
    public void AFullLastRowStaysAsTheGridPlacedIt()
    {
        using var host = new MenuHost();

        var cells = Grid(6);

        Assert.Equal([0f, 110f, 220f], cells.Skip(3).Select(c => MathF.Round(LeftEdge(c), 3)));
    }
}
