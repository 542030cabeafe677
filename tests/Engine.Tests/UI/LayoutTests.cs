/*
 * Checks where grid and vertical layout groups put their children, what sizes they give them, and
 * when in a frame this happens. A test creates its TestHost first, builds rectangles under an
 * overlay canvas, adds a layout component, and then either rebuilds at once through
 * LayoutRebuilder or lets host.Step run a frame. Centre reads the outcome in the group's own
 * space, with the origin in the middle and y pointing up, so a group of 300 by 300 runs from -150
 * to 150. LateAction and AtDraw serve the tests that change the scene in LateUpdate and look at
 * the result in the draw phase.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A grid that centres its last, incomplete row after the grid's own vertical pass.</summary>
internal sealed class CentredLastRowGrid : GridLayoutGroup
{
    public int VerticalPasses;

    /// <summary>
    /// The base pass has to run first: it places the whole grid, and the code after it only
    /// overwrites the horizontal position of the last row.
    /// </summary>
    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        VerticalPasses++;
        float width = RectTransform.Size.X;
        float step = CellSize.X + Spacing.X;
        // A row of n cells has n - 1 gaps, so one spacing is added to the width before dividing by
        // cell plus gap. With width 300, cells of 100 and no spacing this gives 3 columns.
        int columns = (int)MathF.Floor((Spacing.X + width - Padding.Left - Padding.Right) / step);
        int count = RectChildren.Count;
        // The test for zero columns must stay on the left, since the remainder would otherwise
        // divide by zero. A full last row, or a grid without children, needs no centring.
        if (columns <= 0 || count % columns == 0) return;
        // Integer division drops the incomplete row: 7 children in 3 columns give first = 6 and
        // one child in the row.
        int first = columns * (count / columns);
        int inRow = count - first;
        float rowWidth = inRow * CellSize.X + (inRow - 1) * Spacing.X;
        // The offset counts from the group's left edge. One cell of 100 in a width of 300 starts
        // at 150 - 50 = 100, so its centre is at 150, the middle of the group.
        for (int i = 0; i < inRow; i++) SetChildAlongAxis(RectChildren[first + i], 0, width / 2 - rowWidth / 2 + Padding.Left + i * step, CellSize.X);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because
/// Transform.LatestPoseStamp is static, and another test moving objects meanwhile could change it.
/// </summary>
[Collection("Engine")]
public sealed class LayoutTests
{
    static RectTransform Group(Vector2 size)
    {
        var canvas = UI.OverlayCanvas();
        return UI.Box("Group", canvas.RectTransform, Vector2.Zero, size);
    }

    static RectTransform[] Children(RectTransform parent, int count, Vector2 size)
    {
        var children = new RectTransform[count];
        for (int i = 0; i < count; i++) children[i] = UI.Box("Child" + i, parent, Vector2.Zero, size);
        return children;
    }

    /// <summary>
    /// LocalPosition is where the pivot sits and Rect is measured from the pivot, so their sum
    /// gives the centre whatever the pivot is.
    /// </summary>
    static Vector2 Centre(RectTransform child)
    {
        var r = child.Rect;
        var local = child.LocalPosition;
        return new Vector2(local.X + r.Center.X, local.Y + r.Center.Y);
    }

    /// <summary>
    /// The cells are 100 by 100, so a group of 300 holds 3 by 3 with centres at -100, 0 and 100.
    /// Child 4 in rows from the upper left is in row 1, column 1, hence (0, 0). In the aligned
    /// cases two cells form a block of 200 by 100: centred, it starts at x = -100 and its first
    /// centre is at -50.
    /// </summary>
    public static TheoryData<string, GridCorner, GridAxis, GridConstraint, TextAnchor, int, int, Vector2> Grids => new()
    {
        // name, start corner, start axis, constraint, alignment, children, child asked, its expected centre
        { "rows from upper left", GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.UpperLeft, 7, 4, new(0, 0) },
        { "rows from upper right", GridCorner.UpperRight, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.UpperLeft, 7, 0, new(100, 100) },
        { "rows from lower left", GridCorner.LowerLeft, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.UpperLeft, 7, 0, new(-100, -100) },
        { "columns first", GridCorner.UpperLeft, GridAxis.Vertical, GridConstraint.Flexible, TextAnchor.UpperLeft, 7, 3, new(0, 100) },
        { "two fixed columns", GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.FixedColumnCount, TextAnchor.UpperLeft, 7, 3, new(0, 0) },
        { "centred block", GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.MiddleCenter, 2, 0, new(-50, 0) },
        { "block at lower right", GridCorner.UpperLeft, GridAxis.Horizontal, GridConstraint.Flexible, TextAnchor.LowerRight, 2, 1, new(100, -100) },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_places_its_children_in_cells(string name, GridCorner corner, GridAxis axis, GridConstraint constraint, TextAnchor alignment, int count, int asked, Vector2 centre)
    {
        using var host = TestHost.Create();
        var group = Group(new Vector2(300, 300));
        var children = Children(group, count, new Vector2(30, 30));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.Constraint = constraint;
        // Set in every case, but only the fixed column case follows it. With two columns, child 4
        // of the first case would land at (-100, -100) instead of (0, 0).
        grid.ConstraintCount = 2;
        grid.ChildAlignment = alignment;

        host.Step();

        // The children start at 30 by 30, so this shows that the grid imposes its cell size.
        Assert.Equal(new Vector2(100, 100), children[asked].Size);
        Assert.Equal(centre, Centre(children[asked]), new Vector2Comparer(1e-3f));
        _ = name;
    }

    [Fact]
    public void Padding_and_spacing_move_the_cells_and_inactive_children_take_no_cell()
    {
        using var host = TestHost.Create();
        var group = Group(new Vector2(300, 300));
        var children = Children(group, 3, new Vector2(30, 30));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        // The expected centres show that the first argument is the left padding and the third the
        // top padding.
        grid.Padding = new RectOffset(10, 0, 20, 0);
        grid.CellSize = new Vector2(80, 60);
        grid.Spacing = new Vector2(5, 7);
        children[0].SceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // Child 0 is inactive, so child 1 gets the first cell: left edge plus padding 10 plus half
        // of 80, and top edge less padding 20 less half of 60. Child 2 follows one cell and one
        // gap further, 80 + 5 = 85.
        Assert.Equal(new Vector2(-150 + 10 + 40, 150 - 20 - 30), Centre(children[1]));
        Assert.Equal(new Vector2(-150 + 10 + 85 + 40, 150 - 20 - 30), Centre(children[2]));
    }

    [Fact]
    public void A_vertical_group_stacks_children_by_their_heights()
    {
        using var host = TestHost.Create();
        var group = Group(new Vector2(400, 400));
        var a = UI.Box("A", group, Vector2.Zero, new Vector2(100, 50));
        var b = UI.Box("B", group, Vector2.Zero, new Vector2(100, 100));
        var c = UI.Box("C", group, Vector2.Zero, new Vector2(100, 30));
        var vertical = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        vertical.Spacing = 10;
        vertical.Padding = new RectOffset(10, 0, 5, 0);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // Going down from the top edge at 200: padding 5 and half of A's 50 give 170. B's centre
        // lies 25 + 10 + 50 lower at 85, and C's 50 + 10 + 15 lower at 10.
        Assert.Equal(new Vector2(-140, 170), Centre(a));
        Assert.Equal(new Vector2(-140, 85), Centre(b));
        Assert.Equal(new Vector2(-140, 10), Centre(c));

        vertical.ChildControlWidth = true;
        vertical.ChildAlignment = TextAnchor.LowerLeft;
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        // The controlled width is 400 less the left padding of 10. The child then runs from -190
        // to 200, which puts its centre at x = 5.
        Assert.Equal(390f, a.Size.X);
        // 200 units of content (50 + 100 + 30 and two gaps) sit on the bottom edge, so the first child's top is at 0.
        Assert.Equal(new Vector2(5, -25), Centre(a));
    }

    [Fact]
    public void The_hook_after_the_vertical_pass_centres_the_last_row_in_the_frame_and_on_request()
    {
        using var host = TestHost.Create();
        var group = Group(new Vector2(300, 300));
        var children = Children(group, 7, new Vector2(10, 10));
        var grid = group.SceneObject.AddComponent<CentredLastRowGrid>();

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal(new Vector2(0, -100), Centre(children[6]));

        // No rebuild is requested after adding the eighth child, so the frame itself has to notice
        // it. The last row now holds two cells, 200 wide, and the seventh child's centre moves
        // from 0 to -50.
        UI.Box("Child7", group, Vector2.Zero, new Vector2(10, 10));
        host.Step();
        Assert.Equal(new Vector2(-50, -100), Centre(children[6]));
        Assert.True(grid.VerticalPasses >= 2);
    }

    [Fact]
    public void A_parent_group_lays_out_before_the_groups_below_it()
    {
        using var host = TestHost.Create();
        var group = Group(new Vector2(400, 400));
        var inner = UI.Box("Inner", group, Vector2.Zero, new Vector2(100, 200));
        var cells = Children(inner, 4, new Vector2(10, 10));
        inner.SceneObject.AddComponent<GridLayoutGroup>();
        group.SceneObject.AddComponent<VerticalLayoutGroup>().ChildControlWidth = true;

        host.Step();

        // The order shows in the cells: at its new width of 400 the inner grid fits four cells in
        // one row. Laid out at its old width of 100 it would have one column, with cell 3 far
        // below cell 0.
        Assert.Equal(400f, inner.Size.X);
        Assert.Equal(Centre(cells[0]).Y, Centre(cells[3]).Y);
    }

    [Fact]
    public void A_settled_layout_moves_nothing_in_later_frames()
    {
        using var host = TestHost.Create();
        var list = Group(new Vector2(400, 400));
        list.SceneObject.AddComponent<VerticalLayoutGroup>().ChildControlWidth = true;
        for (int p = 0; p < 3; p++)
        {
            var panel = UI.Box("Panel" + p, list, Vector2.Zero, new Vector2(0, 54));
            // At the width of 400 taken from the list, 22 cells of 18 fit in a row, so 30 children
            // leave 8 in the last one. The centring code therefore does move children in this
            // test.
            panel.SceneObject.AddComponent<CentredLastRowGrid>().CellSize = new Vector2(18, 18);
            Children(panel, 30, new Vector2(10, 10));
        }
        host.StepFrames(3);
        // Three frames let the layout settle before the stamp is taken. Any pose written after
        // that is expected to show as a different stamp.
        long stamp = Transform.LatestPoseStamp;

        host.StepFrames(3);

        Assert.Equal(stamp, Transform.LatestPoseStamp);
    }

    /// <summary>Runs an action in LateUpdate once, on the frame it is armed.</summary>
    sealed class LateAction : Component
    {
        public Action? Next;

        protected override void LateUpdate()
        {
            // The field is cleared before the call, so the action runs once even if it throws, and
            // an action that arms a new one does not have it erased.
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    /// <summary>Reads a value when the draw phase runs.</summary>
    sealed class AtDraw<T>(Func<T> read) : IEngineSystem
    {
        public T? Seen;

        /// <summary>
        /// The phase is not checked, so the value is read in whichever phase the system was added
        /// for. Each run overwrites Seen.
        /// </summary>
        public void RunPhase(FramePhase phase) => Seen = read();
    }

    [Fact]
    public void A_group_made_in_LateUpdate_is_laid_out_before_drawing()
    {
        using var host = TestHost.Create();
        var canvas = UI.OverlayCanvas();
        var late = new SceneObject("Late").AddComponent<LateAction>();
        RectTransform[] children = [];
        // The lambda captures the variable, not the array, so it sees the children assigned later.
        // Until then it yields (0, 0), which cannot pass for the expected (0, 100).
        var draw = new AtDraw<Vector2>(() => children.Length > 1 ? Centre(children[1]) : default);
        host.Host.AddSystem(draw, FramePhase.Draw);
        host.Step();

        late.Next = () =>
        {
            var group = UI.Box("Group", canvas.RectTransform, Vector2.Zero, new Vector2(300, 300));
            children = Children(group, 2, new Vector2(30, 30));
            group.SceneObject.AddComponent<GridLayoutGroup>();
        };
        host.Step();

        Assert.Equal(new Vector2(-150 + 150, 150 - 50), draw.Seen);
    }

    [Fact]
    public void A_camera_canvas_follows_a_camera_moved_in_LateUpdate_in_the_same_frame()
    {
        using var host = TestHost.Create();
        var canvas = UI.CameraCanvas(out var camera, planeDistance: 10f);
        var late = new SceneObject("Late").AddComponent<LateAction>();
        var draw = new AtDraw<Vector3>(() => canvas.Transform.Position);
        host.Host.AddSystem(draw, FramePhase.Draw);
        host.Step();

        late.Next = () => camera.Transform.Position = new Vector3(5, 2, -3);
        host.Step();

        // The canvas keeps its plane distance of 10 in front of the camera, so z is -3 + 10 = 7.
        Assert.True(Vector3.Distance(new Vector3(5, 2, 7), draw.Seen) < 1e-4f, draw.Seen.ToString());
    }
}
