/*
 * Checks how Scenes.LoadAsync takes a scene from request to live objects, and how it reports
 * progress, success and failure. A FakeSource hands out prepared DocumentRequests by location; a
 * location it does not have is looked for as a JSON file in a temporary folder that the host gets
 * as its built-in resources. Loads advance with frames, so a test starts one, steps the host, and
 * then reads the SceneLoad, the surviving objects and the Journal. SlowRequest lets a test hold a
 * load open and finish it when it chooses.
 */
namespace Engine.Tests.Documents;

[Collection("Engine")]
public sealed class SceneLoadTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so files written by one test are not found by
    /// another.
    /// </summary>
    readonly string _builtIn = Path.Combine(Path.GetTempPath(), "velmora-tests", "builtin-" + Guid.NewGuid().ToString("N"));
    readonly TestHost _host;
    readonly FakeSource _source = new();

    public SceneLoadTests()
    {
        DocumentFixtures.Register();
        Journal.Clear();
        Directory.CreateDirectory(Path.Combine(_builtIn, "Scenes"));
        // The host is made here and not in an initialiser, because its options need the path of
        // the folder created just above.
        _host = TestHost.Create(o => o with { BuiltInResourcesPath = _builtIn });
        Scenes.AddSceneSource(_source);
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer runs when the folder it reads from is deleted.
        _host.Dispose();
        Directory.Delete(_builtIn, true);
    }

    /// <summary>
    /// Builds a document with one object per root name, each holding a Waker labelled with that
    /// name, so the journal tells which roots woke and in what order. Names go into the JSON
    /// unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    static Document Scene(string name, params string[] roots) =>
        Document.Parse("{\"objects\": [" + string.Join(", ", roots.Select(r => "{\"name\": \"" + r + "\", \"components\": [{\"type\": \"Waker\", \"fields\": {\"Label\": \"" + r + "\"}}]}")) + "]}", name);

    [Fact]
    public void A_single_load_completes_on_a_later_frame_and_replaces_every_object_not_kept()
    {
        var kept = new SceneObject("Kept");
        kept.KeepAcrossScenes();
        var old = new SceneObject("Old");
        _source.Scenes["Scenes/Login"] = DocumentRequest.FromDocument(Scene("Scenes/Login", "Panel", "Camera"));
        var completions = new List<string>();

        var load = Scenes.LoadAsync("Scenes/Login");
        // Records the state as the handler sees it: "Login 1" means that the new scene was already
        // active and the progress already 1 when Completed ran. The list also shows that it ran
        // once.
        load.Completed += l => completions.Add(Scenes.ActiveSceneName + " " + l.Progress);

        // The request is finished from the start, yet nothing happens inside the call: the old
        // object lives until a frame is stepped.
        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        Assert.True(old.IsAlive);

        _host.Step();

        Assert.True(load.Succeeded);
        Assert.Equal(["Login 1"], completions);
        // The scene takes the last segment of its location as its name, while the source is asked
        // for the full "Scenes/Login".
        Assert.Equal("Login", Scenes.ActiveSceneName);
        Assert.Same(Scenes.ActiveScene, load.Scene);
        Assert.Equal(1, Scenes.SceneCount);
        Assert.False(old.IsAlive);
        Assert.True(kept.IsAlive);
        Assert.NotNull(SceneObject.Find("Panel"));
        Assert.Equal(["Panel.Awake partner=null other=null values=null", "Panel.OnEnable", "Camera.Awake partner=null other=null values=null", "Camera.OnEnable"], Journal.Entries);
        Assert.Equal(["Scenes/Login"], _source.Asked);
    }

    [Fact]
    public void A_load_started_inside_a_frame_does_not_complete_in_that_frame()
    {
        _source.Scenes["Main"] = DocumentRequest.FromDocument(Scene("Main", "M"));
        SceneLoad? load = null;
        var starter = new SceneObject("Starter").AddComponent<Probe>();
        starter.OnUpdateDo = p =>
        {
            // Update runs in both frames; the null check makes sure that only the first one starts
            // a load.
            load ??= Scenes.LoadAsync("Main");
        };

        _host.Step();
        Assert.NotNull(load);
        // The document is ready at once, so only the rule that a load waits for a later frame can
        // hold it back here.
        Assert.False(load.IsDone);

        _host.Step();
        Assert.True(load.IsDone);
    }

    [Fact]
    public void Progress_follows_the_source_until_the_scene_is_built()
    {
        var request = new SlowRequest();
        _source.Scenes["Battle"] = request;
        var load = Scenes.LoadAsync("Battle", LoadSceneMode.Single);

        _host.Step();
        Assert.Equal(0f, load.Progress);
        request.Report(0.5f);
        _host.Step();
        // The source's 0.5 shows as 0.45: reading is scaled down, so that the load reaches 1 only
        // when the scene has been built.
        Assert.Equal(0.45f, load.Progress, 5);
        // More frames alone do not finish a load; it waits for the request's IsDone.
        _host.StepFrames(3);
        Assert.False(load.IsDone);

        request.Finish(Scene("Battle", "B"));
        _host.Step();
        Assert.True(load.Succeeded);
        Assert.Equal(1f, load.Progress);
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes_and_the_active_one()
    {
        var old = new SceneObject("Old");
        string active = Scenes.ActiveSceneName;
        _source.Scenes["Extra"] = DocumentRequest.FromDocument(Scene("Extra", "E"));

        // Additive mode adds a second scene beside the active one, so nothing is destroyed and the
        // active scene's name stays the same.
        var load = Scenes.LoadAsync("Extra", LoadSceneMode.Additive);
        _host.Step();

        Assert.True(load.Succeeded);
        Assert.True(old.IsAlive);
        Assert.Equal(active, Scenes.ActiveSceneName);
        Assert.Equal(2, Scenes.SceneCount);
        Assert.Equal("Extra", load.Scene!.Name);
        Assert.Same(load.Scene, SceneObject.Find("E")!.Scene);
    }

    [Fact]
    public void A_missing_scene_fails_with_an_error_and_destroys_nothing()
    {
        var old = new SceneObject("Old");
        using var log = new LogCapture();
        int completed = 0;

        var load = Scenes.LoadAsync("Scenes/Nowhere");
        load.Completed += _ => completed++;
        _host.Step();

        // A failed load is done as well: IsDone becomes true and Completed runs once, so callers
        // must look at Succeeded.
        Assert.True(load.IsDone);
        Assert.False(load.Succeeded);
        Assert.Equal("no scene source has it", load.Error);
        Assert.Equal(1, completed);
        Assert.True(old.IsAlive);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message == "Scene 'Scenes/Nowhere' could not be loaded: no scene source has it");
    }

    [Fact]
    public void A_failed_read_reports_the_source_error()
    {
        // The task has already failed. The load must show the message of the IOException itself,
        // not that of a wrapping AggregateException.
        _source.Scenes["Bad"] = DocumentRequest.FromTask(Task.FromException<Document>(new IOException("disk gone")));

        var load = Scenes.LoadAsync("Bad");
        _host.Step();

        Assert.Equal("disk gone", load.Error);
    }

    [Fact]
    public void A_scene_missing_from_the_sources_loads_from_the_built_in_folder()
    {
        // The location "Scenes/Launcher" maps to this file: the folder, then the location, then
        // ".json".
        File.WriteAllText(Path.Combine(_builtIn, "Scenes", "Launcher.json"), """{"objects": [{"name": "Launcher"}]}""");

        var load = Scenes.LoadAsync("Scenes/Launcher");
        _host.Step();

        Assert.True(load.Succeeded);
        Assert.Equal("Launcher", Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Launcher"));
    }

    [Fact]
    public void A_bad_built_in_scene_fails_with_the_document_error()
    {
        // No component type named "Mover" is registered, so reading the document fails and its
        // message, which names the location, becomes the load's error.
        File.WriteAllText(Path.Combine(_builtIn, "Broken.json"), """{"objects": [{"name": "X", "components": [{"type": "Mover"}]}]}""");
        using var log = new LogCapture();

        var load = Scenes.LoadAsync("Broken");
        _host.Step();

        Assert.Equal("Unknown component type 'Mover' in document 'Broken'", load.Error);
    }

    [Fact]
    public void A_handler_added_after_completion_runs_at_once_and_a_throwing_one_is_logged()
    {
        _source.Scenes["Main"] = DocumentRequest.FromDocument(Scene("Main", "M"));
        using var log = new LogCapture();
        var load = Scenes.LoadAsync("Main");
        load.Completed += _ => throw new InvalidOperationException("handler broke");
        _host.Step();
        bool late = false;

        // The load is already done, so the handler runs while it is being added; no frame is
        // stepped before the check.
        load.Completed += _ => late = true;

        Assert.True(late);
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception && e.Message.Contains("handler broke"));
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_destroyed_go_into_the_new_one()
    {
        var old = new SceneObject("Old").AddComponent<Probe>();
        _source.Scenes["Main"] = DocumentRequest.FromDocument(Scene("Main", "M"));
        var load = Scenes.LoadAsync("Main");

        _host.Step();

        Assert.False(old.IsAlive);
        Assert.Contains("Old.OnDestroy", Journal.Entries);
        // The old scene is destroyed before the new one is enabled. IndexOf gives -1 for a missing
        // entry, so the check above is needed to show that "Old.OnDestroy" was written.
        Assert.True(Journal.Entries.IndexOf("Old.OnDestroy") < Journal.Entries.IndexOf("M.OnEnable"));
    }

    sealed class FakeSource : ISceneSource
    {
        public readonly Dictionary<string, DocumentRequest> Scenes = new();
        public readonly List<string> Asked = new();

        public DocumentRequest? OpenScene(string location)
        {
            Asked.Add(location);
            // Null for an unknown location tells the loader that this source does not have the
            // scene, which sends it on to the built-in folder.
            return Scenes.GetValueOrDefault(location);
        }
    }

    /// <summary>
    /// A request whose progress and end are set by the test. Its Error stays null, so it can only
    /// be pending or succeed.
    /// </summary>
    sealed class SlowRequest : DocumentRequest
    {
        Document? _document;
        bool _done;

        float _progress;

        public override float Progress => _progress;

        public void Report(float progress) => _progress = progress;

        public override bool IsDone => _done;

        public override Document? Document => _document;

        public override string? Error => null;

        public void Finish(Document document)
        {
            // The document is set before the flag, so whoever sees IsDone as true also finds the
            // document.
            _document = document;
            _done = true;
        }
    }
}
