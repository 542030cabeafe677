using System.Numerics;

public sealed partial class EffectMgr
{
    // The hit effect each target shows, by target node id and effect id, and the way back from its playing id.
    readonly Dictionary<long, int> mShownHitEffects = new();
    readonly Dictionary<int, long> mShownHitKeys = new();

    /// <summary>
    /// Restarts the hit effect of effectID that the target already shows (moved to position unless it follows the
    /// target) and answers true; true too while that play is still loading. False when the target shows none.
    /// </summary>
    public bool RestartHitEffect(int targetNodeID, int effectID, Vector3 position, bool follows)
    {
        if (!mShownHitEffects.TryGetValue(HitKey(targetNodeID, effectID), out int playingID)) return false;
        if (mPlayingEffectDict.TryGetValue(playingID, out var effect) && !effect.IsDestroy)
        {
            if (!follows) effect.Transform.Position = position;
            effect.Restart(EffectEmitter.Row(effectID)?.EndTime ?? 0f);
            return true;
        }
        if (mLoadingEffectPlayingID.Contains(playingID)) return true;
        ForgetHitEffect(playingID);
        return false;
    }

    /// <summary>Notes that the target now shows the hit effect of this playing id.</summary>
    public void NoteHitEffect(int targetNodeID, int effectID, int playingID)
    {
        long key = HitKey(targetNodeID, effectID);
        if (mShownHitEffects.Remove(key, out int old)) mShownHitKeys.Remove(old);
        mShownHitEffects[key] = playingID;
        mShownHitKeys[playingID] = key;
    }

    /// <summary>The play ended: its target shows that hit effect no more.</summary>
    void ForgetHitEffect(int playingID)
    {
        if (!mShownHitKeys.Remove(playingID, out long key)) return;
        if (mShownHitEffects.TryGetValue(key, out int shown) && shown == playingID) mShownHitEffects.Remove(key);
    }

    internal int ShownHitEffectCount => mShownHitEffects.Count;

    static long HitKey(int targetNodeID, int effectID) => ((long)targetNodeID << 32) | (uint)effectID;
}
