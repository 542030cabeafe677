using System.Collections;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace Orvel;

/// <summary>
/// Reads authored config documents strictly: a "$type" tag is an object's first member and resolves only through
/// the allowlist ("$type" further down is an unknown member), unknown members (and members whose case differs from
/// the field's) are refused, a given list replaces the default one, and a field marked with an
/// <see cref="ObjectTypesAttribute"/> only takes the classes the attribute admits. Any fault of the text (numbers
/// too large for their field included) is one <see cref="RuntimeException"/> naming the location, the JSON path,
/// the line and the position.
/// </summary>
internal static class ConfigDocumentReader
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        TypeNameHandling = TypeNameHandling.Auto,
        MetadataPropertyHandling = MetadataPropertyHandling.Default,
        MissingMemberHandling = MissingMemberHandling.Error,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        SerializationBinder = ConfigTypeBinder.Instance,
        ContractResolver = new MarkedFieldResolver(),
        Converters = { new VectorJsonConverter() },
    };

    private const string TypeTag = "$type";

    private static readonly JsonLoadSettings LoadSettings = new()
    {
        LineInfoHandling = LineInfoHandling.Load,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
    };

    /// <summary>The reader of the document being read on this thread, for the exact-name check of members.</summary>
    [ThreadStatic]
    private static JsonReader? t_reader;

    public static object Read(string? text, Type type, string location, Action<JToken>? prepare)
    {
        JToken root = Parse(text, location);
        var reader = new JTokenReader(root);
        var outer = t_reader;
        t_reader = reader;
        try
        {
            prepare?.Invoke(root);
            var value = JsonSerializer.Create(Settings).Deserialize(reader, type);
            return value ?? throw new JsonSerializationException("The document holds no object.", "", 1, 1, null);
        }
        catch (Exception e) when (IsDocumentFault(e))
        {
            throw Fault(location, e, reader);
        }
        finally
        {
            t_reader = outer;
        }
    }

    /// <summary>
    /// What reading a document can raise from its text: JSON and prepare faults, values that do not convert (wrong
    /// kind, out of range for the field, a key the dictionary refuses), and what a config class's setter refuses.
    /// </summary>
    private static bool IsDocumentFault(Exception e) =>
        e is JsonException or RuntimeException or InvalidOperationException or InvalidCastException or FormatException
            or OverflowException or ArgumentException or TargetInvocationException or KeyNotFoundException;

    /// <summary>
    /// The serializer matches a member name to a field ignoring case when no field has the exact name; the
    /// member being read is still the reader's current name, so a name of another case is refused here.
    /// </summary>
    private static bool ExactName(JsonProperty property, object target)
    {
        if (t_reader is { TokenType: JsonToken.PropertyName, Value: string name } reader
            && !string.Equals(name, property.PropertyName, StringComparison.Ordinal))
        {
            var info = (IJsonLineInfo)reader;
            throw new JsonSerializationException(
                "Could not find member '" + name + "' on object of type '" + target.GetType().Name + "'.",
                reader.Path, info.LineNumber, info.LinePosition, null);
        }
        return true;
    }

    /// <summary>A fault at a token of the document, for checks made while preparing it.</summary>
    public static JsonSerializationException FaultAt(JToken token, string message)
    {
        var info = (IJsonLineInfo)token;
        return new JsonSerializationException(message, token.Path, info.LineNumber, info.LinePosition, null);
    }

    private static JToken Parse(string? text, string location)
    {
        using var textReader = new JsonTextReader(new StringReader(text ?? string.Empty));
        try
        {
            var root = JToken.ReadFrom(textReader, LoadSettings);
            while (textReader.Read())
            {
                if (textReader.TokenType != JsonToken.Comment)
                    throw new JsonReaderException("Additional text after the document.", textReader.Path, textReader.LineNumber, textReader.LinePosition, null);
            }
            if (root.Type != JTokenType.Object)
                throw FaultAt(root, "The document is not a JSON object.");
            return root;
        }
        catch (Exception e) when (e is JsonException or OverflowException or FormatException or ArgumentException)
        {
            throw Fault(location, e, textReader);
        }
    }

    private static RuntimeException Fault(string location, Exception e, JsonReader reader)
    {
        string path = reader.Path;
        int line = 0, position = 0;
        if (reader is IJsonLineInfo info && info.HasLineInfo())
        {
            line = info.LineNumber;
            position = info.LinePosition;
        }
        switch (e)
        {
            case JsonSerializationException s when s.LineNumber > 0 || !string.IsNullOrEmpty(s.Path):
                (path, line, position) = (s.Path ?? path, s.LineNumber, s.LinePosition);
                break;
            case JsonReaderException r when r.LineNumber > 0 || !string.IsNullOrEmpty(r.Path):
                (path, line, position) = (r.Path ?? path, r.LineNumber, r.LinePosition);
                break;
        }
        string reason = e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message;
        return new RuntimeException(e, "Config document \"{0}\" at '{1}' (line {2}, position {3}): {4}",
            location, path, line, position, reason);
    }

    /// <summary>
    /// Puts the exact-name check on every member, and the admission check on every field or property marked
    /// with an <see cref="ObjectTypesAttribute"/>.
    /// </summary>
    private sealed class MarkedFieldResolver : DefaultContractResolver
    {
        protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
        {
            var property = base.CreateProperty(member, memberSerialization);
            property.ShouldDeserialize = target => ExactName(property, target);
            var marker = member.GetCustomAttribute<ObjectTypesAttribute>(inherit: true);
            if (marker is null || property.PropertyType is null)
                return property;
            var converter = new AdmittedValueConverter(marker);
            if (property.PropertyType != typeof(string) && typeof(IEnumerable).IsAssignableFrom(property.PropertyType))
                property.ItemConverter = converter;
            else
                property.Converter = converter;
            return property;
        }
    }

    /// <summary>Reads a tagged value as usual, then refuses an untagged value or a class the marker does not admit.</summary>
    private sealed class AdmittedValueConverter(ObjectTypesAttribute marker) : JsonConverter
    {
        public override bool CanConvert(Type objectType) => true;

        public override bool CanWrite => false;

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
            throw new NotSupportedException();

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            if (reader.TokenType == JsonToken.Null)
                return null;
            string path = reader.Path;
            var info = reader as IJsonLineInfo;
            int line = info?.LineNumber ?? 0, position = info?.LinePosition ?? 0;
            var value = serializer.Deserialize(reader, objectType);
            // A tag further down than the first member was not read as one: it is an unknown member.
            if (value is JObject tagless && tagless.Property(TypeTag, StringComparison.Ordinal) is not null)
                throw new JsonSerializationException("Could not find member '" + TypeTag + "' on object of type '" + objectType.Name + "'.",
                    path.Length == 0 ? TypeTag : path + "." + TypeTag, line, position, null);
            if (value is JToken)
                throw new JsonSerializationException("The value carries no \"$type\".", path, line, position, null);
            if (value is not null && !marker.Admits(value.GetType()))
                throw new JsonSerializationException(
                    "The class " + value.GetType().FullName + " does not fit here.", path, line, position, null);
            return value;
        }
    }
}
