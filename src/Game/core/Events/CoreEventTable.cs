/// <summary>Events of one kind keyed by text, each made on first request.</summary>
public sealed class CoreEventTable<TEvent> where TEvent : BaseEvent, new()
{
    private Dictionary<string, TEvent>? mMapEvents;

    /// <summary>The event stored under type, made and stored when absent.</summary>
    public TEvent GetEvent(string type)
    {
        ArgumentNullException.ThrowIfNull(type);
        mMapEvents ??= new Dictionary<string, TEvent>(StringComparer.Ordinal);
        if (!mMapEvents.TryGetValue(type, out var ev))
        {
            ev = new TEvent();
            mMapEvents.Add(type, ev);
        }
        return ev;
    }

    /// <summary>Removes every listener of every event, then forgets the events.</summary>
    public void Clear()
    {
        if (mMapEvents is null) return;
        foreach (var ev in mMapEvents.Values) ev.RemoveAllListener();
        mMapEvents.Clear();
    }
}
