/*
 * Turns a document into one JSON string by walking its object tree depth first. Write opens the
 * outer object and its "objects" array, WriteObject emits one object and calls itself for the
 * children, and WriteComponent hands the fields to FieldValue.WriteAll. The same Utf8JsonWriter
 * and WriteScope travel through the whole walk, so the order of calls is the order of the output
 * and each method must close what it opens.
 */
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Documents.Values;

namespace Engine.Documents;

/// <summary>Writes a document as indented JSON in the form <see cref="DocumentReader"/> reads; keys left at their defaults are left out.</summary>
internal static class DocumentWriter
{
    static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static string Write(Document document, IAssetReferenceResolver? resolver)
    {
        var scope = new WriteScope(document, resolver);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Options))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("objects");
            writer.WriteStartArray();
            foreach (var root in document.Roots) WriteObject(writer, root, scope);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        // The writer buffers, so its using block has to end before the stream is read. GetBuffer
        // returns the whole backing array, which can be longer than the text, hence the explicit
        // length.
        return System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    static void WriteObject(Utf8JsonWriter writer, DocumentObject obj, WriteScope scope)
    {
        writer.WriteStartObject();
        if (obj.HasId) writer.WriteNumber("id", obj.Id);
        writer.WriteString("name", obj.Name);
        if (obj.Tag != SceneObject.Untagged) writer.WriteString("tag", obj.Tag);
        if (obj.Layer != 0)
        {
            // A layer without a name is written as its number, so the "layer" key may hold a
            // string or a number.
            string layerName = LayerMask.LayerToName(obj.Layer);
            if (layerName.Length > 0) writer.WriteString("layer", layerName);
            else writer.WriteNumber("layer", obj.Layer);
        }
        if (!obj.Active) writer.WriteBoolean("active", false);
        if (obj.Position != Vector3.Zero) WriteFloats(writer, "position", obj.Position.X, obj.Position.Y, obj.Position.Z);
        // The comparison is exact: (0, 0, 0, -1) turns nothing either, but differs from Identity
        // and is written.
        if (obj.Rotation != Quaternion.Identity) WriteFloats(writer, "rotation", obj.Rotation.X, obj.Rotation.Y, obj.Rotation.Z, obj.Rotation.W);
        if (obj.Scale != Vector3.One) WriteFloats(writer, "scale", obj.Scale.X, obj.Scale.Y, obj.Scale.Z);
        if (obj.TransformEntry is not null || obj.Components.Length > 0)
        {
            writer.WritePropertyName("components");
            writer.WriteStartArray();
            // The transform's entry is held apart from Components but shares their array, and goes
            // first.
            if (obj.TransformEntry is { } transform) WriteComponent(writer, transform, scope);
            foreach (var c in obj.Components) WriteComponent(writer, c, scope);
            writer.WriteEndArray();
        }
        if (obj.Children.Length > 0)
        {
            writer.WritePropertyName("children");
            writer.WriteStartArray();
            foreach (var child in obj.Children) WriteObject(writer, child, scope);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    static void WriteComponent(Utf8JsonWriter writer, DocumentComponent component, WriteScope scope)
    {
        writer.WriteStartObject();
        writer.WriteString("type", ComponentRegistry.NameOf(component.Type));
        if (!component.Enabled) writer.WriteBoolean("enabled", false);
        if (component.Fields.Length > 0)
        {
            writer.WritePropertyName("fields");
            writer.WriteStartObject();
            // WriteAll emits only name and value pairs, so the braces around them belong here.
            FieldValue.WriteAll(writer, component.Fields, scope);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    static void WriteFloats(Utf8JsonWriter writer, string key, params ReadOnlySpan<float> values)
    {
        writer.WritePropertyName(key);
        JsonValues.WriteFloatArray(writer, values);
    }
}
