using System.Text.Json;
using Engine.Documents.Values;

namespace Engine.Documents;

/// <summary>One field's value in a document: the slot it goes into and the node it is made from.</summary>
internal readonly struct FieldValue(FieldSlot slot, ValueNode value)
{
    internal FieldSlot Slot => slot;
    internal ValueNode Value => value;

    internal static void Apply(FieldValue[] fields, object target, InstantiationScope scope)
    {
        foreach (var f in fields) f.Slot.Field.SetValue(target, f.Value.Materialise(scope));
    }

    internal static void WriteAll(Utf8JsonWriter writer, FieldValue[] fields, WriteScope scope)
    {
        foreach (var f in fields)
        {
            writer.WritePropertyName(f.Slot.Name);
            f.Value.Write(writer, scope);
        }
    }

    /// <summary>Reads a JSON object of fields; an unknown field is an error.</summary>
    internal static FieldValue[] ReadAll(JsonElement json, FieldMap map, ReadScope scope)
    {
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail("expected an object of fields");
        var fields = new List<FieldValue>();
        foreach (var property in json.EnumerateObject())
        {
            var slot = map.Find(property.Name) ?? throw scope.UnknownField(property.Name);
            scope.Push(property.Name);
            fields.Add(new FieldValue(slot, slot.Codec.Read(property.Value, scope)));
            scope.Pop();
        }
        return fields.ToArray();
    }

    /// <summary>Captures the current value of every serialised field of source.</summary>
    internal static FieldValue[] CaptureAll(object source, FieldMap map, CaptureScope scope)
    {
        var slots = map.Slots;
        var fields = new FieldValue[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            fields[i] = new FieldValue(slot, slot.Codec.Capture(slot.Field.GetValue(source), scope));
        }
        return fields;
    }
}
