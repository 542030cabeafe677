/*
 * Turns a PackageManifest into indented JSON and back. Read checks the format number and package
 * fields first, then each bundle, then each asset, whose location is tested against the resource
 * root read before. The Require helpers turn a missing or wrongly typed member into a
 * ManifestException, and the PackageManifest constructor finishes with the rules that span
 * entries. ManifestStore.Parse calls Read only on a body whose signature has been verified, and
 * turns a ManifestException into its error text.
 */
using System.Text.Json;

namespace Platform.Assets;

/// <summary>
/// The manifest's JSON form. Writing is deterministic (members and entries in a fixed order); reading checks
/// every rule a downloaded manifest must keep before any of it is used.
/// </summary>
public static class ManifestJson
{
    /// <summary>
    /// Bundles and assets are written in the order of the manifest's lists, without sorting.
    /// SignedManifest signs the exact bytes of a body, so a change in member order or layout needs
    /// a new signature.
    /// </summary>
    public static byte[] Write(PackageManifest manifest)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining JSON into the
        // buffer. The line feed added after the block would otherwise land before that text.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("Format", PackageManifest.CurrentFormat);
            w.WriteString("PackageName", manifest.PackageName);
            w.WriteString("PackageVersion", manifest.PackageVersion);
            w.WriteString("ResourceRoot", manifest.ResourceRoot);
            w.WriteStartArray("Bundles");
            foreach (var b in manifest.Bundles)
            {
                w.WriteStartObject();
                w.WriteString("BundleName", b.BundleName);
                w.WriteString("FileName", b.FileName);
                w.WriteNumber("FileSize", b.FileSize);
                w.WriteString("FileHash", b.FileHash);
                w.WriteStartArray("Tags");
                foreach (var tag in b.Tags) w.WriteStringValue(tag);
                w.WriteEndArray();
                w.WriteBoolean("IsRawFile", b.IsRawFile);
                w.WriteBoolean("IsEncrypted", b.IsEncrypted);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("Assets");
            foreach (var a in manifest.Assets)
            {
                w.WriteStartObject();
                w.WriteString("Location", a.Location);
                w.WriteString("AssetPath", a.AssetPath);
                w.WriteString("Kind", a.Kind);
                w.WriteString("BundleName", a.BundleName);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads and checks a manifest; throws <see cref="ManifestException"/> naming the first broken rule.</summary>
    public static PackageManifest Read(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try
        {
            // A valid manifest nests four levels deep: root object, Bundles array, bundle object,
            // Tags array. Nesting beyond 16 makes the parser throw, which is reported as not being
            // JSON.
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ManifestException("The manifest is not JSON: " + e.Message);
        }
        // Elements read from the document are unusable once it is disposed. The manifest returned
        // keeps only strings, numbers and flags copied out of them.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ManifestException("The manifest is not a JSON object");
            // The kind is tested before GetInt32, which throws on a value that isn't a number.
            if (!root.TryGetProperty("Format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != PackageManifest.CurrentFormat)
            {
                throw new ManifestException("Unknown manifest format");
            }
            string packageName = RequireString(root, "PackageName");
            string packageVersion = RequireString(root, "PackageVersion");
            string resourceRoot = RequireString(root, "ResourceRoot");
            if (packageName.Length == 0 || !PlainName.IsValid(packageName)) throw new ManifestException("Bad package name");
            // Name and version both become part of the manifest's file name, hence the plain-name
            // rule. It also refuses an empty version, so the result of PackageManifest.Empty can
            // be written but not read back.
            if (!PlainName.IsValid(packageVersion)) throw new ManifestException("Bad package version: " + packageVersion);
            if (resourceRoot.Length == 0) throw new ManifestException("Empty resource root");

            var bundles = new List<PackageBundle>();
            // Catches two bundles that claim the same stored file. Repeated bundle names are left
            // to the PackageManifest constructor.
            var fileNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in RequireArray(root, "Bundles"))
            {
                var bundle = new PackageBundle
                {
                    BundleName = RequireString(e, "BundleName"),
                    FileName = RequireString(e, "FileName"),
                    FileSize = RequireLong(e, "FileSize"),
                    FileHash = RequireString(e, "FileHash"),
                    Tags = ReadTags(e),
                    IsRawFile = RequireBool(e, "IsRawFile"),
                    IsEncrypted = RequireBool(e, "IsEncrypted"),
                };
                if (bundle.BundleName.Length == 0) throw new ManifestException("Empty bundle name");
                // Tested before the remaining checks, whose messages quote the file name. A name
                // such as ../x fails because a slash isn't a plain character.
                if (!PlainName.IsValid(bundle.FileName)) throw new ManifestException("Unsafe file name in the manifest: " + bundle.FileName);
                if (!fileNames.Add(bundle.FileName)) throw new ManifestException("Duplicate file name " + bundle.FileName);
                // Zero is accepted, so an empty stored file can be listed.
                if (bundle.FileSize < 0) throw new ManifestException("Negative size of " + bundle.FileName);
                if (!IsSha256Hex(bundle.FileHash)) throw new ManifestException("Bad hash of " + bundle.FileName);
                bundles.Add(bundle);
            }

            var assets = new List<PackageAsset>();
            // The slash stops a root from matching a longer sibling: with root A/Res, A/Res/x
            // passes and A/Resource/x doesn't. The length test below refuses A/Res/ with nothing
            // after it.
            string prefix = resourceRoot + "/";
            foreach (var e in RequireArray(root, "Assets"))
            {
                var asset = new PackageAsset
                {
                    Location = RequireString(e, "Location"),
                    AssetPath = RequireString(e, "AssetPath"),
                    Kind = RequireString(e, "Kind"),
                    BundleName = RequireString(e, "BundleName"),
                };
                if (!asset.Location.StartsWith(prefix, StringComparison.Ordinal) || asset.Location.Length == prefix.Length)
                {
                    throw new ManifestException("Asset location outside the resource root: " + asset.Location);
                }
                // Only emptiness is tested; whether the kind is a registered one isn't checked
                // here.
                if (asset.Kind.Length == 0) throw new ManifestException("Asset without a kind: " + asset.Location);
                assets.Add(asset);
            }
            // The constructor can still throw ManifestException, for a repeated bundle name, a
            // repeated asset location or an asset whose bundle isn't listed.
            return new PackageManifest(packageName, packageVersion, resourceRoot, bundles, assets);
        }
    }

    /// <summary>
    /// SHA-256 has 32 bytes, so its hex form has 64 characters. Upper-case digits are refused,
    /// which leaves one spelling for each hash; null gives false.
    /// </summary>
    public static bool IsSha256Hex(string? text)
    {
        if (text is null || text.Length != 64) return false;
        foreach (char c in text)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        }
        return true;
    }

    /// <summary>
    /// JSON null has its own kind and counts as missing. An empty string passes, so callers for
    /// which it is wrong must test for it, as Read does for the bundle name and kind; AssetPath may
    /// be empty.
    /// </summary>
    static string RequireString(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ManifestException("Missing text " + name);

    /// <summary>
    /// A fraction such as 1.5 or a value beyond long makes TryGetInt64 return false, and is
    /// reported as missing.
    /// </summary>
    static long RequireLong(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : throw new ManifestException("Missing number " + name);

    /// <summary>
    /// JSON true and false are two separate kinds, so both are accepted here; the text "true" or
    /// the number 1 isn't.
    /// </summary>
    static bool RequireBool(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ManifestException("Missing flag " + name);

    static JsonElement.ArrayEnumerator RequireArray(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new ManifestException("Missing list " + name);

    /// <summary>
    /// The Tags member is required even though PackageBundle defaults it to empty; a bundle without
    /// tags must store []. Order and repeats are kept.
    /// </summary>
    static string[] ReadTags(JsonElement e)
    {
        var tags = new List<string>();
        foreach (var t in RequireArray(e, "Tags"))
        {
            if (t.ValueKind != JsonValueKind.String) throw new ManifestException("A tag is not text");
            tags.Add(t.GetString()!);
        }
        return tags.ToArray();
    }
}
