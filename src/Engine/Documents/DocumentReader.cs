/*
 * Turns JSON text into an immutable Document in two passes. Read parses the text and hands the
 * root to ReadRoot, where ReadObjects and ReadObject call each other down the tree, filling one
 * flat list of objects and one table of ids, while ReadComponents turns each component entry into
 * typed field values. A ReadScope travels with them, carrying the names for messages and
 * collecting references that cannot be resolved yet. Once the tree is complete, BindReferences
 * turns the written ids into object indices. The first problem found ends the read with a
 * DocumentException.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Documents.Values;
using Engine.Mathematics;

namespace Engine.Documents;

/// <summary>
/// Reads document JSON: {"objects": [object, ...]} where an object is
/// {"id", "name", "tag", "layer" (name or index), "active", "position", "rotation" ([x, y, z, w] or Euler [x, y, z]),
/// "scale", "components": [{"type", "enabled", "fields": {...}}], "children": [object, ...]}.
/// Every key is optional but a component's "type"; unknown keys, types and fields are errors.
/// </summary>
internal static class DocumentReader
{
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    internal static Document Read(string json, string name)
    {
        JsonDocument parsed;
        try
        {
            parsed = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new DocumentException(name, "Document '" + name + "' is not valid JSON: " + e.Message, e);
        }
        // The whole tree is read inside this block, because the elements cannot be used once the
        // parsed JSON is disposed.
        using (parsed)
        {
            // A DocumentException from below derives directly from Exception, so the filter lets
            // it pass with its own precise message; only the listed general exceptions are
            // wrapped.
            try
            {
                return ReadRoot(parsed.RootElement, name);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
            {
                // A string the text cannot give (a lone surrogate escape) or a number out of range.
                throw new DocumentException(name, "Document '" + name + "' holds a value that cannot be read: " + e.Message, e);
            }
        }
    }

    static Document ReadRoot(JsonElement top, string name)
    {
        if (top.ValueKind != JsonValueKind.Object) throw new DocumentException(name, "Document '" + name + "' must be a JSON object with \"objects\"");
        var scope = new ReadScope(name);
        var all = new List<DocumentObject>();
        var ids = new Dictionary<int, DocumentObject>();
        // Stays empty when "objects" is absent, so {} reads as a document without roots.
        DocumentObject[] roots = [];
        foreach (var property in top.EnumerateObject())
        {
            if (property.Name != "objects") throw new DocumentException(name, "Unknown key '" + property.Name + "' in document '" + name + "'");
            roots = ReadObjects(property.Value, all, ids, scope, "the document");
        }
        // Binding has to wait until every object is read, since a reference may name an id that
        // appears further down the text.
        BindReferences(scope, ids);
        return new Document(name, roots, all.ToArray());
    }

    /// <summary>
    /// Reads a list of roots or of children. The list all and the table ids are shared by the whole
    /// document, so indices run on across levels and an id must be unique everywhere, not just
    /// among siblings; owner only serves the error message.
    /// </summary>
    static DocumentObject[] ReadObjects(JsonElement json, List<DocumentObject> all, Dictionary<int, DocumentObject> ids, ReadScope scope, string owner)
    {
        if (json.ValueKind != JsonValueKind.Array) throw new DocumentException(scope.DocumentName, "The objects of " + owner + " in document '" + scope.DocumentName + "' must be an array");
        var objects = new DocumentObject[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray()) objects[i++] = ReadObject(item, all, ids, scope);
        return objects;
    }

    static DocumentObject ReadObject(JsonElement json, List<DocumentObject> all, Dictionary<int, DocumentObject> ids, ReadScope scope)
    {
        string doc = scope.DocumentName;
        if (json.ValueKind != JsonValueKind.Object) throw new DocumentException(doc, "An object in document '" + doc + "' must be a JSON object, not " + JsonValues.Describe(json));
        // The index is taken and the object listed before its children are read, so a parent
        // precedes its descendants and Index equals the position in all. Root A with children B
        // and C, followed by root D, gives A 0, B 1, C 2, D 3.
        var obj = new DocumentObject { Index = all.Count };
        all.Add(obj);
        // The name is fetched ahead of the other keys, so an error in any of them can name the
        // object even when "name" is written last.
        if (json.TryGetProperty("name", out var nameJson))
        {
            obj.Name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString()! : throw ObjectFail(scope, obj, "\"name\" must be a text");
        }
        scope.ObjectName = obj.Name;
        scope.ComponentName = string.Empty;
        JsonElement? components = null;
        JsonElement? children = null;
        foreach (var property in json.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "name":
                    break;
                case "id":
                    // The number must fit an int, so 1.5 and 3000000000 are refused. An object
                    // without an id is not entered in ids, so no reference can reach it.
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out obj.Id)) throw ObjectFail(scope, obj, "\"id\" must be a whole number");
                    if (!ids.TryAdd(obj.Id, obj)) throw new DocumentException(doc, "Duplicate object id " + obj.Id.ToString(CultureInfo.InvariantCulture) + " in document '" + doc + "'");
                    obj.HasId = true;
                    break;
                case "tag":
                    obj.Tag = value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(value.GetString()) ? value.GetString()! : throw ObjectFail(scope, obj, "\"tag\" must be a text");
                    break;
                case "layer":
                    obj.Layer = ReadLayer(value, scope, obj);
                    break;
                case "active":
                    obj.Active = value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw ObjectFail(scope, obj, "\"active\" must be true or false"),
                    };
                    break;
                case "position":
                    obj.Position = ReadVector3(value, "position", scope);
                    break;
                case "rotation":
                    obj.Rotation = ReadRotation(value, scope);
                    break;
                case "scale":
                    obj.Scale = ReadVector3(value, "scale", scope);
                    break;
                case "components":
                    components = value;
                    break;
                case "children":
                    children = value;
                    break;
                default:
                    throw new DocumentException(doc, "Unknown key '" + property.Name + "' of object '" + obj.Name + "' in document '" + doc + "'");
            }
        }
        // Components and children wait until the other keys are done, whatever their order in the
        // text. Children come last because reading a child puts its name into the scope, and this
        // object's own values would then be read under the wrong name.
        if (components is { } c) ReadComponents(c, obj, scope);
        if (children is { } k) obj.Children = ReadObjects(k, all, ids, scope, "object '" + obj.Name + "'");
        return obj;
    }

    static DocumentException ObjectFail(ReadScope scope, DocumentObject obj, string problem) =>
        new(scope.DocumentName, "Object '" + obj.Name + "' in document '" + scope.DocumentName + "': " + problem);

    static int ReadLayer(JsonElement json, ReadScope scope, DocumentObject obj)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            int layer = LayerMask.NameToLayer(name);
            if (layer < 0) throw ObjectFail(scope, obj, "unknown layer '" + name + "'");
            return layer;
        }
        // The cast to uint checks both ends of the range at once: -1 becomes 4294967295 and fails
        // like any index that is too large.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int index) && (uint)index < LayerMask.LayerCount) return index;
        throw ObjectFail(scope, obj, "\"layer\" must be a layer name or an index from 0 to 31");
    }

    static Vector3 ReadVector3(JsonElement json, string key, ReadScope scope)
    {
        scope.Push(key);
        Span<float> v = stackalloc float[3];
        JsonValues.ReadFloats(json, 3, 3, v, scope);
        scope.Pop();
        return new Vector3(v[0], v[1], v[2]);
    }

    static Quaternion ReadRotation(JsonElement json, ReadScope scope)
    {
        scope.Push("rotation");
        Span<float> v = stackalloc float[4];
        int count = JsonValues.ReadFloats(json, 3, 4, v, scope);
        scope.Pop();
        // Four numbers are brought to unit length, so a rounded or scaled quaternion still gives a
        // pure rotation: [0, 0, 0, 2] becomes [0, 0, 0, 1].
        return count == 3 ? Rotations.Euler(new Vector3(v[0], v[1], v[2])) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    static void ReadComponents(JsonElement json, DocumentObject obj, ReadScope scope)
    {
        string doc = scope.DocumentName;
        if (json.ValueKind != JsonValueKind.Array) throw ObjectFail(scope, obj, "\"components\" must be an array");
        var list = new List<DocumentComponent>(json.GetArrayLength());
        foreach (var entry in json.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) throw ObjectFail(scope, obj, "a component must be a JSON object");
            // The type is looked up before the loop over the keys, because "fields" can only be
            // read against the field map of a known type, and it may be written before "type".
            if (!entry.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String) throw ObjectFail(scope, obj, "a component needs a \"type\"");
            string typeName = typeJson.GetString()!;
            if (!ComponentRegistry.TryResolve(typeName, out var type))
            {
                // Resolving fails alike for an unknown name and for a shared short name; this test
                // only picks the message that tells the writer which it was.
                if (ComponentRegistry.IsAmbiguous(typeName))
                {
                    throw new DocumentException(doc, "Component type '" + typeName + "' in document '" + doc + "' is ambiguous; name it by its full name");
                }
                throw new DocumentException(doc, "Unknown component type '" + typeName + "' in document '" + doc + "'");
            }
            bool enabled = true;
            FieldValue[] fields = [];
            // Set while the fields are read, so that messages about them can name the component,
            // and cleared again after the entry.
            scope.ComponentName = typeName;
            foreach (var property in entry.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "type":
                        break;
                    case "enabled":
                        enabled = property.Value.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw ObjectFail(scope, obj, "\"enabled\" of " + typeName + " must be true or false"),
                        };
                        break;
                    case "fields":
                        fields = FieldValue.ReadAll(property.Value, FieldMap.For(type), scope);
                        break;
                    default:
                        throw new DocumentException(doc, "Unknown key '" + property.Name + "' of component " + typeName + " in document '" + doc + "'");
                }
            }
            scope.ComponentName = string.Empty;
            var component = new DocumentComponent(type, enabled, fields);
            // Transforms stay out of the component list, since an object has exactly one. A
            // derived type is kept as TransformEntry, and a second one is an error; an entry for
            // the plain Transform adds nothing, as the object has that anyway.
            if (!typeof(Transform).IsAssignableFrom(type))
            {
                list.Add(component);
            }
            else if (type != typeof(Transform))
            {
                if (obj.TransformEntry is not null) throw ObjectFail(scope, obj, "an object has one transform");
                obj.TransformEntry = component;
            }
        }
        obj.Components = list.ToArray();
    }

    /// <summary>Binds every reference to its target object, checking that the target has the component asked for.</summary>
    static void BindReferences(ReadScope scope, Dictionary<int, DocumentObject> ids)
    {
        string doc = scope.DocumentName;
        foreach (var pending in scope.Refs)
        {
            var node = pending.Node;
            string where = "Field '" + pending.Path + "' of component " + pending.ComponentName + " in document '" + doc + "': ";
            if (!ids.TryGetValue(node.WrittenId, out var target))
            {
                throw new DocumentException(doc, where + "no object has the id " + node.WrittenId.ToString(CultureInfo.InvariantCulture));
            }
            // Ordinal counts from zero among the matching components, so the target needs more
            // matches than its value: ordinal 1 with a single match fails as 1 <= 1, and the
            // message says "number 2". Without a SearchType it is enough that the object exists.
            if (node.SearchType is { } search && CountComponents(target, search) <= node.Ordinal)
            {
                string which = node.Ordinal > 0 ? " number " + (node.Ordinal + 1).ToString(CultureInfo.InvariantCulture) : string.Empty;
                throw new DocumentException(doc, where + "object " + node.WrittenId.ToString(CultureInfo.InvariantCulture) + " has no " + search.Name + which);
            }
            // From here on the reference uses the object's position in the document, which also
            // works as the slot of the made object during an instantiation.
            node.TargetIndex = target.Index;
        }
    }

    /// <summary>
    /// Counts the components that a search for the type would match, derived types included. The
    /// transform counts too, as a plain Transform when the object has no entry of its own:
    /// searching for Transform gives 1 on an object without components, and searching for Component
    /// gives 3 on an object with two.
    /// </summary>
    static int CountComponents(DocumentObject obj, Type search)
    {
        int count = search.IsAssignableFrom(obj.TransformEntry?.Type ?? typeof(Transform)) ? 1 : 0;
        foreach (var c in obj.Components)
        {
            if (search.IsAssignableFrom(c.Type)) count++;
        }
        return count;
    }
}
