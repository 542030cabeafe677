/*
 * Checks how asset references in a document become field values and how they are written back. The
 * JSON in WithAssets is parsed and instantiated, and a table-backed resolver supplies the assets
 * and records what it was asked for. The Journal, shared static state, shows where resolving falls
 * among the Awake and OnEnable calls, so it is cleared before every test. A test that wants assets
 * installs the resolver itself, which leaves the starting state without one.
 */
namespace Engine.Tests.Documents;

[Collection("Engine")]
public sealed class AssetReferenceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already up when the
    /// fixtures register and the journal is cleared.
    /// </summary>
    readonly TestHost _host = TestHost.Create();
    readonly TableResolver _resolver = new();

    public AssetReferenceTests()
    {
        DocumentFixtures.Register();
        Journal.Clear();
        _resolver.Assets["UI/Icon"] = new TestAsset("UI/Icon");
        _resolver.Assets["UI/Other"] = new TestAsset("UI/Other");
        // Found by the resolver but of the wrong type, which must be reported differently from a
        // missing asset.
        _resolver.Assets["UI/Text"] = "not an asset of the field's type";
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds an asset in a plain field, another inside an array next to a null, and a child object,
    /// so that lookup and wake-up order can be seen across the tree.
    /// </summary>
    const string WithAssets = """
        {"objects": [{"name": "Root", "components": [
          {"type": "Waker", "fields": {"Label": "root"}},
          {"type": "Kinds", "fields": {"Icon": {"asset": "UI/Icon", "kind": "Sprite"}, "Icons": [{"asset": "UI/Other", "kind": "Sprite"}, null]}}],
          "children": [{"name": "Child", "components": [{"type": "Waker", "fields": {"Label": "child"}}]}]}]}
        """;

    [Fact]
    public void Assets_resolve_through_the_installed_resolver_after_the_tree_exists_and_before_Awake()
    {
        AssetReferences.Resolver = _resolver;

        var root = Object.Instantiate(Document.Parse(WithAssets, "T"))!;

        var k = root.GetComponent<Kinds>()!;
        Assert.Same(_resolver.Assets["UI/Icon"], k.Icon);
        Assert.Same(_resolver.Assets["UI/Other"], k.Icons![0]);
        Assert.Null(k.Icons[1]);
        // The null array element asks for nothing, so two assets give two questions.
        Assert.Equal(["UI/Icon/Sprite", "UI/Other/Sprite"], _resolver.Asked);
        // Both lookups precede the first Awake, so a component can use its assets there, and the
        // root is awake and enabled before its child.
        Assert.Equal(["resolve UI/Icon", "resolve UI/Other", "root.Awake partner=null other=null values=null", "root.OnEnable", "child.Awake partner=null other=null values=null", "child.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void Each_instantiation_asks_again()
    {
        AssetReferences.Resolver = _resolver;
        var doc = Document.Parse(WithAssets, "T");

        Object.Instantiate(doc);
        Object.Instantiate(doc);

        // Two assets times two instantiations: parsing asks for nothing, and answers are not kept
        // in the document.
        Assert.Equal(4, _resolver.Asked.Count);
    }

    [Fact]
    public void Without_a_resolver_the_field_stays_empty_with_an_error()
    {
        using var log = new LogCapture();

        var k = Object.Instantiate(Document.Parse(WithAssets, "T"))!.GetComponent<Kinds>()!;

        Assert.Null(k.Icon);
        // Searches the entries rather than expecting a single one, because the document also names
        // UI/Other.
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message == "No asset resolver is installed for the asset 'UI/Icon' (Sprite) in document 'T'");
    }

    [Theory]
    [InlineData("UI/Missing", "Asset 'UI/Missing' (Sprite) of document 'T' was not found")]
    [InlineData("UI/Text", "Asset 'UI/Text' (Sprite) of document 'T' is a String, not a TestAsset")]
    public void An_asset_that_is_missing_or_of_another_type_is_left_out_with_an_error(string location, string message)
    {
        AssetReferences.Resolver = _resolver;
        using var log = new LogCapture();

        // Parsing accepts both locations; the problem shows up at instantiation, which still
        // yields the component, with the field null and one log entry.
        var k = Object.Instantiate(Document.Parse(DocumentFixtures.OneObject("{\"type\": \"Kinds\", \"fields\": {\"Icon\": {\"asset\": \"" + location + "\", \"kind\": \"Sprite\"}}}"), "T"))!.GetComponent<Kinds>()!;

        Assert.Null(k.Icon);
        Assert.Equal(message, Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void A_clone_shares_the_assets_and_a_written_document_names_them()
    {
        AssetReferences.Resolver = _resolver;
        var root = Object.Instantiate(Document.Parse(WithAssets, "T"))!;
        // Taken after the first instantiation, so any lookup made by cloning or capturing would
        // raise the count.
        var asked = _resolver.Asked.Count;

        var clone = Object.Instantiate(root)!;
        string json = Document.Capture(root).ToJson();

        Assert.Equal(asked, _resolver.Asked.Count);
        Assert.Same(root.GetComponent<Kinds>()!.Icon, clone.GetComponent<Kinds>()!.Icon);
        Assert.Contains("\"asset\": \"UI/Icon\"", json);
        // The source text said Sprite, so the written kind is not carried over from the document
        // that was read.
        Assert.Contains("\"kind\": \"Test\"", json);
    }

    [Fact]
    public void A_reference_out_of_a_captured_tree_is_written_as_null()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        // Outside is not below Root, so the captured document has no entry the reference could
        // point to.
        root.AddComponent<Waker>().Other = outside;

        string json = Document.Capture(root).ToJson();

        Assert.Contains("\"Other\": null", json);
    }

    [Fact]
    public void The_resolver_belongs_to_the_host()
    {
        AssetReferences.Resolver = _resolver;
        // The class's Dispose closes this host again after the test, so closing a host twice must
        // be harmless.
        _host.Dispose();
        using var next = TestHost.Create();

        Assert.Null(AssetReferences.Resolver);
    }
}
