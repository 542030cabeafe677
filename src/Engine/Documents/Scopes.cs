using System.Text;
using Engine.Documents.Values;

namespace Engine.Documents;

/// <summary>State of one document read: its name, where in it the reader is (for messages), and the references to check at the end.</summary>
internal sealed class ReadScope(string documentName)
{
    /// <summary>Deepest nesting of plain classes, arrays and lists a document may hold.</summary>
    internal const int MaxDepth = 16;

    readonly List<string> _path = new();

    internal string DocumentName => documentName;

    /// <summary>The component whose fields are being read; empty while reading an object's own keys.</summary>
    internal string ComponentName { get; set; } = string.Empty;

    /// <summary>The object being read.</summary>
    internal string ObjectName { get; set; } = string.Empty;

    internal List<PendingRef> Refs { get; } = new();

    internal int Depth => _path.Count;

    internal void Push(string field)
    {
        if (_path.Count >= MaxDepth) throw Fail("values are nested more than " + MaxDepth + " deep");
        _path.Add(field);
    }

    internal void PushIndex(int index) => Push("[" + index + "]");

    internal void Pop() => _path.RemoveAt(_path.Count - 1);

    internal string Path
    {
        get
        {
            var text = new StringBuilder();
            foreach (var segment in _path)
            {
                if (text.Length > 0 && segment[0] != '[') text.Append('.');
                text.Append(segment);
            }
            return text.ToString();
        }
    }

    internal DocumentException Fail(string problem) => ComponentName.Length == 0
        ? new(documentName, "Key '" + Path + "' of object '" + ObjectName + "' in document '" + documentName + "': " + problem)
        : new(documentName, "Field '" + Path + "' of component " + ComponentName + " in document '" + documentName + "': " + problem);

    internal DocumentException UnknownField(string name)
    {
        string path = Path;
        return new DocumentException(documentName, "Unknown field '" + (path.Length == 0 ? name : path + "." + name) + "' of component " + ComponentName + " in document '" + documentName + "'");
    }

    internal void AddRef(LocalRefNode node) => Refs.Add(new PendingRef(node, Path, ComponentName));
}

/// <summary>A reference read from a document, bound to its target once every object is known.</summary>
internal readonly record struct PendingRef(LocalRefNode Node, string Path, string ComponentName);

/// <summary>State of one capture of a live tree: the index of each captured object, and how deep the capture is.</summary>
internal sealed class CaptureScope
{
    readonly Dictionary<SceneObject, int> _indices = new(ReferenceEqualityComparer.Instance);

    internal int Depth { get; set; }

    internal int Count => _indices.Count;

    internal void Add(SceneObject sceneObject) => _indices.Add(sceneObject, _indices.Count);

    internal bool TryIndexOf(SceneObject sceneObject, out int index) => _indices.TryGetValue(sceneObject, out index);
}

/// <summary>State of one instantiation: the objects made so far, by document index.</summary>
internal sealed class InstantiationScope(Document document, IAssetReferenceResolver? resolver)
{
    internal SceneObject?[] Objects { get; } = new SceneObject?[document.ObjectCount];

    internal object? ResolveAsset(AssetReference reference, Type fieldType)
    {
        if (resolver is null)
        {
            Log.Error("No asset resolver is installed for the asset " + reference + " in document '" + document.Name + "'");
            return null;
        }
        object? asset;
        try
        {
            asset = resolver.Resolve(reference, fieldType);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        if (asset is null)
        {
            Log.Error("Asset " + reference + " of document '" + document.Name + "' was not found");
            return null;
        }
        if (!fieldType.IsInstanceOfType(asset))
        {
            Log.Error("Asset " + reference + " of document '" + document.Name + "' is a " + asset.GetType().Name + ", not a " + fieldType.Name);
            return null;
        }
        return asset;
    }
}

/// <summary>State of one write: object ids and the resolver that names assets.</summary>
internal sealed class WriteScope(Document document, IAssetReferenceResolver? resolver)
{
    internal int IdOf(int index) => document.ObjectAt(index).Id;

    internal bool TryDescribeAsset(object asset, out AssetReference reference)
    {
        reference = default;
        if (resolver is null) return false;
        try
        {
            return resolver.TryGetReference(asset, out reference);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}
