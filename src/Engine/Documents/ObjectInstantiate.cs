using Engine.Documents;

namespace Engine;

public abstract partial class Object
{
    /// <summary>
    /// Clones a live object with everything below it. The whole copy is built and every serialised field set first
    /// (references inside the copied tree point to the copies, references outside it stay), then Awake and OnEnable
    /// run for the active objects, parents before children. Without a parent the copy is a root at the original's
    /// world pose; under a parent it keeps the original's local pose, or its world pose with keepWorld.
    /// The copy's name is the original's + "(Clone)". Null, with an error, for a dead original or parent.
    /// </summary>
    public static SceneObject? Instantiate(SceneObject? original, Transform? parent = null, bool keepWorld = false)
    {
        if (!Alive(original))
        {
            Log.Error("Cannot instantiate a destroyed or missing object.");
            return null;
        }
        if (!CheckParent(parent)) return null;
        var template = DocumentCapture.Capture(original);
        RootPose? pose = null;
        bool worldPlacement = parent is null || keepWorld;
        if (worldPlacement)
        {
            var t = original.Transform;
            pose = new RootPose(t.Position, t.Rotation, t.LossyScale);
        }
        var roots = new List<SceneObject>(1);
        DocumentInstantiator.Build(template, parent, null, true, worldPlacement, pose, roots);
        return roots[0];
    }

    /// <summary>Clones the object of a component as <see cref="Instantiate(SceneObject?, Transform?, bool)"/> does and gives the copy's matching component.</summary>
    public static T? Instantiate<T>(T? original, Transform? parent = null, bool keepWorld = false) where T : Component
    {
        if (!Alive(original))
        {
            Log.Error("Cannot instantiate a destroyed or missing component.");
            return null;
        }
        var owner = original.SceneObject;
        int index = LiveIndexOf(owner, original);
        var copy = Instantiate(owner, parent, keepWorld);
        if (copy is null) return null;
        int seen = 0;
        foreach (var c in copy._components)
        {
            if (c._destroyed) continue;
            if (seen++ == index) return c as T;
        }
        return null;
    }

    /// <summary>
    /// Makes the objects of a template document (one root), as a root of the active scene or under parent;
    /// the document's pose is local to the parent, or a world pose with keepWorld. Fields are set before Awake;
    /// the root's name gets "(Clone)". Null, with an error, for a document without exactly one root or a dead parent.
    /// </summary>
    public static SceneObject? Instantiate(Document? template, Transform? parent = null, bool keepWorld = false)
    {
        if (template is null)
        {
            Log.Error("Cannot instantiate a missing document.");
            return null;
        }
        if (template.RootCount != 1)
        {
            Log.Error("Document '" + template.Name + "' has " + template.RootCount + " root objects; a template has one.");
            return null;
        }
        if (!CheckParent(parent)) return null;
        var roots = new List<SceneObject>(1);
        DocumentInstantiator.Build(template, parent, null, true, parent is not null && keepWorld, null, roots);
        return roots[0];
    }

    static bool CheckParent(Transform? parent)
    {
        if (parent is null || parent.IsAlive) return true;
        Log.Error("Cannot instantiate under a destroyed parent.");
        return false;
    }

    static int LiveIndexOf(SceneObject owner, Component component)
    {
        int index = 0;
        foreach (var c in owner._components)
        {
            if (c == component) return index;
            if (!c._destroyed) index++;
        }
        return 0;
    }
}
