/*
 * Keeps at most one effect playing for the holder. CreateEffect does the work for entry, for the
 * view-ready callback and for argument changes: it stops the current effect, then either starts a
 * new one or subscribes to wait for the view. OnExit stops the effect, and OnReset drops a pending
 * subscription and clears the state for reuse.
 */
using System.Numerics;
using Engine;

namespace Buffs;

/// <summary>
/// Plays an effect on the holder while the buff runs; a holder whose view is still loading gets it when the view
/// becomes ready.
/// </summary>
public sealed class PlayEffect : IBuffAction, IUpdateBuffArgs
{
    int mEffectID;
    float mEffectScale = 1f;
    PlayEffectData data;
    bool mIsCanCallback;
    /// <summary>
    /// True while mCreateEffect is registered on the holder's view-ready callback; it prevents a
    /// second registration and tells OnReset whether there is one to remove.
    /// </summary>
    bool mIsAddCallback;
    bool mIsIgnoreParentRotate;

    /// <summary>Made once per action object, so subscribing and unsubscribing use the same delegate.</summary>
    readonly Action mCreateEffect;

    public PlayEffect() => mCreateEffect = CreateEffect;

    /// <summary>The playing id of the effect this action started; 0 when none plays.</summary>
    public int PlayingID => data.playingID;

    protected override bool OnAdded()
    {
        if (!BuffArgs.TryInt(Arg1, out mEffectID)) return false;
        if (!TryScale(Arg2, out mEffectScale)) return false;
        // The third argument is optional. When present it must be an integer, and only 1 turns the
        // flag on; nothing here turns it off, so OnReset has to.
        if (!string.IsNullOrEmpty(Arg3))
        {
            if (!BuffArgs.TryInt(Arg3, out int ignore)) return false;
            if (ignore == 1) mIsIgnoreParentRotate = true;
        }
        mIsCanCallback = true;
        mIsAddCallback = false;
        return true;
    }

    protected override void OnEnter() => CreateEffect();

    protected override void OnExit() => StopPlaying();

    protected override void OnReset()
    {
        // Needs the holder's id, which is why Buff.Reset resets its actions before it clears the
        // role ids.
        if (mIsAddCallback && GetHolderCharacter() is { } holder)
            holder.onViewReadyCallback.RemoveListener(mCreateEffect);
        mIsIgnoreParentRotate = false;
        mIsCanCallback = false;
        mIsAddCallback = false;
        data = default;
    }

    void CreateEffect()
    {
        if (mIsAddCallback && !mIsCanCallback) return;
        // Stopping first lets repeated calls replace the effect instead of stacking copies. It
        // also happens when the new id has no row, which leaves nothing playing.
        StopPlaying();
        if (EffectEmitter.Row(mEffectID) is null) return;
        if (GetHolderCharacter() is not { } holder) return;
        if (holder.IsViewObjReady && holder.sceneObject is not null)
        {
            // The view is ready, so the wait is over; unsubscribing keeps a later ready event from
            // restarting the effect.
            if (mIsAddCallback)
            {
                mIsAddCallback = false;
                holder.onViewReadyCallback.RemoveListener(mCreateEffect);
            }
            data = EffectEmitter.PlayEffect(mEffectID, holder.NodeID, holder, Vector3.Zero, mEffectScale, null, null, 0, null,
                mIsIgnoreParentRotate, false, null);
        }
        else if (!mIsAddCallback)
        {
            // Registered once however often CreateEffect runs before the view is ready. The id and
            // scale are read when the callback fires, so changes made while waiting are used.
            holder.onViewReadyCallback.AddListener(mCreateEffect, -1, false);
            mIsAddCallback = true;
        }
    }

    void StopPlaying()
    {
        if (data.playingID > 0) EffectEmitter.StopEffect(data.playingID, false, 0);
        // Cleared so a second stop does nothing and PlayingID reports 0.
        data.playingID = 0;
    }

    public bool UpdateArgs(int argIndex, string newArg, bool isInitUpdate)
    {
        // Indexes count from 1 like the Arg names: 1 is the effect id, 2 the scale. Any other
        // index changes neither value but still reaches the restart below.
        if (argIndex == 2)
        {
            mEffectScale = 1f;
            if (!TryScale(newArg, out float scale))
            {
                // A bad value falls back to Arg2, not to the scale in use before the call, and
                // returns before the restart, so the playing effect is left as it is.
                TryScale(Arg2, out mEffectScale);
                Log.Error("Error:PlayEffect UpdateArgs params index:" + argIndex + " value:" + newArg);
                return false;
            }
            mEffectScale = scale;
        }
        else if (argIndex == 1)
        {
            if (!BuffArgs.TryInt(newArg, out int id))
            {
                BuffArgs.TryInt(Arg1, out mEffectID);
                Log.Error("Error:PlayEffect UpdateArgs params index:" + argIndex + " value:" + newArg);
                return false;
            }
            mEffectID = id;
        }
        // An initial update only stores the value; a later one restarts the effect so that the
        // change shows.
        if (!isInitUpdate) CreateEffect();
        return true;
    }

    public bool UpdateArgs(int argIndex, float argRatio, bool isInitUpdate) => false;

    /// <summary>Empty text is scale 1; anything else must be a number.</summary>
    static bool TryScale(string? text, out float scale)
    {
        if (string.IsNullOrEmpty(text))
        {
            scale = 1f;
            return true;
        }
        return BuffArgs.TryFloat(text, out scale);
    }
}
