/*
 * Converts Vector2, Vector3, Vector4 and Quaternion values, and their nullable forms, to and from
 * JSON objects through Json.NET. Writing picks the components by run-time type and hands them to
 * one shared object writer. Reading gathers up to four floats in a single loop, whatever the
 * target type, and builds the requested struct only at the end. Member names match in any order
 * and without regard to case. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Orvel;

/// <summary>Reads and writes vectors and quaternions as objects with the members "x", "y", "z" (and "w").</summary>
internal sealed class VectorJsonConverter : JsonConverter
{
    public override bool CanConvert(Type objectType)
    {
        var type = Nullable.GetUnderlyingType(objectType) ?? objectType;
        return type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        switch (value)
        {
            // A boxed nullable arrives either as null or as the plain struct, so the nullable
            // forms need no cases of their own.
            case null:
                writer.WriteNull();
                return;
            case Vector2 v:
                WriteObject(writer, v.X, v.Y);
                return;
            case Vector3 v:
                WriteObject(writer, v.X, v.Y, v.Z);
                return;
            case Vector4 v:
                WriteObject(writer, v.X, v.Y, v.Z, v.W);
                return;
            case Quaternion q:
                WriteObject(writer, q.X, q.Y, q.Z, q.W);
                return;
            default:
                throw new JsonSerializationException($"Cannot write {value.GetType()} as a vector.");
        }
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var underlying = Nullable.GetUnderlyingType(objectType);
        var type = underlying ?? objectType;
        // Null is accepted only for a nullable target; a plain struct has no value to stand for
        // it.
        if (reader.TokenType == JsonToken.Null)
        {
            if (underlying is not null)
                return null;
            throw new JsonSerializationException($"A {type.Name} cannot be null. Path '{reader.Path}'.");
        }
        if (reader.TokenType != JsonToken.StartObject)
            throw new JsonSerializationException($"Expected an object with x, y, z for a {type.Name}, found {reader.TokenType}. Path '{reader.Path}'.");

        // Absent members stay 0: {"x":1} read as a Vector3 gives (1, 0, 0), and a quaternion
        // without "w" gets w = 0.
        float x = 0, y = 0, z = 0, w = 0;
        while (reader.Read() && reader.TokenType != JsonToken.EndObject)
        {
            // Passes over tokens that are not members, such as comments.
            if (reader.TokenType != JsonToken.PropertyName)
                continue;
            string name = (string)reader.Value!;
            if (!reader.Read())
                break;
            // A repeated member overwrites the earlier value. A "w" given for a Vector3 must still
            // be a number, but is then dropped.
            switch (name.ToLowerInvariant())
            {
                case "x": x = Number(reader, type); break;
                case "y": y = Number(reader, type); break;
                case "z": z = Number(reader, type); break;
                case "w": w = Number(reader, type); break;
                // Skips a nested object or array whole; otherwise its closing brace would end the
                // loop early and an inner "x" would be taken as a component.
                default: reader.Skip(); break;
            }
        }
        if (reader.TokenType != JsonToken.EndObject)
            throw new JsonSerializationException($"Unterminated {type.Name} object. Path '{reader.Path}'.");

        if (type == typeof(Vector2))
            return new Vector2(x, y);
        if (type == typeof(Vector3))
            return new Vector3(x, y, z);
        if (type == typeof(Vector4))
            return new Vector4(x, y, z, w);
        return new Quaternion(x, y, z, w);
    }

    private static float Number(JsonReader reader, Type type)
    {
        // Whole numbers are accepted, so 2 becomes 2f, but a quoted "2" is a string token and
        // fails.
        if (reader.TokenType is JsonToken.Integer or JsonToken.Float)
            return Convert.ToSingle(reader.Value, CultureInfo.InvariantCulture);
        throw new JsonSerializationException($"A {type.Name} component must be a number, found {reader.TokenType}. Path '{reader.Path}'.");
    }

    private static void WriteObject(JsonWriter writer, float x, float y, float? z = null, float? w = null)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("x");
        writer.WriteValue(x);
        writer.WritePropertyName("y");
        writer.WriteValue(y);
        // Null means the type lacks this component, while zero is still written: a Vector3 (1, 2,
        // 0) keeps its "z".
        if (z is { } zValue)
        {
            writer.WritePropertyName("z");
            writer.WriteValue(zValue);
        }
        if (w is { } wValue)
        {
            writer.WritePropertyName("w");
            writer.WriteValue(wValue);
        }
        writer.WriteEndObject();
    }
}
