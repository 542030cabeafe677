/*
 * Stands in for real scene controllers so that tests can check which hooks the scene manager calls
 * and in what order. Controllers given the same list write one common sequence, and their labels
 * tell them apart.
 */
namespace Game.Tests.SceneFlow;

/// <summary>A controller that writes each hook it receives into a shared journal as "label.Hook".</summary>
internal sealed class JournalSceneCtl(string label, List<string> journal) : ISceneCtl
{
    public override bool IsAutoCloseLoading { get; set; }

    public override string SceneName { get; set; } = string.Empty;

    /// <summary>
    /// Set by SceneBegin; tests run frames until it turns true.
    /// </summary>
    public bool Begun { get; private set; }

    public int Updates { get; private set; }

    public override void AddListener() => journal.Add(label + ".AddListener");

    public override void LoadBegin() => journal.Add(label + ".LoadBegin");

    public override void LoadComplete() => journal.Add(label + ".LoadComplete");

    public override void RemoveListener() => journal.Add(label + ".RemoveListener");

    public override void SceneBegin()
    {
        Begun = true;
        journal.Add(label + ".SceneBegin");
    }

    public override void SceneEnd() => journal.Add(label + ".SceneEnd");

    public override void Update(float deltaTime)
    {
        // Only the first call is written, so the journal does not depend on how many frames a test
        // runs.
        if (Updates++ == 0) journal.Add(label + ".Update");
    }
}

/// <summary>Another controller type, for the typed lookup.</summary>
internal sealed class OtherSceneCtl : ISceneCtl
{
    public override bool IsAutoCloseLoading { get; set; }

    public override string SceneName { get; set; } = string.Empty;
}
