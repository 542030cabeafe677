using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The hit order kept with the draw list against the sorted walk: canvases overlapping the screen centre, each with
/// one box named after it, hit through an orthographic main camera at the origin looking along +z.
/// </summary>
[Collection("Engine")]
public sealed class HitOrderTests
{
    // Canvases by token, in enable order: "Name:oS" an overlay of sorting order S; "Name:wZ" or "Name:wZsS" a world
    // canvas at depth Z (sorting order S); "Name:nP" a canvas nested in canvas P; a trailing "-" leaves the box
    // without a raycast target. Changes: "X>Y" moves X's canvas under Y's (keeping its world pose), "X>" to the
    // scene root, "+X" gives X's box its raycast target, "X~Z" moves X to depth Z.
    [Theory]
    [InlineData("O1:o0 O2:o1 W10:w10 W5:w5", "", "O2,O1,W5,W10", "O2,O1,W5,W10")]
    [InlineData("A:w5 B:w5 C:w5", "", "C,B,A", "C,B,A")]
    [InlineData("Near:w5 Far:w10s1", "", "Far,Near", "Far,Near")]
    [InlineData("Bar:w4- W5:w5 Bar2:w3-", "", "W5", "W5")]
    [InlineData("Bar:w4- W5:w5", "+Bar", "W5", "Bar,W5")]
    [InlineData("W10:w10 Inner:nW10 W5:w5", "", "W5,Inner,W10", "W5,Inner,W10")]
    [InlineData("W5:w5 W10:w10", "W5>W10", "W5,W10", "W5,W10")]
    [InlineData("W10:w10 W5:w5", "W5>W10", "W5,W10", "W5,W10")]
    [InlineData("W5:w5 W10:w10", "W10>W5", "W5,W10", "W10,W5")]
    [InlineData("W10:w10 Inner:nW10 W5:w5", "Inner>", "W5,Inner,W10", "Inner,W5,W10")]
    [InlineData("W10:w10 Inner:nW10 W5:w5 Bar:w1-", "Inner>Bar", "W5,Inner,W10", "Inner,W5,W10")]
    [InlineData("A:w5 B:w8 O:o0", "A~9", "O,A,B", "O,B,A")]
    public void The_kept_hit_order_gives_the_hits_of_the_sorted_walk(string canvases, string change, string before, string after)
    {
        using var host = TestHost.Create();
        var system = UI.EventSystem();
        var camera = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        var built = new Dictionary<string, (Canvas Canvas, Image Box)>();
        foreach (var token in canvases.Split(' ')) Build(token, built);

        Assert.Equal(before, Hits(system, host));
        if (change.Length > 0) Apply(change, built);
        // A frame fits a canvas that became a root to the screen.
        host.Step(1f / 60f);
        Assert.Equal(after, Hits(system, host));
        // Asked again with nothing changed, the kept order answers the same.
        Assert.Equal(after, Hits(system, host));
    }

    static void Build(string token, Dictionary<string, (Canvas, Image)> built)
    {
        var (name, shape) = (token.Split(':')[0], token.Split(':')[1]);
        bool target = !shape.EndsWith('-');
        shape = shape.TrimEnd('-');
        var obj = new SceneObject(name + "Canvas");
        if (shape[0] == 'n') obj.Transform.SetParent(built[shape[1..]].Item1.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        rect.SizeDelta = new Vector2(200, 200);
        if (shape[0] == 'o')
        {
            canvas.SortingOrder = int.Parse(shape[1..]);
        }
        else if (shape[0] == 'w')
        {
            canvas.RenderMode = RenderMode.WorldSpace;
            var parts = shape[1..].Split('s');
            if (parts.Length > 1) canvas.SortingOrder = int.Parse(parts[1]);
            rect.LocalScale = new Vector3(0.01f);
            rect.Position = new Vector3(0, 0, float.Parse(parts[0]));
        }
        var box = UI.Add<Image>(UI.Box(name, rect, Vector2.Zero, new Vector2(100, 100)));
        box.RaycastTarget = target;
        built[name] = (canvas, box);
    }

    static void Apply(string change, Dictionary<string, (Canvas Canvas, Image Box)> built)
    {
        if (change[0] == '+')
        {
            built[change[1..]].Box.RaycastTarget = true;
            return;
        }
        if (change.Contains('~'))
        {
            var canvas = built[change.Split('~')[0]].Canvas;
            canvas.Transform.Position = new Vector3(0, 0, float.Parse(change.Split('~')[1]));
            return;
        }
        var (moved, under) = (change.Split('>')[0], change.Split('>')[1]);
        built[moved].Canvas.Transform.SetParent(under.Length == 0 ? null : built[under].Canvas.Transform, true);
    }

    /// <summary>The hit names at the screen centre, after checking their canvases come in the sorted walk's order.</summary>
    static string Hits(EventSystem system, TestHost host)
    {
        var results = new List<RaycastResult>();
        system.RaycastAll(new Vector2(960, 540), results);
        var sorted = SortedWalkOrder(host);
        int last = -1;
        foreach (var result in results)
        {
            int at = sorted.IndexOf(result.Canvas!);
            Assert.True(at >= last, result.Object!.Name + " came before a canvas the sorted walk hits first");
            last = at;
        }
        return string.Join(",", results.Select(r => r.Object!.Name));
    }

    /// <summary>Every root canvas of the list inserted one by one, each moved up past those <see cref="CanvasOrder.HitBefore"/> puts after it.</summary>
    static List<Canvas> SortedWalkOrder(TestHost host)
    {
        var order = new List<Canvas>();
        foreach (var span in host.Host.Canvases.DrawList.Canvases)
        {
            int at = order.Count;
            while (at > 0 && CanvasOrder.HitBefore(span.Canvas, order[at - 1])) at--;
            order.Insert(at, span.Canvas);
        }
        return order;
    }
}
