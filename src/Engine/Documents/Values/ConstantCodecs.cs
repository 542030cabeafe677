/*
 * Converts between JSON and the values a document holds as constants: primitives, text, enums,
 * vectors, quaternions, colours and layer masks. ConstantCodec calls ReadValue and keeps the boxed
 * result in a ConstantNode; WriteValue turns such a value back into JSON. A null for a text field
 * has already become a NullNode by then, while null for the value types reaches ReadValue and is
 * refused by its kind checks. Problems are raised through ReadScope.Fail, which adds the field and
 * the document to the message.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;

namespace Engine.Documents.Values;

/// <summary>bool, char (a one-letter text), the integer types, float and double.</summary>
internal sealed class PrimitiveCodec(Type type) : ConstantCodec(type)
{
    readonly TypeCode _code = Type.GetTypeCode(type);

    /// <summary>
    /// Type.IsPrimitive is also true for these two native-size integers; refusing them makes
    /// ValueCodecs treat such fields as not serialised.
    /// </summary>
    internal static bool Supports(Type type) => type != typeof(IntPtr) && type != typeof(UIntPtr);

    protected override object ReadValue(JsonElement json, ReadScope scope)
    {
        switch (_code)
        {
            case TypeCode.Boolean:
                if (json.ValueKind == JsonValueKind.True) return true;
                if (json.ValueKind == JsonValueKind.False) return false;
                throw scope.Fail("expected true or false, not " + JsonValues.Describe(json));
            case TypeCode.Char:
                // Length counts UTF-16 units, so a symbol that needs a surrogate pair is refused.
                if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: 1 } letter) return letter[0];
                throw scope.Fail("expected a text of one character, not " + JsonValues.Describe(json));
            case TypeCode.Single:
                return JsonValues.ReadFloat(json, scope);
            case TypeCode.Double:
                return JsonValues.ReadDouble(json, scope);
            case TypeCode.UInt64:
                // Read apart from the other integers, because values above long.MaxValue do not
                // fit the long used below.
                if (json.ValueKind == JsonValueKind.Number && json.TryGetUInt64(out ulong big)) return big;
                throw scope.Fail("expected a whole number from 0 to " + ulong.MaxValue + ", not " + JsonValues.Describe(json));
        }
        // TryGetInt64 takes plain integers only, so 1.0 and 1e3 are refused as well as 1.5.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt64(out long value)) throw scope.Fail("expected a whole number, not " + JsonValues.Describe(json));
        try
        {
            // Narrows the long to the field's type: 300 for a byte field overflows in the checked
            // cast and is reported as out of range. The cast to object in the last arm makes each
            // arm box its own type; without it the arms would widen to long, and a byte field
            // would be given a boxed long.
            return _code switch
            {
                TypeCode.SByte => checked((sbyte)value),
                TypeCode.Byte => checked((byte)value),
                TypeCode.Int16 => checked((short)value),
                TypeCode.UInt16 => checked((ushort)value),
                TypeCode.Int32 => checked((int)value),
                TypeCode.UInt32 => checked((uint)value),
                _ => (object)value,
            };
        }
        catch (OverflowException)
        {
            throw scope.Fail("the number " + JsonValues.Invariant(value) + " is out of range for " + Type.Name);
        }
    }

    internal override void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case bool b: writer.WriteBooleanValue(b); break;
            case char c: writer.WriteStringValue(c.ToString()); break;
            case float f: JsonValues.WriteFloat(writer, f); break;
            case double d: JsonValues.WriteDouble(writer, d); break;
            // Needs its own case, since Convert.ToInt64 below throws for values above
            // long.MaxValue.
            case ulong u: writer.WriteNumberValue(u); break;
            default: writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}

internal sealed class StringCodec : ConstantCodec
{
    internal static readonly StringCodec Instance = new();

    StringCodec() : base(typeof(string))
    {
    }

    protected override object ReadValue(JsonElement json, ReadScope scope) =>
        json.ValueKind == JsonValueKind.String ? json.GetString()! : throw scope.Fail("expected a text, not " + JsonValues.Describe(json));

    internal override void WriteValue(Utf8JsonWriter writer, object value) => writer.WriteStringValue((string)value);
}

/// <summary>Enums by name; flag sets as names separated by commas.</summary>
internal sealed class EnumCodec(Type type) : ConstantCodec(type)
{
    protected override object ReadValue(JsonElement json, ReadScope scope)
    {
        // Names must match in case. TryParse also takes comma-separated names and digits in a
        // text, but a bare JSON number is refused.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(Type, json.GetString(), false, out object? value)) return value!;
        throw scope.Fail("expected a name of " + Type.Name + " (" + string.Join(", ", Enum.GetNames(Type)) + "), not " + JsonValues.Describe(json));
    }

    /// <summary>
    /// ToString gives the digits for a value that has no name, and ReadValue accepts those digits
    /// back as text.
    /// </summary>
    internal override void WriteValue(Utf8JsonWriter writer, object value) => writer.WriteStringValue(value.ToString());
}

/// <summary>Vector2, Vector3, Vector4 as arrays of numbers; Quaternion as [x, y, z, w] or as Euler degrees [x, y, z].</summary>
internal sealed class VectorCodec(Type type, int min, int max) : ConstantCodec(type)
{
    protected override object ReadValue(JsonElement json, ReadScope scope)
    {
        Span<float> v = stackalloc float[4];
        // Only the first count entries of v are filled. The limits come from ValueCodecs and are
        // equal for the vector types, so just Quaternion has to look at count.
        int count = JsonValues.ReadFloats(json, min, max, v, scope);
        if (Type == typeof(Vector2)) return new Vector2(v[0], v[1]);
        if (Type == typeof(Vector3)) return new Vector3(v[0], v[1], v[2]);
        if (Type == typeof(Vector4)) return new Vector4(v[0], v[1], v[2], v[3]);
        // Three numbers are Euler angles and four are the components, taken as given without
        // normalising. WriteValue writes four, so a rotation read as [0, 90, 0] is written as a
        // quaternion.
        return count == 3 ? Rotations.Euler(new Vector3(v[0], v[1], v[2])) : new Quaternion(v[0], v[1], v[2], v[3]);
    }

    internal override void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case Vector2 v2:
                JsonValues.WriteFloatArray(writer, [v2.X, v2.Y]);
                break;
            case Vector3 v3:
                JsonValues.WriteFloatArray(writer, [v3.X, v3.Y, v3.Z]);
                break;
            case Vector4 v4:
                JsonValues.WriteFloatArray(writer, [v4.X, v4.Y, v4.Z, v4.W]);
                break;
            case Quaternion q:
                JsonValues.WriteFloatArray(writer, [q.X, q.Y, q.Z, q.W]);
                break;
        }
    }
}

/// <summary>Colours as [r, g, b] or [r, g, b, a] floats, or as "#rrggbb[aa]".</summary>
internal sealed class ColorCodec() : ConstantCodec(typeof(Color))
{
    protected override object ReadValue(JsonElement json, ReadScope scope)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            string text = json.GetString()!;
            // The '#' is required here, so a text without it is refused whatever TryParseHtml
            // would make of it.
            if (text.StartsWith('#') && Color.TryParseHtml(text, out var parsed)) return parsed;
            throw scope.Fail("expected a colour \"#rrggbb\" or \"#rrggbbaa\", not " + JsonValues.Describe(json));
        }
        Span<float> v = stackalloc float[4];
        int count = JsonValues.ReadFloats(json, 3, 4, v, scope);
        // With three numbers v[3] was not filled, so alpha is 1: [1, 0.5, 0] gives an opaque
        // colour, which is written back with four numbers.
        return new Color(v[0], v[1], v[2], count == 4 ? v[3] : 1f);
    }

    internal override void WriteValue(Utf8JsonWriter writer, object value)
    {
        var c = (Color)value;
        JsonValues.WriteFloatArray(writer, [c.R, c.G, c.B, c.A]);
    }
}

/// <summary>A layer mask as its bits.</summary>
internal sealed class LayerMaskCodec() : ConstantCodec(typeof(LayerMask))
{
    protected override object ReadValue(JsonElement json, ReadScope scope)
    {
        // The bits are a signed 32-bit number: layers 0 and 2 give 5, and a mask with the top bit
        // set has to be written as a negative number.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int bits)) return new LayerMask(bits);
        throw scope.Fail("expected a layer mask as a whole number, not " + JsonValues.Describe(json));
    }

    internal override void WriteValue(Utf8JsonWriter writer, object value) => writer.WriteNumberValue(((LayerMask)value).Value);
}
