/*
 * Turns fields holding arrays, lists and plain classes or structs into value nodes, either from
 * JSON or from live values. A codec here handles one level and passes what lies inside it on:
 * elements to the element codec, fields to FieldValue with the type's FieldMap. The scope handed
 * down tracks the depth, and too deep a nesting fails a read but ends a capture in null.
 */
using System.Collections;
using System.Text.Json;

namespace Engine.Documents.Values;

/// <summary>Arrays and lists as JSON arrays; null stays null.</summary>
internal abstract class CollectionCodec(Type type, ValueCodec element) : ValueCodec(type)
{
    internal override ValueNode Read(JsonElement json, ReadScope scope)
    {
        if (json.ValueKind == JsonValueKind.Null) return NullNode.Instance;
        if (json.ValueKind != JsonValueKind.Array) throw scope.Fail("expected an array, not " + JsonValues.Describe(json));
        var items = new ValueNode[json.GetArrayLength()];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The index stays on the path while its element is read, so a failure names the place,
            // such as "points[2]", and the level counts towards MaxDepth.
            scope.PushIndex(i);
            items[i++] = element.Read(item, scope);
            scope.Pop();
        }
        return Make(items);
    }

    internal override ValueNode Capture(object? value, CaptureScope scope)
    {
        if (value is not IList list) return NullNode.Instance;
        // At 16 levels the collection becomes null instead of throwing, which also ends a list
        // that contains itself.
        if (scope.Depth >= ReadScope.MaxDepth) return NullNode.Instance;
        scope.Depth++;
        var items = new ValueNode[list.Count];
        for (int i = 0; i < items.Length; i++) items[i] = element.Capture(list[i], scope);
        scope.Depth--;
        return Make(items);
    }

    protected abstract ValueNode Make(ValueNode[] items);
}

internal sealed class ArrayCodec(Type type, ValueCodec element) : CollectionCodec(type, element)
{
    protected override ValueNode Make(ValueNode[] items) => new ArrayNode(Type.GetElementType()!, items);
}

internal sealed class ListCodec(Type type, ValueCodec element) : CollectionCodec(type, element)
{
    protected override ValueNode Make(ValueNode[] items) => new ListNode(Type, items);
}

/// <summary>A plain serialisable class or struct as a JSON object of its serialised fields.</summary>
internal sealed class NestedCodec(Type type) : ValueCodec(type)
{
    FieldMap? _map;

    /// <summary>
    /// Found at first use, so creating the codec in ValueCodecs does not need the field map.
    /// </summary>
    FieldMap Map => _map ??= FieldMap.For(Type);

    internal override ValueNode Read(JsonElement json, ReadScope scope)
    {
        // A struct cannot be null, so null for one goes on to the error below.
        if (json.ValueKind == JsonValueKind.Null && !Type.IsValueType) return NullNode.Instance;
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail("expected an object of " + Type.Name + ", not " + JsonValues.Describe(json));
        return new NestedNode(Type, FieldValue.ReadAll(json, Map, scope));
    }

    internal override ValueNode Capture(object? value, CaptureScope scope)
    {
        // A cycle of plain objects ends as null at the depth limit.
        if (value is null || scope.Depth >= ReadScope.MaxDepth) return NullNode.Instance;
        scope.Depth++;
        var node = new NestedNode(Type, FieldValue.CaptureAll(value, Map, scope));
        scope.Depth--;
        return node;
    }
}
