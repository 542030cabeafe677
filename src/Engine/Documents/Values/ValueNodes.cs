using System.Collections;
using System.Text.Json;
using Engine.Documents;

namespace Engine.Documents.Values;

/// <summary>
/// A field value of a read or captured document. Nodes are immutable once the document is built and shared by
/// every instantiation; each instantiation materialises fresh arrays, lists and nested objects from them.
/// </summary>
internal abstract class ValueNode
{
    internal abstract object? Materialise(InstantiationScope scope);

    internal abstract void Write(Utf8JsonWriter writer, WriteScope scope);
}

internal sealed class NullNode : ValueNode
{
    internal static readonly NullNode Instance = new();

    internal override object? Materialise(InstantiationScope scope) => null;

    internal override void Write(Utf8JsonWriter writer, WriteScope scope) => writer.WriteNullValue();
}

/// <summary>An immutable value, boxed once.</summary>
internal sealed class ConstantNode(ConstantCodec codec, object value) : ValueNode
{
    internal object Value => value;

    internal override object? Materialise(InstantiationScope scope) => value;

    internal override void Write(Utf8JsonWriter writer, WriteScope scope) => codec.WriteValue(writer, value);
}

internal sealed class ArrayNode(Type elementType, ValueNode[] items) : ValueNode
{
    internal override object? Materialise(InstantiationScope scope)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Materialise(scope), i);
        return array;
    }

    internal override void Write(Utf8JsonWriter writer, WriteScope scope) => WriteItems(writer, scope, items);

    internal static void WriteItems(Utf8JsonWriter writer, WriteScope scope, ValueNode[] items)
    {
        writer.WriteStartArray();
        foreach (var item in items) item.Write(writer, scope);
        writer.WriteEndArray();
    }
}

internal sealed class ListNode(Type listType, ValueNode[] items) : ValueNode
{
    internal override object? Materialise(InstantiationScope scope)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Materialise(scope));
        return list;
    }

    internal override void Write(Utf8JsonWriter writer, WriteScope scope) => ArrayNode.WriteItems(writer, scope, items);
}

/// <summary>A plain serialisable class or struct, made new for each instantiation.</summary>
internal sealed class NestedNode(Type type, FieldValue[] fields) : ValueNode
{
    internal override object? Materialise(InstantiationScope scope)
    {
        object instance = Activator.CreateInstance(type, nonPublic: true)!;
        FieldValue.Apply(fields, instance, scope);
        return instance;
    }

    internal override void Write(Utf8JsonWriter writer, WriteScope scope)
    {
        writer.WriteStartObject();
        FieldValue.WriteAll(writer, fields, scope);
        writer.WriteEndObject();
    }
}

/// <summary>
/// A reference to an object of the same document, or to a component of it: the n-th component (<see cref="Ordinal"/>)
/// of that object assignable to the named type, or to the field's type.
/// </summary>
internal sealed class LocalRefNode(Type fieldType, Type? componentType, int ordinal) : ValueNode
{
    /// <summary>The target's index in its document; set once the whole document has been read.</summary>
    internal int TargetIndex = -1;

    /// <summary>The object id as written in the document, until the target is bound.</summary>
    internal int WrittenId;

    internal Type FieldType => fieldType;
    internal Type? ComponentType => componentType;
    internal int Ordinal => ordinal;

    /// <summary>The type of component looked up on the target, or null for a scene-object reference.</summary>
    internal Type? SearchType => fieldType == typeof(SceneObject) ? null : componentType ?? fieldType;

    internal override object? Materialise(InstantiationScope scope)
    {
        var target = scope.Objects[TargetIndex];
        if (target is null) return null;
        var search = SearchType;
        if (search is null) return target;
        int seen = 0;
        foreach (var c in target._components)
        {
            if (c._destroyed || !search.IsInstanceOfType(c)) continue;
            if (seen++ == ordinal) return c;
        }
        return null;
    }

    internal override void Write(Utf8JsonWriter writer, WriteScope scope)
    {
        writer.WriteStartObject();
        writer.WriteNumber("ref", scope.IdOf(TargetIndex));
        if (componentType is not null) writer.WriteString("component", ComponentRegistry.NameOf(componentType));
        if (ordinal > 0) writer.WriteNumber("index", ordinal);
        writer.WriteEndObject();
    }
}

/// <summary>An asset named by location and kind, resolved through the installed resolver when instantiated.</summary>
internal sealed class AssetRefNode(AssetReference reference, Type fieldType) : ValueNode
{
    internal AssetReference Reference => reference;

    internal override object? Materialise(InstantiationScope scope) => scope.ResolveAsset(reference, fieldType);

    internal override void Write(Utf8JsonWriter writer, WriteScope scope) => WriteReference(writer, reference);

    internal static void WriteReference(Utf8JsonWriter writer, AssetReference reference)
    {
        writer.WriteStartObject();
        writer.WriteString("asset", reference.Location);
        writer.WriteString("kind", reference.Kind);
        writer.WriteEndObject();
    }
}

/// <summary>
/// A live object held by a captured document: a scene object or component outside the captured tree,
/// or an asset. Instantiations share it; a written document names assets through the resolver and
/// writes null for the rest.
/// </summary>
internal sealed class LiveNode(object value) : ValueNode
{
    internal object Value => value;

    internal override object? Materialise(InstantiationScope scope) => value is Engine.Object obj && !Engine.Object.Alive(obj) ? null : value;

    internal override void Write(Utf8JsonWriter writer, WriteScope scope)
    {
        if (value is not Engine.Object && scope.TryDescribeAsset(value, out var reference)) AssetRefNode.WriteReference(writer, reference);
        else writer.WriteNullValue();
    }
}
