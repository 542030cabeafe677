namespace Game.Tests.Core;

/// <summary>What the probe nodes were told, in order, as "name.Event".</summary>
internal sealed class Journal
{
    readonly List<string> _entries = new();

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string entry) => _entries.Add(entry);

    /// <summary>The names of the nodes that got the event, in order.</summary>
    public string[] Of(string evt) => _entries.Where(e => e.EndsWith("." + evt, StringComparison.Ordinal))
        .Select(e => e[..^(evt.Length + 1)]).ToArray();

    public void Clear() => _entries.Clear();
}
