namespace Engine;

/// <summary>
/// A scene load started by <see cref="Scenes.LoadAsync"/>. It completes on a later frame, never inside the call:
/// <see cref="Progress"/> runs from 0 to 1, then <see cref="Completed"/> is raised once.
/// </summary>
public sealed class SceneLoad
{
    Action<SceneLoad>? _completed;

    internal SceneLoad(string location, LoadSceneMode mode)
    {
        Location = location;
        Mode = mode;
    }

    public string Location { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>0 at the start, up to 0.9 while the document is read, 1 once the scene is built.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Why the load failed; null while running and on success.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>The loaded scene once done; null on failure.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Raised once when the load is done; a handler added after that runs at once.</summary>
    public event Action<SceneLoad>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal DocumentRequest? Request { get; set; }

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Error = error;
        if (error is null) Progress = 1f;
        IsDone = true;
        Request = null;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList()) Invoke((Action<SceneLoad>)handler);
    }

    void Invoke(Action<SceneLoad> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public override string ToString() => "SceneLoad " + Location + (IsDone ? Error is null ? " (done)" : " (failed)" : " (running)");
}
