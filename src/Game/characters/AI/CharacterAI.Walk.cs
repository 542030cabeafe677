using System.Numerics;

/// <summary>Walking toward a character or a point: path requests with back-off, waypoints, or a straight walk.</summary>
public abstract partial class CharacterAI
{
    /// <summary>
    /// One step toward the target: true while on the way, false on arrival or without a target. An air character,
    /// and every character in a survival stage, walks straight (toward x = 0 on the target's z with isMidStraight)
    /// and never asks for a path.
    /// </summary>
    public bool UpdateFindPath(float deltaTime, ICharacter? target, bool isMovableTarget, bool isMidStraight)
    {
        if (target is null) return false;
        var targetPos = target.Position;
        if (character.IsAirCharacter || IsSurvivalStage())
        {
            mCurFindPos = targetPos;
            if (isMidStraight) mCurFindPos.X = 0f;
            if (OmbrelAPI.DistanceXZSquare(character.Position, mCurFindPos) > NearDistance)
            {
                MoveToPos(mCurFindPos);
                StartMoveAnim();
            }
            return true;
        }
        RequestStep(deltaTime, targetPos, isMovableTarget);
        if (mAstarComponent?.IsMapGridChange() == true) findPathTag = true;
        return FollowStep(targetPos);
    }

    /// <summary>The current stage is a survival stage: enemies hunt the hero and nobody walks a path.</summary>
    public static bool IsSurvivalStage() =>
        BattleLogic.Instance is { } logic && logic.gameModel == (int)EBattleGameModel.Survival;

    /// <summary>One step toward a point along the path; false on arrival, or when the grid changed (the next step re-plans).</summary>
    public bool UpdateFindPath(float deltaTime, Vector3 targetPos, bool isMovableTarget)
    {
        RequestStep(deltaTime, targetPos, isMovableTarget);
        if (mAstarComponent?.IsMapGridChange() == true)
        {
            findPathTag = true;
            mLeftFindPathTime = 0f;
            return false;
        }
        return FollowStep(targetPos);
    }

    void RequestStep(float deltaTime, Vector3 targetPos, bool isMovableTarget)
    {
        mLeftFindPathTime -= deltaTime;
        if (mLeftFindPathTime > 0f) return;
        mLeftFindPathTime = FindPathMaxTime * findPathTimeScale;
        if (isMovableTarget)
        {
            bool queued = SendRequest(targetPos, out bool sent);
            if (!sent) return;
            findPathTimeScale = queued ? 1f : findPathTimeScale + FindPathBackOff;
            return;
        }
        if (!findPathTag) return;
        findPathTag = false;
        SendRequest(targetPos, out _);
    }

    /// <summary>True when queued anew; sent is false without a path component or a loaded grid.</summary>
    bool SendRequest(Vector3 targetPos, out bool sent)
    {
        sent = mAstarComponent is not null && AstarMapMgr.Instance is { IsInited: true };
        return sent && mAstarComponent!.StartFindPath(character.Position, targetPos, null);
    }

    bool FollowStep(Vector3 targetPos)
    {
        var position = character.Position;
        var path = mAstarComponent;
        if (path is null || path.IsArriveEndPoint() || !path.IsHasFindPath())
        {
            if (OmbrelAPI.DistanceXZSquare(position, targetPos) > NearDistance)
            {
                MoveToPos(targetPos);
                StartMoveAnim();
                return true;
            }
            StopMoveAnim();
            return false;
        }
        mCurFindPos = path.GetCurFindPos();
        if (OmbrelAPI.DistanceXZSquare(position, mCurFindPos) > NearDistance)
        {
            MoveToPos(mCurFindPos);
            StartMoveAnim();
            return true;
        }
        path.MoveToNext();
        mCurFindPos = path.GetCurFindPos();
        return true;
    }
}
