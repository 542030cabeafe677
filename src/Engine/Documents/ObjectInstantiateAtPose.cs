using System.Numerics;
using Engine.Documents;

namespace Engine;

public abstract partial class Object
{
    /// <summary>
    /// Makes the objects of a template document at a world position and rotation, as a root of the active scene or
    /// under parent; the root keeps the document's local scale. The pose is set before Awake; the root's name gets
    /// "(Clone)". Null, with an error, for a document without exactly one root or a dead parent.
    /// </summary>
    public static SceneObject? Instantiate(Document? template, Vector3 position, Quaternion rotation, Transform? parent)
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
        var scale = template.Roots[0].Scale;
        if (parent is not null) scale *= parent.LossyScale;
        var roots = new List<SceneObject>(1);
        DocumentInstantiator.Build(template, parent, null, true, true, new RootPose(position, rotation, scale), roots);
        return roots[0];
    }
}
