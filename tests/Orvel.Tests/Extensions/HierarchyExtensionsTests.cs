/*
 * Builds small scene trees and checks the slash-separated path from the root and the order in
 * which descendants are visited. The Child helper links nodes through their transforms, and the
 * order of its calls sets the sibling order that the traversal test relies on. Scene objects live
 * in engine-wide state, hence the Engine collection and a TestHost in each test.
 */
using Engine;
using Orvel.Extensions;

namespace Orvel.Tests.Extensions;

[Collection("Engine")]
public class HierarchyExtensionsTests
{
    private static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }

    [Fact]
    public void Scene_path_runs_from_the_root_down()
    {
        using var host = new TestHost();
        var a = new SceneObject("A");
        var b = Child("B", a);
        var c = Child("C", b);

        Assert.Equal("A/B/C", c.Transform.GetScenePath());
        Assert.Equal("A/B/C", c.GetScenePath());
        Assert.Equal("A", a.GetScenePath());
    }

    [Fact]
    public void Scene_path_of_a_missing_or_destroyed_object_is_empty()
    {
        using var host = new TestHost();
        var a = new SceneObject("A");
        var b = Child("B", a);
        Engine.Object.Destroy(a);

        // Destroying A takes its child B along at once, without a host step, so B yields an empty
        // path and not "B".
        Assert.Equal(string.Empty, b.GetScenePath());
        Assert.Equal(string.Empty, b.Transform.GetScenePath());
        // Extension methods are static calls, so a null receiver reaches the method, which answers
        // with an empty string.
        Assert.Equal(string.Empty, ((SceneObject?)null).GetScenePath());
        Assert.Equal(string.Empty, ((Transform?)null).GetScenePath());
    }

    [Fact]
    public void Children_are_visited_depth_first_each_before_its_own()
    {
        using var host = new TestHost();
        var a = new SceneObject("A");
        var b = Child("B", a);
        // D is attached below B before C joins A; a breadth-first walk would visit C before D, the
        // expected order does not.
        Child("D", b);
        Child("C", a);

        var withSelf = new List<string>();
        a.Transform.ForeachChildWithSelf(t => withSelf.Add(t.SceneObject.Name));
        var children = new List<string>();
        a.Transform.ForeachChild(t => children.Add(t.SceneObject.Name));

        Assert.Equal(["A", "B", "D", "C"], withSelf);
        Assert.Equal(["B", "D", "C"], children);
    }
}
