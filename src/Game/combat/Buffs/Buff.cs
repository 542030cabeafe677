/*
 * Runs one buff from Init to Reset. Init copies the row, fills the layer timers, fetches the
 * actions and enters them; UpdateLogic then advances the timers and ticks the actions, and asks
 * the manager to remove the buff once no layer is left. Exit ends the actions, and Reset returns
 * them to the pool and clears the object for its next Init. The holder's death also leads to
 * removal unless the row keeps the buff.
 */
using Engine;

namespace Buffs;

public delegate void OnBuffLayerChange(Buff buff);

/// <summary>
/// One live buff: the node ids of its roles, the part of its Buff row it needs, its actions and one countdown per
/// layer (index 0 the oldest, the last the top layer). Pooled by the manager.
/// </summary>
public sealed partial class Buff
{
    int mTopCasterNodeID;
    public int SourceNodeID;
    public int CasterNodeID;
    public int HolderNodeID;
    public int BuffConfigID;
    public int BuffID;

    /// <summary>The actions in row order, invalid ones included.</summary>
    public readonly List<IBuffAction> BuffActions = new(16);

    /// <summary>The valid actions that tick with the buff, in row order.</summary>
    readonly List<IBuffAction> mUpdateLogicCache = new(16);

    public bool IsDestroy;

    /// <summary>Seconds per layer; 0 or below: the layers never run out.</summary>
    public float Duration;

    public float CurPassTime;
    public int BuffAddType;
    public int MaxLayer;
    public bool IsGood;
    public string? BuffTag;
    public bool IsDeadKeep;
    public bool IsLocal;

    public readonly List<float> Timers = new(4);

    public event OnBuffLayerChange? onBuffLayerChange;

    bool mIsReset;
    /// <summary>
    /// Kept in a field so subscribing and unsubscribing pass the same delegate and pooled reuse
    /// creates no new one.
    /// </summary>
    readonly IActor.OnActorEventDelegate mOnHolderDead;

    public Buff()
    {
        mOnHolderDead = OnHolderDead;
    }

    public bool IsStart { get; private set; }

    public bool IsEnd { get; private set; }

    /// <summary>The requested top owner when above 0, else the caster.</summary>
    public int TopCasterNodeID => mTopCasterNodeID > 0 ? mTopCasterNodeID : CasterNodeID;

    public int CurLayer => Timers.Count;

    public BuffMgr? BuffMgr => BuffMgr.Instance;

    public void Init(int buffConfigID, int buffID, bool isLocal, int topCasterNodeID, int sourceNodeID, int casterNodeID,
        int holderNodeID, float passTime, List<int>? timers, float timerRatio)
    {
        // Reopens the guard in Reset; without this a reused buff would skip its next cleanup.
        mIsReset = false;
        BuffConfigID = buffConfigID;
        BuffID = buffID;
        mTopCasterNodeID = topCasterNodeID;
        SourceNodeID = sourceNodeID;
        CasterNodeID = casterNodeID;
        HolderNodeID = holderNodeID;
        CurPassTime = passTime;
        IsLocal = isLocal;

        // Subscribed before the actions enter, so a death caused by an entering action is already
        // heard.
        if (GetActor(holderNodeID) is { } holder) holder.onDead += mOnHolderDead;

        IsStart = false;
        IsEnd = false;
        var row = CfgReader.GetBuffData(buffConfigID);
        // A missing row gives defaults, including a Duration of 0 and a MaxLayer of 0, so the
        // fields never keep values from the previous use.
        BuffAddType = (int)(row?.AddType ?? default);
        Duration = row?.Duration ?? 0f;
        MaxLayer = row?.MaxLayer ?? 0;
        IsGood = row?.IsGood ?? false;
        BuffTag = row?.Tag;
        IsDeadKeep = row?.IsDeadKeep ?? false;

        Timers.Clear();
        // Given timers rebuild existing layers, each scaled: 30 at ratio 0.5 becomes 15. An empty
        // list leaves no layer, so the first update asks for removal. Null means a new buff with
        // one full layer.
        if (timers is not null)
        {
            for (int i = 0; i < timers.Count; i++) Timers.Add(timers[i] * timerRatio);
        }
        else
        {
            Timers.Add(Duration);
        }

        var actionIDs = row?.BuffActions;
        // Returns before Enter, so IsStart stays false and both UpdateLogic and Exit do nothing
        // for this buff.
        if (actionIDs is null)
        {
            Log.Error("BuffID error: " + buffConfigID);
            return;
        }
        // All actions are added before any enters, so an entering action can already find the
        // others in BuffActions.
        for (int i = 0; i < actionIDs.Count; i++) AddAction(actionIDs[i]);
        Enter();
    }

