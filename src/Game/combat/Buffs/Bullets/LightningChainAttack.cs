/*
 * Runs lightning chains for a buff's holder, several at once if the arguments ask for rounds. Each
 * chain is one index into three parallel lists: its current bullet, its remaining pause and the
 * targets it has hit. UpdateLogic starts chains and fires the next hop of each idle one,
 * OnBulletDead frees a chain for another hop, and OnExit unsubscribes from live bullets and drops
 * the lists.
 */
using System.Numerics;
using Bullets;
using Engine;

namespace Buffs;

/// <summary>
/// Chains that hop from the holder's nearest opponent to that target's nearest teammate, one locked bullet per hop,
/// with a chance per hop, a longest hop on the ground plane, a hop count and a pause after each hop's bullet is gone.
/// </summary>
public sealed class LightningChainAttack : IBuffAction, IUpdateLogic
{
    public const string BulletNotMadeMessage = "LightningChainAttack chain bullet not created: ";

    int mBulletID;
    int mAttackCount;
    float mDisFar;
    float mChainRatio;
    int mChainDelayFrame;
    /// <summary>
    /// Per chain: 0 when the next hop may be fired, -1 from choosing a target until its bullet is
    /// made, else the node id of the bullet in flight.
    /// </summary>
    List<int>? mBulletList;
    List<int>? mChainDelayCntList;
    /// <summary>
    /// Node ids hit per chain, padded with 0 once a chain ends. Chains stay listed until OnExit, so
    /// the count is also the number of rounds started.
    /// </summary>
    List<List<int>>? mAttackList;
    int updateCnt = -1;
    int mRound = 1;
    int mRoundIntervalFrame = 1;
    bool mIsChainIme = true;
    bool mIsCenterPos;
    ICharacter? holder;

    readonly Stack<List<int>> mFreeHitLists = new();
    readonly IActor.OnActorEventDelegate mOnBulletDead;

    public LightningChainAttack()
    {
        mOnBulletDead = OnBulletDead;
    }

    protected override bool OnAdded()
    {
        if (!BuffArgs.TryInt(Arg1, out mBulletID)) return false;
        // The format is chance|pause|distance|hops|immediate. For example 0.5|10|8|4|1 means a 50
        // percent chance per hop, 10 steps of pause, 8 units of reach, 4 hops and no wait before
        // the first.
        var items = Arg2?.Split('|');
        if (items is null || items.Length < 5) return false;
        if (!BuffArgs.TryFloat(items[0], out mChainRatio) || !BuffArgs.TryInt(items[1], out mChainDelayFrame)
            || !BuffArgs.TryFloat(items[2], out mDisFar) || !BuffArgs.TryInt(items[3], out mAttackCount))
            return false;
        if (BuffArgs.TryInt(items[4], out int ime)) mIsChainIme = ime == 1;
        mRound = 1;
        mRoundIntervalFrame = 1;
        if (!string.IsNullOrEmpty(Arg3))
        {
            var rounds = Arg3.Split('|');
            // The format is rounds|interval, where -1 means no limit on rounds or a new chain
            // every step. An interval of 0 is refused because UpdateLogic divides by it.
            if (rounds.Length < 2 || !BuffArgs.TryInt(rounds[0], out mRound) || !BuffArgs.TryInt(rounds[1], out mRoundIntervalFrame)
                || mRoundIntervalFrame == 0)
                return false;
        }
        mIsCenterPos = false;
        if (!string.IsNullOrEmpty(Arg4))
        {
            if (!BuffArgs.TryInt(Arg4, out int center)) return false;
            mIsCenterPos = center == 1;
        }
        return true;
    }

    protected override void OnEnter()
    {
        holder = GetHolderCharacter();
        mBulletList = [];
        mChainDelayCntList = [];
        mAttackList = [];
        // Starting at -1 makes the first step count as 0, which every interval divides, so the
        // first chain starts at once.
        updateCnt = -1;
    }

