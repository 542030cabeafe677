using Engine;

namespace Game.Tests.Data;

/// <summary>
/// A clean config store for one test: table texts come from the sample content, overridden per location,
/// and every config log line is captured. Disposing forgets the tables again.
/// </summary>
internal sealed class ConfigTestEnv : IDisposable
{
    public static readonly string RepoRoot = FindRepoRoot();
    public static readonly string SampleConfigs = Path.Combine(RepoRoot, "content", "Configs");

    private readonly Dictionary<string, string?> mOverrides = new(StringComparer.Ordinal);
    private readonly LogCapture mLog = new();
    private readonly bool mUseSample;

    public ConfigTestEnv(bool useSample = true)
    {
        mUseSample = useSample;
        CfgReader.ResetForTests();
        CfgReader.TextLoader = Load;
    }

    public IReadOnlyList<string> Errors => mLog.Messages(LogType.Error);

    public IReadOnlyList<string> Infos => mLog.Messages(LogType.Log);

    /// <summary>Replaces the text of "Configs/" + name; null reads as no asset.</summary>
    public ConfigTestEnv With(string name, string? text)
    {
        mOverrides["Configs/" + name] = text;
        return this;
    }

    public ConfigTestEnv Load()
    {
        CfgReader.LoadConfigsSync();
        return this;
    }

    public void Dispose()
    {
        CfgReader.ResetForTests();
        mLog.Dispose();
    }

    public static string SampleText(string name) => File.ReadAllText(Path.Combine(SampleConfigs, name + ".json"));

    private string? Load(string location)
    {
        if (mOverrides.TryGetValue(location, out var text))
            return text;
        if (!mUseSample)
            return "";
        var path = Path.Combine(RepoRoot, "content", location + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    private static string FindRepoRoot() =>
        ConfigGen.Program.FindRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("Velmora.sln not found");
}
