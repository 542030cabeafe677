/*
 * Turns a live object tree into a document in two walks. Collect first lists the living objects
 * depth first and the scope learns them all; Make then walks the same tree again, building each
 * entry and capturing field values against that scope. This order lets a field refer to an object
 * that comes later in the tree.
 */
namespace Engine.Documents;

/// <summary>Captures a live object tree, with every serialised field's current value, as a document.</summary>
internal static class DocumentCapture
{
    internal static Document Capture(SceneObject root)
    {
        var scope = new CaptureScope();
        var order = new List<SceneObject>();
        Collect(root, order);
        foreach (var node in order) scope.Add(node);
        var objects = new DocumentObject[order.Count];
        var top = Make(root, objects, scope);
        return new Document(root.Name, [top], objects);
    }

    static void Collect(SceneObject node, List<SceneObject> into)
    {
        into.Add(node);
        var children = node.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // Make leaves out destroyed children by the same test; the two must agree, because the
            // objects array is sized from this list.
            if (!child._destroyed) Collect(child, into);
        }
    }

    static DocumentObject Make(SceneObject node, DocumentObject[] objects, CaptureScope scope)
    {
        // The index is the object's slot in the array, and the id is one higher: slot 0 gets id 1.
        scope.TryIndexOf(node, out int index);
        var transform = node.Transform;
        var obj = new DocumentObject
        {
            Index = index,
            Id = index + 1,
            HasId = true,
            Name = node.Name,
            Tag = node.Tag,
            Layer = node.Layer,
            Active = node.ActiveSelf,
            Position = transform.LocalPosition,
            Rotation = transform.LocalRotation,
            Scale = transform.LocalScale,
        };
        objects[index] = obj;
        // A plain transform is fully described by the pose above; only a derived type needs an
        // entry.
        if (transform.GetType() != typeof(Transform)) obj.TransformEntry = CaptureComponent(transform, scope);
        var components = new List<DocumentComponent>(node._components.Count);
        foreach (var c in node._components)
        {
            // The transform was dealt with above and must not appear again as a component.
            if (c._destroyed || c is Transform) continue;
            components.Add(CaptureComponent(c, scope));
        }
        obj.Components = components.ToArray();
        var children = new List<DocumentObject>(transform._children.Count);
        foreach (var child in transform._children)
        {
            if (!child.SceneObject._destroyed) children.Add(Make(child.SceneObject, objects, scope));
        }
        obj.Children = children.ToArray();
        return obj;
    }

    static DocumentComponent CaptureComponent(Component c, CaptureScope scope)
    {
        var type = c.GetType();
        return new DocumentComponent(type, c._enabled, FieldValue.CaptureAll(c, FieldMap.For(type), scope));
    }
}