    public void UpdateLogic(float deltaTime)
    {
        if (holder is null || mBulletList is null || mChainDelayCntList is null || mAttackList is null) return;
        updateCnt++;
        // With 3 rounds and an interval of 30, chains start when updateCnt is 0, 30 and 60.
        if ((mRoundIntervalFrame == -1 || updateCnt % mRoundIntervalFrame == 0) && (mRound == -1 || mAttackList.Count < mRound))
        {
            mBulletList.Add(0);
            mChainDelayCntList.Add(mIsChainIme ? 0 : mChainDelayFrame);
            mAttackList.Add(mFreeHitLists.TryPop(out var free) ? free : new List<int>());
        }
        for (int i = 0; i < mAttackList.Count; i++)
        {
            // A pause of 2 skips two steps and lets the hop go on the third.
            if (mChainDelayCntList[i] >= 1)
            {
                mChainDelayCntList[i]--;
                continue;
            }
            var hits = mAttackList[i];
            if (mBulletList[i] != 0 || hits.Count >= mAttackCount) continue;
            int r = PureAPI.GetRandom(0, 100);
            // A chance of 0.25 passes for rolls of 0 to 24. The last hit is looked up again by id
            // because that character may be gone; the hop then starts from the holder.
            var previous = hits.Count > 0 ? PreviousTarget(hits[^1]) : null;
            var target = mChainRatio * 100f > r ? NextTarget(hits, previous) : null;
            // A failed roll or an empty search ends the chain for good: filling the hits with 0 up
            // to the maximum makes the count test above skip it in later steps.
            if (target is null)
            {
                while (hits.Count < mAttackCount) hits.Add(0);
                continue;
            }
            hits.Add(target.NodeID);
            mBulletList[i] = -1;
            ITransform source = previous ?? holder;
            var bullet = BulletMgr.Instance?.CreateBullet(holder.NodeID, source, mBulletID);
            if (bullet is null)
            {
                Log.Warning(BulletNotMadeMessage + mBulletID);
                continue;
            }
            bullet.onDead += mOnBulletDead;
            bullet.SingleLockTargetNodeID = target.NodeID;
            // OnBulletDead finds the chain by this id, so it must be the id the death event will
            // carry.
            mBulletList[i] = bullet.NodeID;
        }
    }

    /// <summary>The character of the last hit, unless gone or a hidden, paused enemy.</summary>
    static ICharacter? PreviousTarget(int nodeID)
    {
        var character = CharacterMgr.Instance?.GetCharacter(nodeID);
        if (character is null || character is Enemy { mIsHideAndPause: true }) return null;
        return character;
    }

    /// <summary>The nearest unhit candidate on the ground plane within the longest hop; the first listed wins a tie.</summary>
    ICharacter? NextTarget(List<int> hits, ICharacter? previous)
    {
        if (CharacterMgr.Instance is not { } mgr || holder is null) return null;
        var from = previous ?? holder;
        // The first hop searches the camp opposed to the holder; later hops stay within the camp
        // of the last target.
        int camp = previous is null ? CampHelper.GetNot(holder.CampType) : previous.CampType;
        var all = mgr.GetAllCharacters();
        ICharacter? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            var candidate = all[i];
            // A character is hit at most once per chain, though another chain may still choose it.
            if (!CharacterSearcher.CanBeSearch(from, candidate, camp) || hits.Contains(candidate.NodeID)) continue;
            var d = new Vector2(candidate.Position.X - from.Position.X, candidate.Position.Z - from.Position.Z).Length();
            if (d > mDisFar || d >= bestDistance) continue;
            best = candidate;
            bestDistance = d;
        }
        return best;
    }

    void OnBulletDead(int entityID)
    {
        if (BulletMgr.Instance?.GetBullet(entityID) is { } bullet) bullet.onDead -= mOnBulletDead;
        if (mBulletList is null || mChainDelayCntList is null) return;
        int index = mBulletList.IndexOf(entityID);
        // Not found means that no current chain is waiting for this bullet.
        if (index < 0) return;
        mBulletList[index] = 0;
        mChainDelayCntList[index] = mChainDelayFrame;
    }

    protected override void OnExit()
    {
        if (mBulletList is not null)
        {
            for (int i = 0; i < mBulletList.Count; i++)
            {
                // Skips the two markers 0 and -1; other values, negative ones included, are looked
                // up as node ids.
                if (mBulletList[i] > 0 || mBulletList[i] < -1)
                {
                    if (BulletMgr.Instance?.GetBullet(mBulletList[i]) is { } bullet) bullet.onDead -= mOnBulletDead;
                }
            }
        }
        if (mAttackList is not null)
        {
            foreach (var hits in mAttackList)
            {
                // Emptied hit lists stay with this action, so its next chains reuse them.
                hits.Clear();
                mFreeHitLists.Push(hits);
            }
        }
        mBulletList = null;
        mChainDelayCntList = null;
        mAttackList = null;
        holder = null;
        updateCnt = -1;
    }

    protected override void OnReset()
    {
    }

    internal IReadOnlyList<List<int>>? Chains => mAttackList;

    internal bool IsCenterPos => mIsCenterPos;
}
