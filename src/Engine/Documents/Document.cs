using System.Diagnostics.CodeAnalysis;
using Engine.Documents;

namespace Engine;

/// <summary>
/// A template or scene document: a tree of objects (name, tag, layer, active flag, local pose) with typed
/// component entries and their field values, read and checked once. Instantiate a template with
/// <see cref="Object.Instantiate(Document, Transform?, bool)"/>; scenes load through <see cref="Scenes.LoadAsync"/>.
/// A document is immutable and may be instantiated any number of times, also after being read on another thread.
/// </summary>
public sealed class Document
{
    readonly DocumentObject[] _objects;

    internal Document(string name, DocumentObject[] roots, DocumentObject[] objects)
    {
        Name = name;
        Roots = roots;
        _objects = objects;
    }

    /// <summary>The name given when reading, used in messages (usually the document's location).</summary>
    public string Name { get; }

    /// <summary>Number of root objects: one for a template, any for a scene.</summary>
    public int RootCount => Roots.Length;

    /// <summary>Number of objects in the whole tree.</summary>
    public int ObjectCount => _objects.Length;

    internal DocumentObject[] Roots { get; }

    internal DocumentObject ObjectAt(int index) => _objects[index];

    /// <summary>Reads a document; throws <see cref="DocumentException"/> naming what is wrong and the document.</summary>
    public static Document Parse(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        return DocumentReader.Read(json, name ?? string.Empty);
    }

    /// <summary>Reads a document; on failure logs the reason as an error and gives false.</summary>
    public static bool TryParse(string json, string name, [NotNullWhen(true)] out Document? document)
    {
        try
        {
            document = Parse(json, name);
            return true;
        }
        catch (DocumentException e)
        {
            Log.Error(e.Message);
            document = null;
            return false;
        }
    }

    /// <summary>
    /// A template of a live object and everything below it, with the current field values. References inside the
    /// tree point into the template; references outside it and assets are held as they are.
    /// </summary>
    public static Document Capture(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.IsAlive) throw new ArgumentException("Cannot capture the destroyed object " + root.Name, nameof(root));
        return DocumentCapture.Capture(root);
    }

    /// <summary>The document as JSON. Assets are named through the running host's resolver; references out of a captured tree are written as null.</summary>
    public string ToJson() => DocumentWriter.Write(this, AssetReferences.Resolver);

    public override string ToString() => Name;
}
