/*
 * Supplies the objects that driver and application tests attach. Both types write the calls they
 * receive to a journal passed in by the test, so several objects can share one and show their
 * order.
 */
namespace Orvel.Tests;

/// <summary>An object that records every driver call it receives.</summary>
public sealed class Recorder(string name, List<string> journal)
    : IMonoStart, IMonoDestroy, IMonoUpdate, IMonoLateUpdate, IMonoFixedUpdate
{
    public Action? OnUpdate { get; set; }

    public void OnMonoStart() => journal.Add(name + ".start");

    public void OnMonoDestroy() => journal.Add(name + ".destroy");

    /// <summary>
    /// The entry is written before OnUpdate runs, so a callback that throws still leaves its trace.
    /// </summary>
    public void OnMonoUpdate()
    {
        journal.Add(name + ".update");
        OnUpdate?.Invoke();
    }

    public void OnMonoLateUpdate() => journal.Add(name + ".late");

    public void OnMonoFixedUpdate() => journal.Add(name + ".fixed");

    public override string ToString() => name;
}

public sealed class UpdateOnly(List<string> journal) : IMonoUpdate
{
    public void OnMonoUpdate() => journal.Add("updated");
}
