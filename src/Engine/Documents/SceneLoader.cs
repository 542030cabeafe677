/*
 * Takes scene loads from a location to a built scene, spread over frames. Start opens a request
 * and parks the load in _starting, the input phase moves it to _running, and a RunPhase call for
 * another phase polls it. Once the request is done, Complete either builds the scene or records
 * the error, and both ways end in SceneLoad.Finish. Failures while opening become failed requests,
 * so they take the same path as a read that fails later.
 */
namespace Engine.Documents;

/// <summary>
/// The host's scene loads and scene sources. A load started during a frame (or between frames) begins to be
/// polled at the next frame's input phase, so it never completes in the frame that started it; each frame's
/// completion phase advances its progress and, once its document is read, builds the scene.
/// </summary>
internal sealed class SceneLoader : IEngineSystem
{
    /// <summary>Share of the progress that reading the document covers; building the scene is the rest.</summary>
    const float ReadShare = 0.9f;

    readonly EngineHost _host;
    /// <summary>
    /// Asked in the order they were added; the first to return a request wins.
    /// </summary>
    readonly List<ISceneSource> _sources = new();
    readonly BuiltInSceneSource _builtIn = new();
    /// <summary>
    /// Kept apart from _running so that a load started by a Completed handler during polling does
    /// not change the list being walked.
    /// </summary>
    readonly List<SceneLoad> _starting = new();
    readonly List<SceneLoad> _running = new();

    internal SceneLoader(EngineHost host)
    {
        _host = host;
    }

    internal void AddSource(ISceneSource source)
    {
        // Adding a source again keeps its first place, and one RemoveSource call is enough to drop
        // it.
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void RemoveSource(ISceneSource source) => _sources.Remove(source);

    /// <summary>
    /// A blank location or a throwing source still returns a load, which fails when polled, leaving
    /// the caller time to subscribe to Completed. Every returning path sets Request, because
    /// RunPhase uses it without a null check.
    /// </summary>
    internal SceneLoad Start(string? location, LoadSceneMode mode)
    {
        var load = new SceneLoad(location ?? string.Empty, mode);
        _starting.Add(load);
        if (string.IsNullOrWhiteSpace(location))
        {
            load.Request = DocumentRequest.FromError("a scene location is required");
            return load;
        }
        try
        {
            load.Request = Open(location) ?? DocumentRequest.FromError("no scene source has it");
        }
        catch (Exception e)
        {
            Log.Exception(e);
            load.Request = DocumentRequest.FromError(e.Message);
        }
        return load;
    }

    DocumentRequest? Open(string location)
    {
        foreach (var source in _sources)
        {
            var request = source.OpenScene(location);
            if (request is not null) return request;
        }
        return _builtIn.OpenScene(location);
    }

    public void RunPhase(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            if (_starting.Count == 0) return;
            _running.AddRange(_starting);
            _starting.Clear();
            return;
        }
        // The index moves only past loads that are still running; removing a finished one shifts
        // the next load into its place.
        for (int i = 0; i < _running.Count;)
        {
            var load = _running[i];
            var request = load.Request!;
            bool done;
            float progress;
            try
            {
                done = request.IsDone;
                progress = done ? 1f : Math.Clamp(request.Progress, 0f, 1f);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                load.Request = request = DocumentRequest.FromError(e.Message);
                done = true;
                progress = 1f;
            }
            // Max keeps progress from falling if a request reports less than before. A half-read
            // document gives 0.5 * 0.9 = 0.45, a finished one 0.9, and Finish sets 1 on success.
            load.Progress = Math.Max(load.Progress, progress * ReadShare);
            if (!done)
            {
                i++;
                continue;
            }
            // Removed before Complete, since Finish clears Request and a load left in the list
            // would be polled without one.
            _running.RemoveAt(i);
            Complete(load, request);
        }
    }

    void Complete(SceneLoad load, DocumentRequest request)
    {
        // A missing document decides failure; Error only supplies the text.
        if (request.Document is not { } document)
        {
            string error = request.Error ?? "unknown error";
            Log.Error("Scene '" + load.Location + "' could not be loaded: " + error);
            load.Finish(null, error);
            return;
        }
        Scene scene;
        try
        {
            scene = Build(load, document);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            load.Finish(null, e.Message);
            return;
        }
        load.Finish(scene, null);
    }

    Scene Build(SceneLoad load, Document document)
    {
        var registry = _host.SceneRegistry;
        var scene = registry.Create(SceneNameOf(load.Location));
        if (load.Mode == LoadSceneMode.Single)
        {
            // The new scene becomes active before the old ones are unloaded.
            registry.SetActive(scene);
            // Gathered first, so the walk by index is over before the first Unload.
            var old = new List<Scene>();
            for (int i = 0; i < registry.LoadedCount; i++)
            {
                var loaded = registry.LoadedAt(i);
                if (loaded != scene) old.Add(loaded);
            }
            foreach (var loaded in old) registry.Unload(loaded);
        }
        var roots = new List<SceneObject>(document.RootCount);
        DocumentInstantiator.Build(document, null, scene, false, false, null, roots);
        return scene;
    }

    /// <summary>A scene is named by the last part of its location: "Scenes/Login" is "Login".</summary>
    internal static string SceneNameOf(string location)
    {
        int slash = location.LastIndexOf('/');
        // With no slash the whole location is the name; one that ends in a slash gives an empty
        // name.
        return slash < 0 ? location : location[(slash + 1)..];
    }
}
