/*
 * Checks LuaDynamicScrollView, a list that keeps a small set of item objects and rebinds them as
 * the content scrolls. ListScene builds the list with items of 100 x 100 and two Lua callbacks
 * that log the indexes they receive, and the tests compare those logs, the item positions and the
 * content size with hand-worked values. Init must run before anything is scrolled. Offsets are 0
 * at the start and negative towards the end, while the content's own Y runs the opposite way.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using NLua;

namespace Game.Tests.Scroll;

using Menus;
using Widgets;

public sealed class ScrollListTests
{
    sealed class ListScene : IDisposable
    {
        /// <summary>
        /// The view is made inactive and activated only after the prototype and direction are set,
        /// because the list looks for its prototype on waking and reports an error if there is
        /// none.
        /// </summary>
        public ListScene(bool vertical = true, int width = 300, int height = 500)
        {
            Host = new MenuHost();
            Host.Start();
            var canvas = WidgetScene.Canvas();
            var view = WidgetScene.Box("List", canvas.Transform, Vector2.Zero, new Vector2(width, height), active: false);
            var viewport = WidgetScene.Box("Viewport", view, Vector2.Zero, Vector2.Zero);
            viewport.SetFields(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
            Content = WidgetScene.Box("Content", viewport, Vector2.Zero, Vector2.Zero);
            // Content hangs from the viewport's top edge and is stretched across its width, with
            // its pivot at the top left. Scrolling towards the end therefore raises its Y. The
            // horizontal case below ties it to the left edge instead.
            Content.SetFields(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 1));
            if (!vertical) Content.SetFields(new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, Vector2.Zero, new Vector2(0, 1));
            var prototype = WidgetScene.Box("Item", viewport, Vector2.Zero, new Vector2(100, 100));
            prototype.SetFields(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100), new Vector2(0, 1));
            var scroll = view.SceneObject.AddComponent<ScrollRect>();
            scroll.Content = Content;
            scroll.Viewport = viewport;
            // Unrestricted movement keeps the ScrollRect from pulling the content back, so tests
            // can hold offsets before the start or past the end of a short list.
            scroll.MovementType = MovementType.Unrestricted;
            scroll.Horizontal = !vertical;
            scroll.Vertical = vertical;
            List = view.SceneObject.AddComponent<LuaDynamicScrollView>();
            List.itemPrototype = prototype;
            List.isVertical = vertical;
            view.SceneObject.SetActive(true);
            // The callbacks log indexes in call order. onUpdate also renames the object after its
            // index, which lets tests tell what an item is bound to.
            Host.Run("""
                created, bound = {}, {}
                onCreate = function(i, go) created[#created + 1] = i end
                onUpdate = function(i, go) bound[#bound + 1] = i; go.Name = 'item' .. i end
                """);
        }

        public MenuHost Host { get; }
        public LuaDynamicScrollView List { get; }
        public RectTransform Content { get; }

        public bool Init(int count, int perRow) =>
            List.Init(count, perRow, (LuaFunction)Host.Value("onCreate")!, (LuaFunction)Host.Value("onUpdate")!, 0, 0);

        public List<long> Bound()
        {
            var list = new List<long>();
            // Lua arrays start at 1, and reading past the last entry gives no number, which ends
            // the loop.
            for (long i = 1; Host.Value("bound[" + i + "]") is long v; i++) list.Add(v);
            return list;
        }

        public List<long> Created()
        {
            var list = new List<long>();
            for (long i = 1; Host.Value("created[" + i + "]") is long v; i++) list.Add(v);
            return list;
        }

        public void ClearJournal() => Host.Run("created, bound = {}, {}");

        /// <summary>
        /// Gives items in child order, which need not follow their data indexes once lines have
        /// been moved.
        /// </summary>
        public IEnumerable<Transform> Items() => Enumerable.Range(0, Content.ChildCount).Select(Content.GetChild);

        /// <summary>The item object at a line and column (by position), or null.</summary>
        public Transform? At(int line, int column) => Items().FirstOrDefault(t =>
            ((RectTransform)t).AnchoredPosition == new Vector2(100f * column, -100f * line));

        /// <summary>Scrolls the content to offset (0 at the start, negative towards the end) and runs a frame.</summary>
        public void ScrollTo(float offset)
        {
            // The sign is turned round, so an offset of -150 puts the content at Y = 150. The list
            // reacts only in the frame run afterwards.
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -offset);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AGridMakesOnlyTheLinesThatFillTheViewportPlusTwoAndHidesItemsPastTheData()
    {
        using var scene = new ListScene();

        Assert.True(scene.Init(50, 3));

        // 500 / 100 = 5 lines fill the viewport, and two more make 7 lines of 3 items, so 21
        // objects.
        Assert.Equal(21, scene.Content.ChildCount);
        Assert.Equal(Enumerable.Range(0, 21).Select(i => (long)i), scene.Created());
        Assert.Equal(Enumerable.Range(0, 21).Select(i => (long)i), scene.Bound());
        // 50 items at 3 per line need 17 lines, the last one not full, and 17 x 100 = 1700.
        Assert.Equal(1700f, scene.Content.Size.Y, 3);
        Assert.Equal("item4", scene.At(1, 1)!.SceneObject.Name);
        Assert.False(scene.List.itemPrototype!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LinesMoveOnlyWhenTheOffsetLiesMoreThanTwoPitchesBeyondTheLastPlacement()
    {
        using var scene = new ListScene();
        scene.Init(50, 3);
        scene.ClearJournal();

        scene.ScrollTo(-150);
        Assert.Empty(scene.Bound());

        scene.ScrollTo(-250);
        Assert.Equal([21L, 22L, 23L], scene.Bound());
        Assert.Equal("item21", scene.At(7, 0)!.SceneObject.Name);
        Assert.Null(scene.At(0, 0));

        scene.ScrollTo(-350);
        Assert.Equal([21L, 22L, 23L, 24L, 25L, 26L], scene.Bound());

        scene.ScrollTo(-50);
        Assert.Equal([21L, 22L, 23L, 24L, 25L, 26L, 3L, 4L, 5L, 0L, 1L, 2L], scene.Bound());
        Assert.Equal("item0", scene.At(0, 0)!.SceneObject.Name);
    }

    [Fact]
    public void ItemsPastTheEndAreHiddenAtTheLastPosition()
    {
        using var scene = new ListScene();
        scene.Init(50, 3);

        scene.List.ScrollToLastPos();
        scene.Host.Step();

        // The furthest offset is the content's length less the viewport: 1700 - 500 = 1200.
        Assert.Equal(1200f, scene.Content.AnchoredPosition.Y, 3);
        Assert.Equal(-1200f, scene.List.GetCurScrollPos(), 3);
        var shown = scene.Items().Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name).ToList();
        Assert.Contains("item49", shown);
        Assert.DoesNotContain(shown, n => n is "item50" or "item51" or "item52");
        Assert.All(scene.Bound(), i => Assert.InRange(i, 0L, 49L));
    }

    [Theory]
    [InlineData(30, -1000f)]
    [InlineData(31, -1000f)]
    [InlineData(2, 0f)]
    [InlineData(49, -1200f)]
    public void ScrollingToAnItemPutsItsLineAtTheTopInsideTheContent(int index, float offset)
    {
        using var scene = new ListScene();
        scene.Init(50, 3);

        scene.List.ScrollByItemIndex(index);

        Assert.Equal(offset, scene.List.GetCurScrollPos(), 3);
        scene.Host.Step();
        if (index < 48) Assert.Contains(scene.Items(), t => t.SceneObject.ActiveSelf && t.SceneObject.Name == "item" + index);
    }

    [Fact]
    public void ASingleColumnListScrollsByItemPitch()
    {
        using var scene = new ListScene();
        scene.Init(20, 1);

        scene.List.ScrollByItemIndex(4);

        Assert.Equal(-400f, scene.List.GetCurScrollPos(), 3);
    }

    [Fact]
    public void AShortListBindsOnlyTheIndexesOfItsData()
    {
        using var scene = new ListScene(height: 1500);

        scene.Init(10, 1);
        // A viewport of 1500 holds 15 lines, and two more make 17 objects for only 10 items, so 7
        // objects stay hidden.
        Assert.Equal(17, scene.Content.ChildCount);
        Assert.Equal(10, scene.Items().Count(t => t.SceneObject.ActiveSelf));
        scene.List.Refresh();
        scene.List.SetCurScrollPos(-300);
        scene.Host.Steps(3);

        Assert.All(scene.Bound(), i => Assert.InRange(i, 0L, 9L));
        // At -300 the lines start from 3, which leaves items 3 to 9 as the 7 with data.
        Assert.Equal(7, scene.Items().Count(t => t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void SettingTheScrollPositionMovesTheContentAndRefreshes()
    {
        using var scene = new ListScene();
        scene.Init(50, 1);
        scene.ClearJournal();

        scene.List.SetCurScrollPos(120);

        Assert.Equal(-120f, scene.Content.AnchoredPosition.Y, 3);
        Assert.Equal(120f, scene.List.GetCurScrollPos(), 3);
        // The first line sits above the start and holds no data.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (long)i), scene.Bound());

        scene.List.SetCurScrollPos(-250);
        Assert.Equal("item2", scene.At(2, 0)!.SceneObject.Name);
    }

    [Fact]
    public void AHorizontalListRunsAlongX()
    {
        using var scene = new ListScene(vertical: false, width: 500, height: 300);

        scene.Init(40, 3);

        // 40 items at 3 per column need 14 columns of 100. Item 5 is in column 1, row 2, hence
        // (100, -200).
        Assert.Equal(1400f, scene.Content.Size.X, 3);
        var item5 = (RectTransform)scene.Items().Single(t => t.SceneObject.Name == "item5");
        Assert.Equal(new Vector2(100f, -200f), item5.AnchoredPosition);
    }

    [Fact]
    public void ClearReleasesTheItemsAndTheNextInitReusesThem()
    {
        using var scene = new ListScene();
        scene.Init(50, 3);
        var before = scene.Items().ToHashSet();

        Assert.True(scene.Init(5, 1));
        // Seven lines of one item need only 7 objects, but the 21 made earlier are kept as
        // children.
        Assert.Equal(21, scene.Content.ChildCount);
        scene.List.Clear();
        // Emptied after Clear, so the log compared below holds only the calls made by the last
        // Init.
        scene.ClearJournal();
        Assert.True(scene.Init(5, 1));

        Assert.Equal(21, scene.Content.ChildCount);
        Assert.True(before.SetEquals(scene.Items()));
        // The create callback runs again for reused objects: once for each of the 7 slots laid
        // out, including the two that have no data.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => (long)i), scene.Created());
        Assert.Equal(5, scene.Items().Count(t => t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AListWithoutAnItemPrototypeIsReportedWhenMade()
    {
        using var host = new MenuHost();
        var go = new SceneObject("List");
        go.SetActive(false);
        go.AddComponent<LuaDynamicScrollView>();

        go.SetActive(true);

        // The failure does not reach the caller of SetActive; it is logged as an exception, so the
        // test searches the log.
        Assert.Contains(host.Logs.Messages(LogType.Exception), m => m.Contains(DynamicScrollView.NoPrototypeMessage, StringComparison.Ordinal));
    }
}
