/*
 * Carries a play from its record to a placed instance. PlayEffect lists the id as loading and asks
 * the pool, which answers through one of the request's two delegates. OnArrived fills in the
 * Effect, attaches and places it, registers it as playing and then runs the callbacks. A stop or
 * callback that comes before the instance does is kept under the playing id until the request
 * ends.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

public sealed partial class EffectMgr
{
    /// <summary>One requested instance on its way: the record, the parent and the success callback, with delegates made once per request object.</summary>
    sealed class PlayRequest
    {
        public readonly Action<SceneObject> Arrived;
        public readonly Action Failed;
        public EffectMgr? Owner;
        public PlayEffectData Data;
        public Transform? Parent;
        public bool HadParent;
        public Action<Effect>? Success;

        public PlayRequest()
        {
            // The delegates capture the request object and not a play, so they stay valid when it
            // is reused; once Release has cleared Owner they do nothing.
            Arrived = go => Owner?.OnArrived(this, go);
            Failed = () => Owner?.OnFailed(this);
        }
    }

    /// <summary>Asks the path's pool for an instance; the rest happens when it arrives.</summary>
    public void PlayEffect(PlayEffectData playEffectData, Transform? parent, Action<Effect>? successCallback)
    {
        if (string.IsNullOrEmpty(playEffectData.resPath))
        {
            Log.Error("EffectName is null!!!");
            return;
        }
        var request = mRequestPool.Allocate();
        request.Owner = this;
        request.Data = playEffectData;
        request.Parent = parent;
        // Lets OnArrived tell a play that never had a parent, which goes on in the world, from one
        // whose parent died while loading, which is dropped.
        request.HadParent = Engine.Object.Alive(parent);
        request.Success = successCallback;
        // Listed before Allocate, so that OnArrived or OnFailed finds the id to remove even if the
        // pool answers within the call.
        mLoadingEffectPlayingID.Add(playEffectData.playingID);
        GetPool(playEffectData.resPath).Allocate(playEffectData.position, playEffectData.rotate, request.Arrived, request.Failed);
    }

    void OnArrived(PlayRequest request, SceneObject go)
    {
        // Everything needed is copied out first, because Release clears the request and a callback
        // further down may start a play that takes it again.
        var data = request.Data;
        var parent = request.Parent;
        bool hadParent = request.HadParent;
        var success = request.Success;
        Release(request);
        int id = data.playingID;
        mLoadingEffectPlayingID.Remove(id);

        if (hadParent && (!Engine.Object.Alive(parent) || !parent.SceneObject.ActiveInHierarchy))
        {
            GetPool(data.resPath!).Recycle(go);
            EndWithoutInstance(id);
            return;
        }

        var effect = go.GetComponent<Effect>();
        // onStop is hooked up only when the component is added; doing it on each reuse would
        // recycle the instance several times per stop.
        if (effect is null)
        {
            effect = go.AddComponent<Effect>();
            effect.onStop += mRecycle;
        }
        if (effect.IsDestroy || !go.ActiveInHierarchy)
        {
            EndWithoutInstance(id);
            return;
        }

        effect.ResetPlay();
        effect.EffectID = data.effectID;
        effect.PlayingID = id;
        effect.CasterEntityID = data.casterEntityID;
        effect.ResPath = data.resPath!;
        effect.EndTime = data.endTime;
        effect.IsAffectedLockFrame = data.isAffectedLockFrame;

        // A stop was asked for while loading. The fields above are already filled in, so Stop
        // passes mRecycle an effect with its id and path; it is never placed or registered, and no
        // callback runs.
        int removedAt = mRemovedEffectPlayingID.IndexOf(id);
        if (removedAt >= 0)
        {
            mRemovedEffectPlayingID.RemoveAt(removedAt);
            effect.Stop();
            DropCallbacksIfDone(id);
            return;
        }

        var row = EffectEmitter.Row(data.effectID);
        Transform? attachTo = null;
        if (row is { IsFollowView: true })
        {
            if (Engine.Object.Alive(parent))
            {
                // Only rows that follow are attached; for others the parent merely decides above
                // whether the play goes ahead. If Find gives null, the world placement below
                // applies.
                attachTo = string.IsNullOrEmpty(row.FollowPath) ? parent : parent.Find(row.FollowPath);
            }
            else
            {
                Log.Warning("PlayEffect Parent is null, " + data.effectID);
            }
        }

        var t = go.Transform;
        t.SetParent(attachTo, true);
        if (data.ignoreParentScale) t.LocalScale = data.scale;
        if (attachTo is not null)
        {
            // Attached, the row's offset and rotation count in the parent's space, and the
            // record's position and rotation are not used: offset (0, 1, 0) with exOffset (0, 0.5,
            // 0) gives local (0, 1.5, 0).
            t.LocalPosition = Vector3Of(row?.Offset) + data.exOffset;
            t.LocalRotation = Rotations.Euler(Vector3Of(row?.Rotate));
        }
        else
        {
            t.LocalPosition = data.position + data.exOffset;
            t.LocalRotation = data.rotate;
        }
        if (!data.ignoreParentScale) t.LocalScale = data.scale;

        mPlayingEffectDict[id] = effect;
        // Must follow the placement, since it freezes the world rotation the instance has at this
        // moment.
        if (data.ignoreParentRotate) effect.LogRefreshRotation();

        // The effect is registered and the waiting event taken out before it is invoked, so a
        // callback already finds the play live.
        if (mWaitLoadEffectCallbackDict.Remove(id, out var waiting))
        {
            waiting.Invoke(effect);
            ReturnEvent(waiting);
        }
        success?.Invoke(effect);
    }

    /// <summary>No instance can come: the id leaves both lists and its waiting callbacks are dropped.</summary>
    void OnFailed(PlayRequest request)
    {
        int id = request.Data.playingID;
        Release(request);
        mLoadingEffectPlayingID.Remove(id);
        EndWithoutInstance(id);
    }

    /// <summary>A request that ends without a registered instance: a stop noted for it is used up, and once nothing else is on its way for the id its callbacks are dropped.</summary>
    void EndWithoutInstance(int id)
    {
        mRemovedEffectPlayingID.Remove(id);
        ForgetHitEffect(id);
        DropCallbacksIfDone(id);
    }

    void DropCallbacksIfDone(int id)
    {
        // One id can have several requests, as StopOnlyEffect replays an entry under its old id,
        // so callbacks stay while another is loading or playing.
        if (mLoadingEffectPlayingID.Contains(id) || mPlayingEffectDict.ContainsKey(id)) return;
        if (mWaitLoadEffectCallbackDict.Remove(id, out var waiting)) ReturnEvent(waiting);
    }

    void ReturnEvent(CoreEvent<Effect> e)
    {
        // Emptied before pooling, or the next id to get this event would also call the old
        // listeners.
        e.RemoveAllListener();
        mEventPool.Recycle(e);
    }

    void Release(PlayRequest request)
    {
        request.Owner = null;
        request.Parent = null;
        request.Success = null;
        request.Data = default;
        mRequestPool.Recycle(request, true);
    }

    /// <summary>Stops a live instance now, or one still loading as soon as it arrives; anything else is left alone.</summary>
    public void StopEffect(int playingID)
    {
        if (mPlayingEffectDict.TryGetValue(playingID, out var effect) && !effect.IsDestroy)
        {
            effect.Stop();
            mPlayingEffectDict.Remove(playingID);
            return;
        }
        // The note is used up by OnArrived or EndWithoutInstance when the request ends.
        if (mLoadingEffectPlayingID.Contains(playingID)) mRemovedEffectPlayingID.Add(playingID);
    }

    /// <summary>Calls back with the live instance at once, else when it arrives; ids of 0 or below are ignored.</summary>
    public void AddLoadEffectCallback(int playingID, Action<Effect> callback)
    {
        if (playingID <= 0) return;
        if (GetPlayingEffect(playingID) is { } live)
        {
            callback(live);
            return;
        }
        if (!mWaitLoadEffectCallbackDict.TryGetValue(playingID, out var waiting))
        {
            waiting = mEventPool.Allocate();
            mWaitLoadEffectCallbackDict[playingID] = waiting;
        }
        waiting.AddListener(callback, -1, false);
    }

    /// <summary>
    /// A missing list or one with fewer than three values counts as zero; values past the third are
    /// ignored.
    /// </summary>
    internal static Vector3 Vector3Of(List<float>? values) =>
        values is { Count: >= 3 } ? new Vector3(values[0], values[1], values[2]) : Vector3.Zero;
}
