namespace ContentBuilder;

/// <summary>
/// Builds content/ into the built-in asset package (build/package), the local content-server layout
/// (build/server/release|pre/PC/&lt;BaseVersion&gt;) and the settings overlay (build/Settings).
/// Options: --content, --builtin, --out, --keys, --package-version, --base-version, --bake-grids (rewrite the scenes'
/// path grids; without it the build fails when one is out of date).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var options = BuilderOptions.Parse(args, BuilderOptions.FindRepositoryRoot(Directory.GetCurrentDirectory()));
            ContentBuild.Run(options, Console.Out);
            return 0;
        }
        catch (Exception e) when (e is BuildException or ArgumentException or IOException or UnauthorizedAccessException
                                   or System.Security.Cryptography.CryptographicException)
        {
            Console.Error.WriteLine("ContentBuilder: " + e.Message);
            return 1;
        }
    }
}
