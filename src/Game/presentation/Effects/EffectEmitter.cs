using System.Numerics;
using Engine;
using Engine.Mathematics;

/// <summary>
/// The static entry of every effect play: turns a request into a placed play record, applies the same-frame limit
/// and the thinning, and hands the record to the battle's <see cref="EffectMgr"/>. Without a manager nothing plays.
/// </summary>
public static class EffectEmitter
{
    /// <summary>Plays counted for one effect id within one logic step.</summary>
    public sealed class RecordEffectPlayData
    {
        public uint LastPlayFrameIndex;
        public Vector3 LastPlayPos;
        public int ExistNumber;
    }

    /// <summary>Squared distance within which a second play of a step counts as the same place.</summary>
    const float SamePlaceSqrDistance = 0.25f;

    /// <summary>Effect id to its same-frame record; made with the class, never cleared.</summary>
    /// <summary>The battle's same-frame records, kept by the effect manager; with none, nothing is remembered.</summary>
    public static Dictionary<int, RecordEffectPlayData> RecordEffectPlayDatas => EffectMgr.Instance?.RecordEffectPlayDatas ?? new();

    static readonly Action<Effect> s_detach = static effect =>
    {
        if (Engine.Object.Alive(effect) && !effect.IsDestroy) effect.Transform.SetParent(null, true);
    };

    /// <summary>The PlayEffect row of an id; an unloaded table counts as a missing row.</summary>
    public static CfgPlayEffectData? Row(int effectID) => CfgReader.CfgPlayEffect is null ? null : CfgReader.GetPlayEffectData(effectID);

    public static PlayEffectData PlayEffect(int effectID, int casterEntityID, IActor? followActor, Vector3 exOffset, float exScale,
        Vector3? pos, Quaternion? rotate, int priority, Transform? followTransform, bool ignoreParentRotate, bool ignoreParentScale,
        Action<Effect>? successCallback)
    {
        if (followActor is null && (pos is null || rotate is null))
        {
            Log.Info("Please set a origin followViewObj or pos/rotate: " + effectID);
            return default;
        }
        var row = Row(effectID);
        if (row is null)
        {
            Log.Info("effectID not exist: " + effectID);
            return default;
        }
        var asset = CfgReader.CfgPlayEffectAsset is null ? null : CfgReader.GetPlayEffectAssetData(row.AssetID);
        if (asset is null)
        {
            Log.Info("assetData not exist: " + row.AssetID);
            return default;
        }
        if (EffectMgr.Instance is not { } manager) return default;
        if (asset.Filter > 0 && manager.IsEffectLimit()) return default;

        var position = pos ?? PlaceOn(row, followActor!);

        if (row.SameTimeExistNumber >= 1 && !PassSameFrameLimit(effectID, row.SameTimeExistNumber, position)) return default;

        var data = new PlayEffectData
        {
            effectID = effectID,
            playingID = ++manager.mCurAllocatePlayingID,
            casterEntityID = casterEntityID,
            resPath = CfgReaderHelper.Instance.GetEffectPath(row.AssetID),
            position = position,
        };

        var euler = EffectMgr.Vector3Of(row.Rotate);
        if (rotate is { } givenRotation) data.rotate = givenRotation;
        else if (row.IsInheritRotation != 0 && followActor is not null) data.rotate = Rotations.Euler(Rotations.ToEuler(followActor.Rotation) + euler);
        else data.rotate = Rotations.Euler(euler);

        data.followViewObj = row.IsFollowView ? followActor : null;
        Transform? parent = data.followViewObj is not null ? data.followViewObj.GetEffectRoot()
            : Engine.Object.Alive(followTransform) ? followTransform : null;

        data.exOffset = exOffset;
        if (parent is not null && followActor is not null)
        {
            var lift = followActor.CenterPosition - followActor.Position;
            if (row.OffsetBodyPart == 1) data.exOffset += lift;
            else if (row.OffsetBodyPart == 2) data.exOffset += 2f * lift;
        }
        data.scale = Vector3Of3(row.Scale) * exScale;
        data.endTime = row.EndTime;
        data.isAffectedLockFrame = row.IsAffectedLockFrame;
        data.ignoreParentRotate = ignoreParentRotate;
        data.ignoreParentScale = ignoreParentScale;

        if (priority <= 0) manager.PlayEffect(data, parent, successCallback);
        else manager.PlayOnlyEffect(priority, data, parent, successCallback);
        return data;
    }

    /// <summary>
    /// A hit's effect on its target: one a target already shows restarts (and moves to the new place unless it
    /// follows the target), so each target shows at most one of each hit effect.
    /// </summary>
    public static void PlayHitEffect(int effectID, int casterEntityID, IActor target)
    {
        if (Row(effectID) is not { } row || EffectMgr.Instance is not { } manager) return;
        if (manager.RestartHitEffect(target.NodeID, effectID, PlaceOn(row, target), row.IsFollowView)) return;
        var data = PlayEffect(effectID, casterEntityID, target, Vector3.Zero, 1f, null, null, 0, null, false, false, null);
        if (data.playingID > 0) manager.NoteHitEffect(target.NodeID, effectID, data.playingID);
    }

    /// <summary>Where a play on an actor goes: its anchor body part plus the row's offset turned with the actor.</summary>
    static Vector3 PlaceOn(CfgPlayEffectData row, IActor actor) =>
        Anchor(actor, row.OffsetBodyPart) + Vector3.Transform(EffectMgr.Vector3Of(row.Offset), actor.Rotation);

    public static void StopEffect(int playingID, bool isOnlyEffect, int casterEntityIDOfOnlyEffect)
    {
        if (EffectMgr.Instance is not { } manager) return;
        if (isOnlyEffect) manager.StopOnlyEffect(playingID, casterEntityIDOfOnlyEffect);
        else manager.StopEffect(playingID);
    }

    /// <summary>Unparents the instance into the world, keeping its world placement, now or when it arrives.</summary>
    public static void EffectDetachFollow(int playingID) => EffectMgr.Instance?.AddLoadEffectCallback(playingID, s_detach);

    /// <summary>0 the actor's position, 1 its centre, 2 position + 2 x (centre - position), any other value as 0.</summary>
    static Vector3 Anchor(IActor actor, int offsetBodyPart) => offsetBodyPart switch
    {
        1 => actor.CenterPosition,
        2 => actor.Position + 2f * (actor.CenterPosition - actor.Position),
        _ => actor.Position,
    };

    static bool PassSameFrameLimit(int effectID, int limit, Vector3 position)
    {
        uint frame = (uint)(Game.Instance?.CurFrameIndex ?? 0);
        if (!RecordEffectPlayDatas.TryGetValue(effectID, out var record))
        {
            RecordEffectPlayDatas[effectID] = new RecordEffectPlayData { LastPlayFrameIndex = frame, LastPlayPos = position, ExistNumber = 1 };
            return true;
        }
        if (record.LastPlayFrameIndex != frame)
        {
            record.LastPlayFrameIndex = frame;
            record.LastPlayPos = position;
            record.ExistNumber = 1;
            return true;
        }
        if (Vector3.DistanceSquared(position, record.LastPlayPos) <= SamePlaceSqrDistance) return false;
        if (record.ExistNumber >= limit) return false;
        record.ExistNumber++;
        return true;
    }

    static Vector3 Vector3Of3(List<float>? values) => values is { Count: >= 3 } ? new Vector3(values[0], values[1], values[2]) : Vector3.One;
}
