using System.Numerics;
using System.Reflection;

namespace Engine.Documents;

/// <summary>A world pose for the root of an instantiation.</summary>
internal readonly record struct RootPose(Vector3 Position, Quaternion Rotation, Vector3 Scale);

/// <summary>
/// Makes the objects of a document: first the whole tree, inactive, with every component and every field set;
/// then each root that is active in the document is activated, which runs Awake and OnEnable of the active
/// objects, parents before children, components in order.
/// </summary>
internal static class DocumentInstantiator
{
    /// <summary>
    /// Builds every root of document under parent (or as roots of scene, or of the active scene) and adds them to roots.
    /// With worldPlacement the roots keep their document pose (or rootPose) as a world pose under the parent.
    /// </summary>
    internal static void Build(Document document, Transform? parent, Scene? scene, bool cloneName, bool worldPlacement, RootPose? rootPose, List<SceneObject> roots)
    {
        var scope = new InstantiationScope(document, AssetReferences.Resolver);
        var pending = new List<(Component Component, DocumentComponent Entry)>();
        int first = roots.Count;
        foreach (var entry in document.Roots)
        {
            var root = SceneObject.CreateDormant(cloneName ? entry.Name + "(Clone)" : entry.Name, worldPlacement ? null : parent, scene);
            Make(root, entry, scope, pending);
            roots.Add(root);
        }

        foreach (var (component, entry) in pending)
        {
            try
            {
                FieldValue.Apply(entry.Fields, component, scope);
                (component as IFieldsApplied)?.OnFieldsApplied();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        for (int i = first; i < roots.Count; i++) Validate(roots[i]);

        // The root pose goes last, so a transform that derives its pose from its fields keeps it.
        for (int i = first; i < roots.Count; i++)
        {
            var root = roots[i];
            if (rootPose is { } pose)
            {
                var t = root.Transform;
                t.LocalPosition = pose.Position;
                t.LocalRotation = pose.Rotation;
                t.LocalScale = pose.Scale;
            }
            if (worldPlacement && parent is not null) root.Transform.SetParent(parent, true);
        }

        for (int i = 0; i < document.Roots.Length; i++)
        {
            if (document.Roots[i].Active) roots[first + i].SetActive(true);
        }
    }

    static void Validate(SceneObject root)
    {
        var found = new List<IValidatable>();
        root.GetComponentsInChildren(found, true);
        foreach (var component in found)
        {
            try
            {
                component.OnValidate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    static void Make(SceneObject node, DocumentObject entry, InstantiationScope scope, List<(Component, DocumentComponent)> pending)
    {
        scope.Objects[entry.Index] = node;
        if (entry.Tag != SceneObject.Untagged) node.Tag = entry.Tag;
        if (entry.Layer != 0) node.Layer = entry.Layer;
        if (entry.TransformEntry is { } transformEntry)
        {
            var transform = node.AddComponent(transformEntry.Type);
            if (transformEntry.Fields.Length > 0) pending.Add((transform, transformEntry));
        }
        var t = node.Transform;
        t.LocalPosition = entry.Position;
        t.LocalRotation = entry.Rotation;
        t.LocalScale = entry.Scale;
        foreach (var componentEntry in entry.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(componentEntry.Type)!;
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e);
                continue;
            }
            component._enabled = componentEntry.Enabled;
            node.AttachComponent(component);
            if (componentEntry.Fields.Length > 0) pending.Add((component, componentEntry));
        }
        foreach (var childEntry in entry.Children)
        {
            var child = new SceneObject(childEntry.Name, t, childEntry.Active, null);
            Make(child, childEntry, scope, pending);
        }
    }
}
