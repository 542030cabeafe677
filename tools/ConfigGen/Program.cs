/*
 * Runs the generator from the command line: Main settles the repository root, has the schema
 * parsed and turned into files, and brings the output folder in line with them. It returns 1 when
 * no root is found and 0 on success; other failures surface as exceptions.
 */
namespace ConfigGen;

/// <summary>
/// Regenerates src/Game/data/Configs/Generated from the schema. Usage: ConfigGen [repository root]
/// (default: the nearest folder above the working directory that holds Velmora.sln).
/// </summary>
public static class Program
{
    public const string SchemaPath = "src/Game/data/Configs/ConfigSchema.txt";
    public const string OutputPath = "src/Game/data/Configs/Generated";

    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? args[0] : FindRoot(Directory.GetCurrentDirectory());
        if (root is null)
        {
            Console.Error.WriteLine("Velmora.sln not found above the working directory; pass the repository root.");
            return 1;
        }
        // Generated before the folder is touched, so a schema error throws while the existing
        // output is still in place.
        var files = GenerateFromRoot(root);
        var output = Path.Combine(root, OutputPath);
        Directory.CreateDirectory(output);
        foreach (var stale in Directory.GetFiles(output, "*.g.cs"))
            if (files.All(f => f.FileName != Path.GetFileName(stale)))
                File.Delete(stale);
        foreach (var file in files)
            File.WriteAllText(Path.Combine(output, file.FileName), file.Text);
        Console.WriteLine($"Wrote {files.Count} files to {OutputPath}");
        return 0;
    }

    public static IReadOnlyList<GeneratedFile> GenerateFromRoot(string root) =>
        CodeEmitter.Generate(ConfigSchema.Parse(File.ReadAllText(Path.Combine(root, SchemaPath))));

    /// <summary>
    /// Tries the start folder itself first, then each parent, and gives null once past the top.
    /// </summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
                return dir.FullName;
        return null;
    }
}
