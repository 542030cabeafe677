using Nodes;

namespace RandomEvent;

/// <summary>
/// The stage's random events: counts the progress reports of each kind, uses an event up once its threshold is
/// reached, rolls its chance and carries out its result. The last of the battle managers.
/// </summary>
public sealed partial class RandomEventMgr : SingletonNode<RandomEventMgr>
{
    public const int FullRate = 10000;

    public int mStageID;

    /// <summary>Per kind, the events not yet used up: event id to threshold. A kind without events has no entry.</summary>
    public readonly Dictionary<RandomEventType, Dictionary<int, int>> mAllEvents = new();

    /// <summary>Events used up during the current report, removed at its end.</summary>
    public readonly Dictionary<RandomEventType, List<int>> mWaitRemoveEvents = new();

    /// <summary>The progress counter of each kind that has been set or added to.</summary>
    public readonly Dictionary<RandomEventType, int> mRecords = new();

    /// <summary>Event id to the scene warning animator shaking for its raid.</summary>
    public readonly Dictionary<int, Engine.Animator> raidWarnAnimDic = new();

    readonly Action mInit;
    readonly Action<RandomEventType, int, int> mDoEvent;

    public RandomEventMgr()
    {
        mInit = Init;
        mDoEvent = DoEvent;
    }

    public override void Ctor()
    {
        base.Ctor();
        EventMgr.Instance.AddListener(EventDefine.StageBegin, mInit);
        EventMgr.Instance.AddListener(EventDefine.DoRandomEvent, mDoEvent);
    }

    public override void Destroy()
    {
        EventMgr.Instance.RemoveListener(EventDefine.StageBegin, mInit);
        EventMgr.Instance.RemoveListener(EventDefine.DoRandomEvent, mDoEvent);
        if (ReferenceEquals(Instance, this)) base.Destroy();
    }

    /// <summary>Loads the stage's events, in the order of its list.</summary>
    public void Init()
    {
        mStageID = BattleLogic.Instance?.mStageID ?? 0;
        var ids = CfgReader.CfgStageMotif is null ? null : CfgReader.GetStageMotif_EventIDs(mStageID);
        if (ids is null || CfgReader.CfgStageRandomEvent is null) return;
        for (int i = 0; i < ids.Count; i++)
        {
            if (CfgReader.GetStageRandomEventData(ids[i]) is not { } row) continue;
            AddEvent(row.Type, ids[i], row.Value);
        }
    }

    void AddEvent(RandomEventType type, int eventID, int value)
    {
        if (!mAllEvents.TryGetValue(type, out var events)) mAllEvents[type] = events = new Dictionary<int, int>();
        events[eventID] = value;
    }

    /// <summary>A progress report: sets or adds to the kind's counter, then uses up every event whose test passes.</summary>
    public void DoEvent(RandomEventType type, int setCount, int doCount)
    {
        if (!mAllEvents.TryGetValue(type, out var events)) return;
        if (setCount > 0) mRecords[type] = setCount;
        else if (doCount > 0) mRecords[type] = mRecords.GetValueOrDefault(type) + doCount;
        switch (type)
        {
            case RandomEventType.TOWER_ALL_DESTROY:
                if (IsCrystalAlone())
                {
                    foreach (int eventID in events.Keys) FinishEvent(type, eventID);
                }
                break;
            case RandomEventType.CRYSTAL_HP:
                FinishBelow(type, events, HealthPercent(Crystal()));
                break;
            case RandomEventType.PLAYER_HP:
                FinishBelow(type, events, HealthPercent(CharacterMgr.MainPlayer));
                break;
            default:
                int counter = mRecords.GetValueOrDefault(type);
                foreach (var (eventID, value) in events)
                {
                    if (counter >= value) FinishEvent(type, eventID);
                }
                break;
        }
        RemoveFinishedEvent();
    }

    void FinishBelow(RandomEventType type, Dictionary<int, int> events, float percent)
    {
        if (float.IsNaN(percent)) return;
        foreach (var (eventID, value) in events)
        {
            if (value > percent) FinishEvent(type, eventID);
        }
    }

    /// <summary>Current over maximum health x 100; NaN without the character or a maximum.</summary>
    static float HealthPercent(ICharacter? character)
    {
        if (character?.Attr is not { } attr) return float.NaN;
        float max = attr[AttrHash.HPMax];
        return max > 0f ? attr[AttrHash.HPCur] / max * 100f : float.NaN;
    }

    static Tower? Crystal()
    {
        if (CharacterMgr.Instance is not { } registry) return null;
        var towers = registry.GetAllTowersList();
        for (int i = 0; i < towers.Count; i++)
        {
            if (towers[i].IsCrystal) return towers[i];
        }
        return null;
    }

    /// <summary>Exactly one living tower is left and it is the crystal; a dying tower still listed does not count.</summary>
    static bool IsCrystalAlone()
    {
        if (CharacterMgr.Instance is not { } registry) return false;
        var towers = registry.GetAllTowersList();
        Tower? alone = null;
        for (int i = 0; i < towers.Count; i++)
        {
            if (towers[i].IsDead) continue;
            if (alone is not null) return false;
            alone = towers[i];
        }
        return alone is { IsCrystal: true };
    }

    /// <summary>Uses the event up and rolls its chance; the event is used up whether or not the roll succeeds.</summary>
    public void FinishEvent(RandomEventType type, int eventID)
    {
        if (mAllEvents.TryGetValue(type, out var events) && events.ContainsKey(eventID))
        {
            if (!mWaitRemoveEvents.TryGetValue(type, out var list)) mWaitRemoveEvents[type] = list = new List<int>();
            list.Add(eventID);
        }
        int r = PureAPI.GetRandom(1, FullRate + 1);
        int rate = CfgReader.CfgStageRandomEvent is null ? 0 : CfgReader.GetStageRandomEvent_Rate(eventID);
        if (rate >= r) TodoResult(eventID);
    }

    public void RemoveFinishedEvent()
    {
        if (mWaitRemoveEvents.Count == 0) return;
        foreach (var (type, list) in mWaitRemoveEvents)
        {
            if (!mAllEvents.TryGetValue(type, out var events)) continue;
            for (int i = 0; i < list.Count; i++) events.Remove(list[i]);
            if (events.Count == 0) mAllEvents.Remove(type);
        }
        mWaitRemoveEvents.Clear();
    }

    /// <summary>Writes the remaining events (id to threshold) and every counter (kind as int to count).</summary>
    public void SaveToData(BattleRevertData data)
    {
        data.randomEvent.Clear();
        foreach (var events in mAllEvents.Values)
        {
            foreach (var (eventID, value) in events) data.randomEvent[eventID] = value;
        }
        data.randomEventRecord.Clear();
        foreach (var (type, count) in mRecords) data.randomEventRecord[(int)type] = count;
    }

    /// <summary>Replaces the events and counters with saved ones; an id without its row is skipped.</summary>
    public void LoadFromData(BattleRevertData data)
    {
        mWaitRemoveEvents.Clear();
        mAllEvents.Clear();
        foreach (var (eventID, value) in data.randomEvent)
        {
            if (CfgReader.CfgStageRandomEvent is null || CfgReader.GetStageRandomEventData(eventID) is not { } row) continue;
            AddEvent(row.Type, eventID, value);
        }
        mRecords.Clear();
        foreach (var (type, count) in data.randomEventRecord) mRecords[(RandomEventType)type] = count;
    }
}
