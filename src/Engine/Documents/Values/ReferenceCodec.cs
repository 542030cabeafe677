/*
 * Handles fields that point at something instead of containing it: scene objects and components
 * through ReferenceCodec, assets through AssetCodec. Reading checks the shape of the JSON but
 * finds no target: a local reference is queued on the ReadScope to be bound once every object is
 * known, and an asset reference keeps its location and kind. Capturing turns a target inside the
 * captured tree into an index and keeps other live targets as LiveNode. Null and destroyed targets
 * become NullNode.
 */
using System.Text.Json;

namespace Engine.Documents.Values;

/// <summary>
/// A field holding a scene object or a component: {"ref": id} names an object of the same document,
/// {"ref": id, "component": "Type"} (and "index" for a later one of that type) a component on it.
/// A captured reference outside the captured tree is kept as it is.
/// </summary>
internal sealed class ReferenceCodec(Type type) : ValueCodec(type)
{
    internal override ValueNode Read(JsonElement json, ReadScope scope)
    {
        if (json.ValueKind == JsonValueKind.Null) return NullNode.Instance;
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail("expected {\"ref\": id} or null, not " + JsonValues.Describe(json));
        int? id = null;
        Type? componentType = null;
        int ordinal = 0;
        foreach (var property in json.EnumerateObject())
        {
            switch (property.Name)
            {
                case "ref":
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value)) throw scope.Fail("\"ref\" must be a whole number");
                    id = value;
                    break;
                case "component":
                    string? name = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    // A value that is not a text leaves name null, and the message then quotes the
                    // raw JSON instead.
                    if (!ComponentRegistry.TryResolve(name, out componentType)) throw scope.Fail("unknown component type '" + (name ?? property.Value.GetRawText()) + "'");
                    // Checked while reading, so a component of the wrong type is reported with its
                    // field and document.
                    if (Type == typeof(SceneObject) || !Type.IsAssignableFrom(componentType)) throw scope.Fail("a " + componentType.Name + " cannot go into a field of type " + Type.Name);
                    break;
                case "index":
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out ordinal) || ordinal < 0) throw scope.Fail("\"index\" must be a whole number from 0");
                    break;
                case "asset":
                    throw scope.Fail("a field of type " + Type.Name + " holds an object of the document, not an asset");
                default:
                    throw scope.Fail("unknown key '" + property.Name + "' in a reference");
            }
        }
        // Tested after the loop, so the keys may come in any order.
        if (id is null) throw scope.Fail("a reference needs \"ref\"");
        // The id is kept as written, since the object may come later in the document. AddRef
        // stores the node with the current path and component name, so a later message can still
        // say where the reference stood.
        var node = new LocalRefNode(Type, componentType, ordinal) { WrittenId = id.Value };
        scope.AddRef(node);
        return node;
    }

    internal override ValueNode Capture(object? value, CaptureScope scope)
    {
        switch (value)
        {
            case SceneObject so when so.IsAlive:
                // Relies on the tree's objects having been added to the scope beforehand; one not
                // yet added would be taken for an outside object and kept live.
                return scope.TryIndexOf(so, out int index) ? new LocalRefNode(Type, null, 0) { TargetIndex = index } : new LiveNode(so);
            case Component c when c.IsAlive:
                var owner = c.SceneObject;
                if (!scope.TryIndexOf(owner, out int ownerIndex)) return new LiveNode(c);
                var exact = c.GetType();
                var search = exact;
                int ordinal = 0;
                // Counts the components of this type that stand before c on its owner, skipping
                // destroyed ones. With components A, B, A the last one gets ordinal 1, or 0 if the
                // first A is destroyed. IsInstanceOfType also counts components of derived types.
                foreach (var other in owner._components)
                {
                    if (other == c) break;
                    if (!other._destroyed && search.IsInstanceOfType(other)) ordinal++;
                }
                // The component type is left null when it equals the field's type, as the node
                // carries the field's type anyway; a derived component has its exact type
                // recorded.
                return new LocalRefNode(Type, exact == Type ? null : exact, ordinal) { TargetIndex = ownerIndex };
            default:
                return NullNode.Instance;
        }
    }
}

/// <summary>A field holding an asset: {"asset": location, "kind": kind}, resolved when the document is instantiated.</summary>
internal sealed class AssetCodec(Type type) : ValueCodec(type)
{
    internal override ValueNode Read(JsonElement json, ReadScope scope)
    {
        if (json.ValueKind == JsonValueKind.Null) return NullNode.Instance;
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail("expected {\"asset\": location, \"kind\": kind} or null, not " + JsonValues.Describe(json));
        string? location = null;
        string kind = string.Empty;
        foreach (var property in json.EnumerateObject())
        {
            switch (property.Name)
            {
                case "asset":
                    location = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    // An empty location is refused here, so a null after the loop can only mean
                    // that the key was absent.
                    if (string.IsNullOrEmpty(location)) throw scope.Fail("\"asset\" must be a location");
                    break;
                case "kind":
                    kind = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : throw scope.Fail("\"kind\" must be a text");
                    break;
                case "ref":
                    throw scope.Fail("a field of type " + Type.Name + " holds an asset, not an object of the document");
                default:
                    throw scope.Fail("unknown key '" + property.Name + "' in an asset reference");
            }
        }
        // Only the location is required; "kind" may be left out.
        if (location is null) throw scope.Fail("an asset reference needs \"asset\"");
        return new AssetRefNode(new AssetReference(location, kind), Type);
    }

    /// <summary>
    /// The asset itself is kept, without looking up its location. The alive test applies to
    /// Engine.Object values; an asset of another class is kept whenever it is not null.
    /// </summary>
    internal override ValueNode Capture(object? value, CaptureScope scope) =>
        value is null || (value is Engine.Object obj && !obj.IsAlive) ? NullNode.Instance : new LiveNode(value);
}
