using Engine;

/// <summary>
/// An ordered list of listener callbacks of one signature. Removal only empties an entry; empty entries are
/// dropped when an outermost invoke starts or before an add, once at least as many entries are empty as the list
/// holds. Entries are reused through a per-event pool, so adding, removing and invoking allocate nothing in the
/// steady state. Not thread-safe: one thread uses an event.
/// </summary>
public abstract class BaseEvent
{
    /// <summary>One listener entry. An entry whose callback is null is empty (removed or used up).</summary>
    public sealed class EventData
    {
        /// <summary>-1: no limit. 0 or more: calls left before the entry empties (0 still allows one call).</summary>
        public int LeftCallCount;

        public Delegate? CallFunc;

        public void SetNull() => CallFunc = null;

        public bool IsNull() => CallFunc is null;

        public void ReduceLeftCallCount(int reduceCount)
        {
            if (LeftCallCount >= 1)
            {
                LeftCallCount -= reduceCount;
                if (LeftCallCount < 0)
                {
                    SetNull();
                    LeftCallCount = 0;
                }
            }
            else if (LeftCallCount == 0)
            {
                if (!IsNull()) SetNull();
            }
        }
    }

    /// <summary>Calls one entry's callback with a pass's arguments when it has the event's signature.</summary>
    protected interface ICaller
    {
        void Call(Delegate callFunc);
    }

    private readonly List<EventData> mListMethods = new();

    /// <summary>Entries emptied by RemoveListener since the last compaction.</summary>
    private int mRemovedCount;

    /// <summary>Entries emptied by their call limit since the last compaction.</summary>
    private int mUsedUpCount;

    private readonly Stack<EventData> mEventDataPool = new();

    /// <summary>Invoke passes of this event now running (nested invokes count each).</summary>
    private int mRunningPasses;

    /// <summary>Changes on every RemoveAllListener, so a running pass knows its list is gone.</summary>
    private int mListVersion;

    /// <summary>Entries in the list, empty ones included.</summary>
    public int Count => mListMethods.Count;

    /// <summary>Appends a listener. Without canRepeat, a callback equal to a live listener is refused with a log error.</summary>
    protected void AddListener(Delegate del, int callCount, bool canRepeat)
    {
        if (del is null) return;
        if (!canRepeat)
        {
            var list = mListMethods;
            for (int i = 0; i < list.Count; i++)
            {
                var callFunc = list[i].CallFunc;
                if (callFunc is not null && callFunc.Equals(del))
                {
                    Log.Error("Event is already exist: " + del.GetType().ToString());
                    return;
                }
            }
        }

        if (mRunningPasses == 0) ClearEvent();
        var entry = AllocateEventData();
        entry.CallFunc = del;
        entry.LeftCallCount = callCount >= 0 ? callCount : -1;
        mListMethods.Add(entry);
    }

    /// <summary>Empties every live entry whose callback equals del (same method on the same target).</summary>
    protected void RemoveListener(Delegate del)
    {
        if (del is null) return;
        var list = mListMethods;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.CallFunc is { } callFunc && callFunc.Equals(del))
            {
                entry.SetNull();
                mRemovedCount++;
            }
        }
    }

    /// <summary>Removes every entry; a pass running on this event stops at its next step.</summary>
    public void RemoveAllListener()
    {
        var list = mListMethods;
        for (int i = 0; i < list.Count; i++) RecoveryEventData(list[i]);
        list.Clear();
        mUsedUpCount = 0;
        mListVersion++;
    }

    /// <summary>Calls the live listeners that take no arguments.</summary>
    public void Invoke()
    {
        var caller = new NoArgumentCaller();
        RunPass(ref caller);
    }

    /// <summary>
    /// One invoke: the listeners present at the start, in order; one added during the pass waits for the next,
    /// one emptied before its turn is skipped. Every live entry visited counts one call down.
    /// </summary>
    protected void RunPass<TCaller>(ref TCaller caller) where TCaller : struct, ICaller
    {
        if (mRunningPasses == 0) ClearEvent();
        mRunningPasses++;
        try
        {
            var list = mListMethods;
            int version = mListVersion;
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                var entry = list[i];
                var callFunc = entry.CallFunc;
                if (callFunc is null) continue;
                caller.Call(callFunc);
                if (version != mListVersion) break;

                // An entry its own callback removed is already counted as removed.
                if (entry.IsNull()) continue;
                entry.ReduceLeftCallCount(1);
                if (entry.IsNull()) mUsedUpCount++;
            }
        }
        finally
        {
            mRunningPasses--;
        }
    }

    private EventData AllocateEventData() => mEventDataPool.Count > 0 ? mEventDataPool.Pop() : new EventData();

    private void RecoveryEventData(EventData eventData)
    {
        eventData.CallFunc = null;
        eventData.LeftCallCount = 0;
        mEventDataPool.Push(eventData);
    }

    /// <summary>Drops the empty entries, keeping the order of the rest, once they are at least as many as the list holds.</summary>
    private void ClearEvent()
    {
        var list = mListMethods;
        int n = list.Count;
        if (n == 0) return;
        if ((mRemovedCount + mUsedUpCount) / n < 1) return;
        for (int i = n - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (!entry.IsNull()) continue;
            RecoveryEventData(entry);
            list.RemoveAt(i);
        }
        mRemovedCount = 0;
        mUsedUpCount = 0;
    }

    private struct NoArgumentCaller : ICaller
    {
        public readonly void Call(Delegate callFunc)
        {
            if (callFunc is Action action) action();
        }
    }
}
