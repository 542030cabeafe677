/*
 * Checks the OmbrelAPI helpers that walk a tree of scene objects: building paths, visiting
 * descendants, finding by path, and setting layers or tags. Each test builds a small tree with
 * Child inside a CoreHost. The main distinction is between an object's own active flag and being
 * active in the hierarchy, which also needs active ancestors. GenChilds goes by the first,
 * SetLayer and SetTag by the second, and GetSceneObj finds inactive objects too.
 */
using Engine;

namespace Game.Tests.Core.Utilities;

public sealed class OmbrelHierarchyTests
{
    /// <summary>
    /// The flag given here is the child's own. A child made with active true under an inactive
    /// parent keeps that flag but is not active in the hierarchy.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.SetActive(active);
        return child;
    }

    [Fact]
    public void FullPathsRunFromTheTopmostAncestor()
    {
        using var host = new CoreHost();
        var a = new SceneObject("A");
        var b = Child(a, "B");
        var c = Child(b, "C");

        Assert.Equal("A/B/C", OmbrelAPI.GetFullPath(c));
        Assert.Equal("A", OmbrelAPI.GetFullPath(a));
        Assert.Equal(string.Empty, OmbrelAPI.GetFullPath(null));
    }

    [Fact]
    public void GenChildsVisitsObjectsActiveByTheirOwnFlagBelowInactiveOnes()
    {
        using var host = new CoreHost();
        var a = new SceneObject("A");
        var b = Child(a, "B", active: false);
        Child(b, "D");
        Child(a, "C");
        var seen = new List<string>();

        OmbrelAPI.GenChilds(a.Transform, t => seen.Add(t.SceneObject.Name));
        // B is skipped for its own flag, yet the walk goes on below it and reaches D. Parents come
        // before their children, and siblings in the order they were added.
        Assert.Equal(["A", "D", "C"], seen);

        seen.Clear();
        OmbrelAPI.GenChilds(b.Transform, t => seen.Add(t.SceneObject.Name), containInActive: true);
        Assert.Equal(["B", "D"], seen);

        seen.Clear();
        a.SetActive(false);
        OmbrelAPI.GenChilds(a.Transform, t => seen.Add(t.SceneObject.Name));
        // The start object follows the same rule: A is now left out, while its descendants are
        // still visited.
        Assert.Equal(["D", "C"], seen);
    }

    [Fact]
    public void SceneObjectsAreFoundByPathFromTheFirstRootOfThatName()
    {
        using var host = new CoreHost();
        var first = new SceneObject("Map");
        var rep = Child(first, "Rep");
        var model = Child(rep, "Model", active: false);
        var second = new SceneObject("Map");
        Child(second, "Other");

        Assert.Same(model, OmbrelAPI.GetSceneObj(Scenes.ActiveScene, "Map/Rep/Model"));
        Assert.Same(first, OmbrelAPI.GetSceneObj(Scenes.ActiveScene, "Map"));
        // Other exists only under the second root named Map. The search settles on the first root
        // and does not try the next one when the rest of the path fails.
        Assert.Null(OmbrelAPI.GetSceneObj(Scenes.ActiveScene, "Map/Other"));
        Assert.Null(OmbrelAPI.GetSceneObj(Scenes.ActiveScene, "Map/Rep/Missing"));
        Assert.Null(OmbrelAPI.GetSceneObj(Scenes.ActiveScene, "Nowhere/Rep"));
    }

    [Fact]
    public void SetLayerReachesTheObjectsActiveInTheHierarchy()
    {
        using var host = new CoreHost();
        var root = new SceneObject("Root");
        var shown = Child(root, "Shown");
        var hidden = Child(root, "Hidden", active: false);
        var below = Child(hidden, "Below");
        int player = LayerMask.NameToLayer("Player");
        int character = LayerMask.NameToLayer("Character");

        OmbrelAPI.SetLayer(root.Transform, "Character", false);
        // Without recursion only the start object changes; the others stay on layer 0.
        Assert.Equal([character, 0, 0, 0], new[] { root.Layer, shown.Layer, hidden.Layer, below.Layer });

        OmbrelAPI.SetLayer(root.Transform, "Player", true);
        // Below has its own flag set but sits under the inactive Hidden, so it is passed over as
        // well.
        Assert.Equal([player, player, 0, 0], new[] { root.Layer, shown.Layer, hidden.Layer, below.Layer });

        root.SetActive(false);
        OmbrelAPI.SetLayer(root.Transform, "Character", true);
        // An inactive start object is not changed either, so the layer from the previous call
        // remains.
        Assert.Equal(player, root.Layer);
    }

    [Fact]
    public void SetTagReachesTheObjectsActiveInTheHierarchy()
    {
        using var host = new CoreHost();
        var root = new SceneObject("Root");
        var shown = Child(root, "Shown");
        var hidden = Child(root, "Hidden", active: false);

        OmbrelAPI.SetTag(root.Transform, "MainPlayer", true);
        Assert.Equal(["MainPlayer", "MainPlayer", SceneObject.Untagged], new[] { root.Tag, shown.Tag, hidden.Tag });

        // Starting from the child shows that the change does not travel up to the parent.
        OmbrelAPI.SetTag(shown.Transform, "RaidWarn", false);
        Assert.Equal("RaidWarn", shown.Tag);
        Assert.Equal("MainPlayer", root.Tag);
    }

    [Fact]
    public void AnUnknownLayerNameLogsAnErrorAndChangesNothing()
    {
        using var host = new CoreHost();
        var root = new SceneObject("Root");
        using var log = new LogCapture();

        OmbrelAPI.SetLayer(root.Transform, "NoSuchLayer", true);

        Assert.Equal(0, root.Layer);
        Assert.Equal(["SetLayer: no layer is named NoSuchLayer"], log.Messages(LogType.Error));
    }
}
