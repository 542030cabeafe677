using Engine;

namespace RandomEvent;

/// <summary>
/// An announced raid waiting for its delay: when its one-shot timer task fires, the group is queued with the
/// referee and the warning animator of its event stands still. One per raid result.
/// </summary>
public sealed class PendingRaid
{
    RandomEventMgr? mMgr;

    public int eventID;
    public int tempID;
    public Dictionary<AttrHash, float>? attrDic;
    public int count;
    public int delay;
    public uint timerID;

    PendingRaid()
    {
    }

    /// <summary>Starts the timer task in the referee's task list (so the stage end removes it); nothing without timers.</summary>
    public static PendingRaid? Start(RandomEventMgr mgr, int eventID, int tempID, Dictionary<AttrHash, float> attrDic, int count, int delay)
    {
        if (TimeTaskMgr.Instance is not { } timers)
        {
            Log.Error("RandomEventMgr: no timer manager, eventID:" + eventID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        var raid = new PendingRaid { mMgr = mgr, eventID = eventID, tempID = tempID, attrDic = attrDic, count = count, delay = delay };
        raid.timerID = timers.AddTimeTask((uint)Math.Max(0, delay) * 1000u, 0, raid.Arrive);
        BattleLogic.Instance?.spawnTaskIDs.Add(raid.timerID);
        return raid;
    }

    void Arrive()
    {
        BattleLogic.Instance?.AddEventEnemy(eventID, tempID, attrDic, count);
        TimeTaskMgr.Instance?.RemoveTimeTask(timerID);
        BattleLogic.Instance?.spawnTaskIDs.Remove(timerID);
        if (delay > 0) mMgr?.StopWarning(eventID);
        mMgr = null;
    }
}
