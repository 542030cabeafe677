/*
 * Keeps a list of plays per caster, sorted from high to low priority, with the shown one at index
 * 0. PlayOnlyEffect inserts and, when the new entry comes first, swaps the shown effect;
 * StopOnlyEffect removes and brings back the entry that moves up. Starting and stopping instances
 * is left to PlayEffect and StopEffect, under the playing id stored in each record.
 */
using Engine;

public sealed partial class EffectMgr
{
    /// <summary>Pushes a play on its caster's priority stack; only the top entry is shown.</summary>
    public void PlayOnlyEffect(int priority, PlayEffectData playEffectData, Transform? parent, Action<Effect>? successCallback)
    {
        if (priority <= 0)
        {
            Log.Error("PlayOnlyEffect priority is : " + priority);
            return;
        }
        int caster = playEffectData.casterEntityID;
        if (caster <= 0)
        {
            Log.Error("PlayOnlyEffect casterEntityID is : " + caster);
            return;
        }
        var entry = new OnlyEffect { playEffectData = playEffectData, parent = parent, priority = priority };
        if (mOnlyEffectPlayingID.TryGetValue(caster, out var stack) && stack.Count > 0)
        {
            // The new entry goes before the first one of equal or lower priority, so among equals
            // the latest wins: 3 pushed on 5, 3, 1 lands at index 1 and stays hidden, while 5
            // lands at 0 and is shown.
            int at = stack.Count;
            for (int i = 0; i < stack.Count; i++)
            {
                if (stack[i].priority <= priority)
                {
                    at = i;
                    break;
                }
            }
            stack.Insert(at, entry);
            if (at != 0) return;
            // After the insert the former top sits at index 1; only its instance is stopped, its
            // entry stays for later.
            StopEffect(stack[1].playEffectData.playingID);
            PlayEffect(playEffectData, parent, successCallback);
            return;
        }
        if (stack is null)
        {
            stack = new List<OnlyEffect>();
            mOnlyEffectPlayingID[caster] = stack;
        }
        stack.Add(entry);
        PlayEffect(playEffectData, parent, successCallback);
    }

    /// <summary>Stops a stacked play; when it was the top, the next entry is shown again under its own playing id.</summary>
    public void StopOnlyEffect(int PlayingID, int casterEntityID)
    {
        if (casterEntityID <= 0)
        {
            Log.Error("StopOnlyEffect casterEntityID is : " + casterEntityID);
            return;
        }
        if (!mOnlyEffectPlayingID.TryGetValue(casterEntityID, out var stack))
        {
            Log.Error("OnlyEffectPlayingID is not exist casterEntityID: " + casterEntityID);
            return;
        }
        StopEffect(PlayingID);
        int index = stack.FindIndex(e => e.playEffectData.playingID == PlayingID);
        if (index >= 0) stack.RemoveAt(index);
        if (stack.Count == 0)
        {
            mOnlyEffectPlayingID.Remove(casterEntityID);
            return;
        }
        // An index of -1 (id not stacked) or above 0 leaves the shown effect as it is.
        if (index == 0) PlayEffect(stack[0].playEffectData, stack[0].parent, null);
    }

    internal int OnlyStackCount(int casterEntityID) => mOnlyEffectPlayingID.TryGetValue(casterEntityID, out var s) ? s.Count : 0;
}
