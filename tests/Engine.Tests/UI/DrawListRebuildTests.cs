/*
 * Compares the draw list that is patched after a change with the one built from nothing. The test
 * lays out three overlay canvases, brings the list up to date, changes something in the middle one
 * and takes a snapshot; it then invalidates the whole list and takes another, and the two texts
 * must match. Snapshot refreshes the list before reading it, so each call also applies the changes
 * waiting at that point.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A change inside one root canvas rebuilds only that root, or only the alphas below a group, to the list a full build gives.</summary>
[Collection("Engine")]
public sealed class DrawListRebuildTests
{
    /// <summary>Every item of the list as "canvas/name@alpha!blocks#clip mask>parent mask", clips by their rectangles' names.</summary>
    static string Snapshot(CanvasDrawList list)
    {
        list.Refresh();
        var clips = list.Clips.ToArray();
        // Follows the parent chain until a negative index, giving "Viewport>-" for a single mask.
        // Writing names and not indexes lets two lists match when they number the same clips
        // differently.
        string Clip(int index) => index < 0 ? "-" : clips[index].Rect.SceneObject.Name + ">" + Clip(clips[index].Parent);
        var parts = new List<string>();
        foreach (var span in list.Canvases)
        {
            // Each canvas owns one unbroken run of items, so a wrong start or count after a
            // partial rebuild shows up as missing or misplaced names.
            for (int i = span.FirstItem; i < span.FirstItem + span.ItemCount; i++)
            {
                var item = list.Items[i];
                parts.Add(span.Canvas.SceneObject.Name + "/" + item.Graphic.SceneObject.Name + "@" + item.Alpha.ToString("0.###", CultureInfo.InvariantCulture)
                    + (item.BlocksRaycasts ? "" : "!") + "#" + Clip(item.Clip));
            }
        }
        return string.Join(" ", parts);
    }

    [Theory]
    [InlineData("alpha")]
    [InlineData("inner alpha")]
    [InlineData("alpha then ignore")]
    [InlineData("ignore then alpha")]
    [InlineData("blocks")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("sibling")]
    [InlineData("add")]
    [InlineData("add then alpha")]
    [InlineData("mask off")]
    public void A_partial_rebuild_matches_a_full_build(string change)
    {
        using var host = TestHost.Create();
        var list = host.Host.Canvases.DrawList;
        var first = UI.OverlayCanvas("First");
        UI.Add<Image>(UI.Box("FirstBox", first.RectTransform, Vector2.Zero, new Vector2(50, 50)));
        var second = UI.OverlayCanvas("Second");
        var panel = UI.Add<Image>(UI.Box("Panel", second.RectTransform, Vector2.Zero, new Vector2(300, 300)));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var viewport = UI.Box("Viewport", panel.RectTransform, Vector2.Zero, new Vector2(100, 100));
        var mask = viewport.SceneObject.AddComponent<RectMask>();
        var inner = UI.Add<Image>(UI.Box("Inner", viewport, Vector2.Zero, new Vector2(200, 200)));
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        UI.Add<Image>(UI.Box("Leaf", inner.RectTransform, Vector2.Zero, new Vector2(20, 20)));
        // Lies outside Panel's group, so its alpha must stay 1 when the group fades.
        UI.Add<Image>(UI.Box("After", second.RectTransform, Vector2.Zero, new Vector2(20, 20)));
        var third = UI.OverlayCanvas("Third");
        var window = UI.Box("Window", third.RectTransform, Vector2.Zero, new Vector2(40, 40));
        // Gives Third a clip of its own, listed with Second's. When "mask off" removes Viewport's
        // clip, ThirdBox must still point to Window's.
        window.SceneObject.AddComponent<RectMask>();
        UI.Add<Image>(UI.Box("ThirdBox", window, Vector2.Zero, new Vector2(50, 50)));
        // Builds the list before the change; without this the next snapshot would be a first build
        // and no partial rebuild would be tested.
        Snapshot(list);

        switch (change)
        {
            case "alpha":
                group.Alpha = 0.5f;
                break;
            case "inner alpha":
                group.Alpha = 0.5f;
                // Applies the outer alpha first, so the inner change starts from a list already
                // faded. Inner and Leaf end at 0.5 * 0.25 = 0.125.
                Snapshot(list);
                innerGroup.Alpha = 0.25f;
                break;
            case "alpha then ignore":
                group.Alpha = 0.5f;
                // Both changes wait for the same refresh: Panel stays at 0.5 while Inner and Leaf
                // return to 1.
                innerGroup.IgnoreParentGroups = true;
                break;
            case "ignore then alpha":
                innerGroup.IgnoreParentGroups = true;
                innerGroup.Alpha = 0.25f;
                Snapshot(list);
                // The new alpha must stop at Inner's group, which ignores its parents, so Inner
                // and Leaf keep 0.25.
                group.Alpha = 0.5f;
                break;
            case "blocks":
                group.BlocksRaycasts = false;
                break;
            case "disable":
                inner.Enabled = false;
                break;
            case "deactivate":
                viewport.SceneObject.SetActive(false);
                break;
            case "sibling":
                // Viewport is Panel's only child, so this call moves nothing; the next one puts
                // Panel and its subtree behind After in the list.
                viewport.SetAsFirstSibling();
                panel.RectTransform.SetAsLastSibling();
                break;
            case "add":
                UI.Add<Image>(UI.Box("Added", viewport, Vector2.Zero, new Vector2(20, 20)));
                break;
            case "add then alpha":
                var added = UI.Add<Image>(UI.Box("Added", viewport, Vector2.Zero, new Vector2(20, 20)));
                added.SceneObject.AddComponent<CanvasGroup>();
                // Added and its group must be in the built list before the alphas change. The two
                // groups are siblings, so Added ends at 0.5 and Inner and Leaf at 0.75.
                Snapshot(list);
                added.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0.5f;
                innerGroup.Alpha = 0.75f;
                break;
            case "mask off":
                mask.Enabled = false;
                break;
        }
        // Has to be taken before Invalidate, or both sides of the comparison would be full builds.
        string kept = Snapshot(list);
        list.Invalidate();
        Assert.Equal(Snapshot(list), kept);
        // Guards against two equal but wrong lists that have both lost the untouched canvas.
        Assert.Contains("Third/ThirdBox", kept);
    }
}
