namespace ContentBuilder;

/// <summary>Where the builder reads and writes. Relative defaults are taken from the repository root.</summary>
public sealed record BuilderOptions
{
    public const string PackageName = "TavixDefault";
    public const string PlatformFolder = "PC";

    public required string ContentRoot { get; init; }

    /// <summary>The executable's built-in folder, which holds "BaseVersion".</summary>
    public required string BuiltinRoot { get; init; }

    public required string OutputRoot { get; init; }

    /// <summary>The git-ignored folder of the signing key and the bundle key.</summary>
    public required string KeysRoot { get; init; }

    /// <summary>The package version; null derives it from the content.</summary>
    public string? PackageVersion { get; init; }

    /// <summary>The base version; null reads "BaseVersion" from the built-in folder.</summary>
    public string? BaseVersion { get; init; }

    /// <summary>Writes the scenes' path grids instead of failing when one is out of date.</summary>
    public bool BakeGrids { get; init; }

    public static BuilderOptions Parse(string[] args, string repositoryRoot)
    {
        string content = Path.Combine(repositoryRoot, "content");
        string builtin = Path.Combine(repositoryRoot, "src", "Velmora", "BuiltIn");
        string output = Path.Combine(repositoryRoot, "build");
        string keys = Path.Combine(repositoryRoot, "keys");
        string? packageVersion = null;
        string? baseVersion = null;
        bool bakeGrids = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("A value must follow " + args[i]);
            switch (args[i])
            {
                case "--content": content = Next(); break;
                case "--builtin": builtin = Next(); break;
                case "--out": output = Next(); break;
                case "--keys": keys = Next(); break;
                case "--package-version": packageVersion = Next(); break;
                case "--base-version": baseVersion = Next(); break;
                case "--bake-grids": bakeGrids = true; break;
                default: throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        return new BuilderOptions
        {
            ContentRoot = Path.GetFullPath(content),
            BuiltinRoot = Path.GetFullPath(builtin),
            OutputRoot = Path.GetFullPath(output),
            KeysRoot = Path.GetFullPath(keys),
            PackageVersion = packageVersion,
            BaseVersion = baseVersion,
            BakeGrids = bakeGrids,
        };
    }

    /// <summary>The nearest folder at or above start that holds Velmora.sln; else start.</summary>
    public static string FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
        }
        return Path.GetFullPath(start);
    }
}
