namespace Game.Tests.Core.Events;

/// <summary>A listener object that writes its calls, by name, to a shared journal.</summary>
internal sealed class Listener
{
    private readonly List<string> mJournal;

    public Listener(string name, List<string> journal)
    {
        Name = name;
        mJournal = journal;
    }

    public string Name { get; }

    /// <summary>Runs inside the call, after the journal entry.</summary>
    public Action? During;

    public void OnEvent()
    {
        mJournal.Add(Name);
        During?.Invoke();
    }

    public void OnValue(int value)
    {
        mJournal.Add(Name + ":" + value);
        During?.Invoke();
    }
}