    void AddAction(int actionID)
    {
        string className = BuffActionClassNames.Of(CfgReader.GetBuffAction_ClassName(actionID));
        var action = BuffMgr?.GetBuffAction(className);
        if (action is null)
        {
            // Only this action is skipped; the remaining ids are still added.
            Log.Error("BuffAction is null: " + className + ", BuffID: " + BuffConfigID + ", BuffActionID: " + actionID);
            return;
        }
        // FullName is the key under which BuffActionPool files the action when it is recycled, so
        // it has to match the name used to fetch it.
        action.FullName = className;
        action.Init(this, actionID);
        BuffActions.Add(action);
        // Added comes after Init, which gives the action its buff and id. Only an action that
        // reports itself valid is ticked.
        if (action.Added() && action is IUpdateLogic) mUpdateLogicCache.Add(action);
    }

    public void Enter()
    {
        // IsStart is set before the loop, so a nested call cannot enter the actions twice.
        if (IsStart || IsEnd) return;
        IsStart = true;
        for (int i = 0; i < BuffActions.Count; i++) BuffActions[i].Enter();
    }

    public void Exit()
    {
        if (!IsStart || IsEnd) return;
        for (int i = 0; i < BuffActions.Count; i++) BuffActions[i].Exit();
        IsStart = false;
        IsEnd = true;
        // Comes last so that layer listeners, called if any layer was left, already see IsEnd as
        // true.
        ClearTimers();
    }

    /// <summary>One logic step: time, countdown by add type, the ticking actions, then expiry.</summary>
    public void UpdateLogic(float deltaTime)
    {
        if (!IsStart || IsEnd) return;
        CurPassTime += deltaTime;
        // Countdown runs before the actions and expiry after them, so actions still tick on the
        // step that uses up the last layer: with Duration 1 and steps of 0.5, the second step
        // reaches 0, ticks, then expires.
        CountDown(deltaTime);

        int count = mUpdateLogicCache.Count;
        // The saved count keeps actions added during the loop out of this step, and the second
        // test stops the loop if a tick causes Reset to empty the list.
        for (int i = 0; i < count && i < mUpdateLogicCache.Count; i++)
        {
            var action = mUpdateLogicCache[i];
            if (action.IsEnd) continue;
            ((IUpdateLogic)action).UpdateLogic(deltaTime);
        }

        // In online mode only a local buff drops its run-out layers here; for others the timers
        // stop at 0 and the layers stay until something else removes them.
        if (Timers.Count > 0 && (!Game.IsOnlineMode || IsLocal)) Expire();
        if (Timers.Count == 0) BuffMgr?.RemoveBuff(this);
    }

    public void OnHolderDead(int nodeID)
    {
        if (nodeID == HolderNodeID)
        {
            // Kept after death: the subscription stays and the timers go on deciding when the buff
            // ends.
            if (CfgReader.GetBuff_IsDeadKeep(BuffConfigID)) return;
            BuffMgr?.RemoveBuff(this);
            return;
        }
        Log.Error(string.Format("BuffID: {0}, HolderNodeID: {1}, nodeID: {2}", BuffID, HolderNodeID, nodeID));
    }

    /// <summary>Resets and pools the actions, drops the death subscription and clears the roles.</summary>
    public void Reset()
    {
        // A second Reset would recycle nothing twice only because of this guard and the cleared
        // list; the guard also keeps the unsubscribe and layer event from repeating.
        if (mIsReset) return;
        mIsReset = true;
        var pool = BuffMgr?.BuffActionPool;
        for (int i = 0; i < BuffActions.Count; i++)
        {
            var action = BuffActions[i];
            // Reset runs before recycling so the pool holds cleared actions, and while the role
            // ids are still set because actions such as PlayEffect look up the holder here.
            action.Reset();
            pool?.Recycle(action);
        }
        BuffActions.Clear();
        mUpdateLogicCache.Clear();
        // Must come before HolderNodeID is cleared, or the holder could not be found and would
        // keep calling this pooled buff.
        if (GetActor(HolderNodeID) is { } holder) holder.onDead -= mOnHolderDead;
        // Raises the layer event if layers remain, while the ids still tell listeners which buff
        // and holder it concerns.
        ClearTimers();
        CurPassTime = 0f;
        IsDestroy = false;
        mTopCasterNodeID = 0;
        SourceNodeID = 0;
        CasterNodeID = 0;
        HolderNodeID = 0;
        BuffConfigID = 0;
    }

    public IActor? GetActor(int nodeID) => Game.GetNode<IActor>(nodeID);

    public ICharacter? GetCharacter(int nodeID) => Game.GetNode<ICharacter>(nodeID);

    public void SendBuffActionArgMapToServer(int buffActionID, long[] argList)
    {
    }
}
