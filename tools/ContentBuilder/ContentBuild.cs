/*
 * Turns the content folder into a signed package, then lays the same files out as a built-in
 * package and as a local content server. Run drives it all: it refreshes generated content, scans
 * it, loads the keys, has the package built and signed, writes the folders and finally the
 * settings overlay. Files reach the output through a compare-then-replace write, and the signer
 * reuses a matching earlier manifest, so a repeat build of equal content leaves the outputs
 * untouched. Problems in the input end the run with a BuildException.
 */
using System.Text;
using System.Text.Json;
using Platform.Assets;

namespace ContentBuilder;

/// <summary>What one build wrote.</summary>
public sealed record BuildResult(PackageManifest Manifest, string BaseVersion, string PackageFolder, string ServerRoot, string OverlayPath, bool KeysCreated);

/// <summary>
/// One run of the builder: content/ into the built-in package folder and the local content-server layout
/// (release/PC/&lt;BaseVersion&gt;/ and pre/PC/&lt;BaseVersion&gt;/), plus the settings overlay with the keys'
/// public halves and the local file:// update address. Unchanged files are not rewritten.
/// </summary>
public static class ContentBuild
{
    public const string BaseVersionFile = "BaseVersion.txt";
    public const string PackageFolderName = "package";
    public const string ServerFolderName = "server";
    public const string SettingsFolderName = "Settings";
    public const string OverlayFileName = "settings.overlay.json";

    public static BuildResult Run(BuilderOptions options, TextWriter? log = null)
    {
        // Only null falls back to the BaseVersion file; an empty option is kept and goes to the
        // name check. That check comes before any writing because the value becomes a folder name
        // below.
        var baseVersion = (options.BaseVersion ?? ReadBaseVersion(options.BuiltinRoot)).Trim();
        if (!PlainName.IsValid(baseVersion)) throw new BuildException("The base version is not a plain version name: \"" + baseVersion + "\"");

        // These three steps may write into the content folder, so they must precede the scan, or
        // it would catalogue old or missing files. A stale grid throws here unless BakeGrids is
        // set.
        GridBake.Run(options.ContentRoot, options.BakeGrids, log);
        TextureSynth.Write(options.ContentRoot, log);
        IconSynth.Write(options.ContentRoot, log);
        // The scan collects its errors in a list, so one failed build reports them together, one
        // per line.
        var errors = new List<string>();
        var content = ContentCatalog.Scan(options.ContentRoot, errors);
        if (errors.Count > 0) throw new BuildException(string.Join(Environment.NewLine, errors));
        // Generated sounds go under the output root, not into content, so the scan can't find them
        // and their entries are appended here.
        content.AddRange(SoundSynth.WriteGenerated(options.ContentRoot, Path.Combine(options.OutputRoot, SoundSynth.GeneratedFolderName), content));

        using var keys = KeyStore.LoadOrCreate(options.KeysRoot);
        if (keys.Created) log?.WriteLine("Made development keys in " + options.KeysRoot + " (git-ignored; keep them out of the repository)");

        var packageFolder = Path.Combine(options.OutputRoot, PackageFolderName);
        // The signer looks for the last build's manifest in packageFolder, so signing has to
        // happen before WriteFolder replaces that folder's files.
        var manifestSigner = new ReusingSigner(keys, packageFolder);
        var package = PackageBuilder.Build(BuilderOptions.PackageName, content, keys.BundleKey, options.PackageVersion, manifestSigner.Sign);

        WriteFolder(packageFolder, package.Files);
        var serverRoot = Path.Combine(options.OutputRoot, ServerFolderName);
        // Both channels receive the same bytes. Only the folder of this base version is touched;
        // folders of other base versions stay as they are.
        foreach (var channel in new[] { "release", "pre" })
        {
            WriteFolder(Path.Combine(serverRoot, channel, BuilderOptions.PlatformFolder, baseVersion), package.Files);
        }

        var overlayPath = Path.Combine(options.OutputRoot, SettingsFolderName, OverlayFileName);
        // The address must end in a slash, since resolving a relative address against one without
        // it drops the last segment ("server"). Trimming first avoids a doubled separator. The Uri
        // constructor needs an absolute path, which BuilderOptions.Parse provides.
        var serverUrl = new Uri(Path.TrimEndingDirectorySeparator(serverRoot) + Path.DirectorySeparatorChar).AbsoluteUri;
        WriteIfChanged(overlayPath, Overlay(keys, serverUrl));

        log?.WriteLine("Built " + BuilderOptions.PackageName + " " + package.Manifest.PackageVersion + " for base version " + baseVersion + ": "
            + package.Manifest.Assets.Count + " assets in " + package.Manifest.Bundles.Count + " stored files");
        return new BuildResult(package.Manifest, baseVersion, packageFolder, serverRoot, overlayPath, keys.Created);
    }

    public static string ReadBaseVersion(string builtinRoot)
    {
        var path = Path.Combine(builtinRoot, BaseVersionFile);
        if (!File.Exists(path)) throw new BuildException("The built-in text asset BaseVersion is missing: " + path);
        return File.ReadAllText(path).Trim();
    }

    static byte[] Overlay(KeyStore keys, string serverUrl)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read;
        // without that the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("BundleCipherKey", keys.BundleKeyBase64);
            w.WriteString("ContentServerUrl", serverUrl);
            w.WriteString("ManifestPublicKey", keys.PublicKeyBase64);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Makes folder hold exactly these files: changed ones are rewritten, others deleted.</summary>
    static void WriteFolder(string folder, SortedDictionary<string, byte[]> files)
    {
        Directory.CreateDirectory(folder);
        // Looks at the top level only, so subfolders survive. It also clears a ".tmp" file left by
        // an interrupted write.
        foreach (var existing in Directory.EnumerateFiles(folder))
        {
            if (!files.ContainsKey(Path.GetFileName(existing))) File.Delete(existing);
        }
        foreach (var (name, bytes) in files) WriteIfChanged(Path.Combine(folder, name), bytes);
    }

    static void WriteIfChanged(string path, byte[] bytes)
    {
        // The length test avoids reading a file that can't match.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Writing beside the target and then moving keeps a half-written file from ever standing
        // under the final name.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Signs a manifest body, reusing the signature already in the package folder when the body and key are
    /// unchanged, so a rebuild of the same content is byte-identical (ECDSA signatures are randomised).
    /// </summary>
    sealed class ReusingSigner(KeyStore keys, string packageFolder)
    {
        public byte[] Sign(byte[] body)
        {
            if (Directory.Exists(packageFolder))
            {
                foreach (var path in Directory.EnumerateFiles(packageFolder, "*.manifest"))
                {
                    var file = File.ReadAllBytes(path);
                    var previous = SignedManifest.Verify(file, keys.SigningKey, out _);
                    // Verify gives back the signed body, or null when the file doesn't verify with
                    // this key. A new key or a changed body therefore falls through to a fresh
                    // signature, while a match returns the whole old file, signature included.
                    if (previous is not null && previous.AsSpan().SequenceEqual(body)) return file;
                }
            }
            return SignedManifest.Sign(body, keys.SigningKey);
        }
    }
}

/// <summary>
/// Stops a build with a message for the user, which may hold several lines, one per problem.
/// </summary>
public sealed class BuildException(string message) : Exception(message);
