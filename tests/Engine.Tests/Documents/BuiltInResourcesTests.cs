/*
 * Checks loading of built-in texts and documents by name from a folder given to the host. The
 * constructor writes sample files to a temporary folder and then starts a host on it; Dispose
 * closes the host before deleting the folder. Failed loads must return null and log an error
 * rather than throw. The last test leaves the temporary folder aside and inspects the version file
 * in the source tree.
 */
namespace Engine.Tests.Documents;

[Collection("Engine")]
public sealed class BuiltInResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the fresh Guid gives each test its own folder and
    /// rewritten files cannot leak into another.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-tests", "builtin-" + Guid.NewGuid().ToString("N"));
    readonly TestHost _host;

    public BuiltInResourcesTests()
    {
        DocumentFixtures.Register();
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "BaseVersion.txt"), "1.2.3");
        File.WriteAllText(Path.Combine(_folder, "Settings.json"), "{\"a\": 1}");
        File.WriteAllText(Path.Combine(_folder, "EventSystem.json"), """{"objects": [{"name": "EventSystem", "components": [{"type": "Waker", "fields": {"Label": "es"}}]}]}""");
        // Well-formed JSON with an unknown key, so it is refused by the document rules and not by
        // the JSON parser.
        File.WriteAllText(Path.Combine(_folder, "Broken.json"), """{"objects": [{"name": "X", "colour": 1}]}""");
        _host = TestHost.Create(o => o with { BuiltInResourcesPath = _folder });
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    [Fact]
    public void Text_assets_load_by_name_on_every_call()
    {
        Assert.Equal("1.2.3", BuiltInResources.LoadText("BaseVersion"));
        // Changing the file between two loads shows that the text is read again and not cached.
        File.WriteAllText(Path.Combine(_folder, "BaseVersion.txt"), "1.2.4");
        Assert.Equal("1.2.4", BuiltInResources.LoadText("BaseVersion"));
        // The name carries no extension, yet finds a .json file here and a .txt file above.
        Assert.Equal("{\"a\": 1}", BuiltInResources.LoadText("Settings"));
    }

    [Fact]
    public void Documents_load_by_name_and_instantiate()
    {
        var doc = BuiltInResources.LoadDocument("EventSystem");

        var es = Object.Instantiate(doc)!;
        Assert.Equal("EventSystem(Clone)", es.Name);
        Assert.Equal("es", es.GetComponent<Waker>()!.Label);
    }

    [Theory]
    [InlineData("Missing", "Built-in resource not found: Missing")]
    [InlineData("../BaseVersion", "Built-in resource not found: ../BaseVersion")]
    [InlineData("/etc/passwd", "Built-in resource not found: /etc/passwd")]
    [InlineData("", "Built-in resource not found: ")]
    public void A_missing_or_outside_name_gives_nothing_with_an_error(string name, string message)
    {
        // Rooting a second host in Inner makes ../BaseVersion point at a file that really exists
        // one level up. Its refusal therefore comes from lying outside the root, not from being
        // absent.
        Directory.CreateDirectory(Path.Combine(_folder, "Inner"));
        File.WriteAllText(Path.Combine(_folder, "Inner", "BaseVersion.txt"), "outside");
        _host.Dispose();
        using var inner = TestHost.Create(o => o with { BuiltInResourcesPath = Path.Combine(_folder, "Inner") });
        using var log = new LogCapture();

        Assert.Null(BuiltInResources.LoadText(name));
        Assert.Null(BuiltInResources.LoadDocument(name));

        // One entry from LoadText and one from LoadDocument, with the same wording for missing and
        // outside names.
        Assert.Equal([message, message], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_bad_document_gives_nothing_with_its_error()
    {
        using var log = new LogCapture();

        Assert.Null(BuiltInResources.LoadDocument("Broken"));

        Assert.Equal("Unknown key 'colour' of object 'X' in document 'Broken'", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void The_executable_ships_its_base_version()
    {
        // Climbs from the test's output folder until a folder holds the solution file; past the
        // drive's root the parent is null, which the assertion below reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);

        string text = File.ReadAllText(Path.Combine(dir.FullName, "src", "Velmora", "BuiltIn", "BaseVersion.txt"));

        Assert.True(Version.TryParse(text, out _), "not a version: " + text);
        // Needed besides TryParse, which tolerates white space around the numbers, such as a line
        // break at the end.
        Assert.Equal(text.Trim(), text);
    }
}
