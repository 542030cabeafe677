namespace Engine.Tests;

/// <summary>What the probes saw, in order. Tests run one at a time, so one shared journal is enough.</summary>
internal static class Journal
{
    public static readonly List<string> Entries = new();

    public static void Write(string entry) => Entries.Add(entry);

    public static void Clear() => Entries.Clear();

    /// <summary>The entries that start with prefix, in order.</summary>
    public static string[] Only(string prefix) => Entries.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
}

/// <summary>A component that writes its hooks (all but FixedUpdate) to the journal as "label.Hook" and can run an action in Update.</summary>
internal class Probe : Component
{
    string? _label;

    public string Label
    {
        get => _label ?? SceneObject.Name;
        set => _label = value;
    }

    public Action<Probe>? OnUpdateDo;

    void Write(string hook) => Journal.Write(Label + "." + hook);

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void Update()
    {
        Write("Update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void LateUpdate() => Write("LateUpdate");


    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Write("OnApplicationPause(" + paused + ")");
    protected override void OnApplicationQuit() => Write("OnApplicationQuit");
}

/// <summary>A probe that also writes its fixed steps.</summary>
internal class FixedProbe : Probe
{
    protected override void FixedUpdate() => Journal.Write(Label + ".FixedUpdate");
}

/// <summary>A second probe type, for lookups by type.</summary>
internal sealed class OtherProbe : Probe
{
}

internal interface IMarker
{
}

internal sealed class MarkedComponent : Component, IMarker
{
}

/// <summary>A component without frame hooks.</summary>
internal sealed class Plain : Component
{
}
