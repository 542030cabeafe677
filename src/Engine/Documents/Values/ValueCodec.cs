using System.Text.Json;

namespace Engine.Documents.Values;

/// <summary>
/// The handler of one kind of field value: reads its JSON into a value node, and captures a live value into one.
/// Codecs are stateless and shared; <see cref="ValueCodecs.For"/> gives the codec of a field type.
/// </summary>
internal abstract class ValueCodec
{
    protected ValueCodec(Type type)
    {
        Type = type;
    }

    /// <summary>The field type this codec serves.</summary>
    internal Type Type { get; }

    internal abstract ValueNode Read(JsonElement json, ReadScope scope);

    internal abstract ValueNode Capture(object? value, CaptureScope scope);
}

/// <summary>A codec of immutable values (numbers, text, enums, vectors): a node holds the boxed value and hands it out as is.</summary>
internal abstract class ConstantCodec : ValueCodec
{
    protected ConstantCodec(Type type) : base(type)
    {
    }

    internal override ValueNode Read(JsonElement json, ReadScope scope) =>
        json.ValueKind == JsonValueKind.Null && !Type.IsValueType ? NullNode.Instance : new ConstantNode(this, ReadValue(json, scope));

    internal override ValueNode Capture(object? value, CaptureScope scope) => value is null ? NullNode.Instance : new ConstantNode(this, value);

    protected abstract object ReadValue(JsonElement json, ReadScope scope);

    internal abstract void WriteValue(Utf8JsonWriter writer, object value);
}
