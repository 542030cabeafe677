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

    /// <summary>Starts the timer task on the referee's logic-time spawn timers (so the stage end removes it); nothing without a referee.</summary>
    public static PendingRaid? Start(RandomEventMgr mgr, int eventID, int tempID, Dictionary<AttrHash, float> attrDic, int count, int delay)
    {
        if (BattleLogic.Instance is not { } logic)
        {
            Log.Error("RandomEventMgr: no referee, eventID:" + eventID.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return null;
        }
        var raid = new PendingRaid { mMgr = mgr, eventID = eventID, tempID = tempID, attrDic = attrDic, count = count, delay = delay };
        raid.timerID = logic.spawnTimers.AddTimeTask((uint)Math.Max(0, delay) * 1000u, 0, raid.Arrive);
        logic.spawnTaskIDs.Add(raid.timerID);
        return raid;
    }

    void Arrive()
    {
        BattleLogic.Instance?.AddEventEnemy(eventID, tempID, attrDic, count);
        BattleLogic.Instance?.spawnTimers.RemoveTimeTask(timerID);
        BattleLogic.Instance?.spawnTaskIDs.Remove(timerID);
        if (delay > 0) mMgr?.StopWarning(eventID);
        mMgr = null;
    }
}
