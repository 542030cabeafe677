using System.Numerics;

namespace Engine.Documents;

/// <summary>One object of a document: what the object is made with, its components and its children.</summary>
internal sealed class DocumentObject
{
    /// <summary>Position in the document, depth first: the slot of the made object during an instantiation.</summary>
    internal int Index;

    /// <summary>The local id that references use; written only when <see cref="HasId"/>.</summary>
    internal int Id;
    internal bool HasId;

    internal string Name = string.Empty;
    internal string Tag = SceneObject.Untagged;
    internal int Layer;
    internal bool Active = true;
    internal Vector3 Position;
    internal Quaternion Rotation = Quaternion.Identity;
    internal Vector3 Scale = Vector3.One;

    /// <summary>A transform type that replaces the plain transform, or null.</summary>
    internal DocumentComponent? TransformEntry;

    internal DocumentComponent[] Components = [];
    internal DocumentObject[] Children = [];
}

/// <summary>A typed component entry with its field values.</summary>
internal sealed class DocumentComponent(Type type, bool enabled, FieldValue[] fields)
{
    internal Type Type => type;
    internal bool Enabled => enabled;
    internal FieldValue[] Fields => fields;
}
