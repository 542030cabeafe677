using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Movement;

/// <summary>The physics step (frame skip, motion, kinematic delay, layer timer), the rendered frame and the forced move.</summary>
public sealed partial class RigidbodyMovement
{
    const RigidbodyConstraints StandingConstraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

    /// <summary>Neither step runs while the game is paused or there is no game.</summary>
    static bool IsGameRunning => global::Game.Instance is { } game && !game.IsGamePause();

    protected override void FixedUpdate()
    {
        if (!IsGameRunning) return;
        // Step 1: frameSkip executed steps, then one skipped entirely.
        if (frameSkip > 0 && frameSkipCount == frameSkip)
        {
            frameSkipCount = 0;
            return;
        }
        frameSkipCount++;

        // Step 2: motion, the forced move above the walk and the direction.
        if (forceMoveTime > 0f)
        {
            ForceMoveStep();
        }
        else if (needMoveTarget)
        {
            var position = Transform.Position;
            float dx = moveTarget.X - position.X, dz = moveTarget.Z - position.Z;
            if (dx * dx + dz * dz > MoveToMinDistanceSquare) Move(Vectors.Normalize(moveTarget - position));
            else needMoveTarget = false;
        }
        else if (moveDir != Vector3.Zero)
        {
            Move(moveDir);
        }

        // Step 3: the delayed kinematic switch.
        if (delaySetIsKinematicTime > 0f && Time.ScaledTime >= delaySetIsKinematicTime)
        {
            delaySetIsKinematicTime = 0f;
            SetIsKinematic(delayIsKinematicValue);
        }

        // Step 4: the timed layer advances by executed steps only.
        if (isLayerTempTimer)
        {
            layerTempTime -= Time.FixedDeltaTime;
            if (layerTempTime <= 0f)
            {
                isLayerTempTimer = false;
                RevertPhysicsLayer(tempLayer);
                tempLayer = 0;
            }
        }
    }

    protected override void Update()
    {
        if (!IsGameRunning || bindCharacter is not { } character) return;
        float now = Time.ScaledTime;
        if (now - lastSlowUpdateTime > SlowUpdateTime)
        {
            lastSlowUpdateTime = now;
            OnSlowUpdate();
        }
        character.Position = Transform.Position;
        if (is2DModel) UpdateShadow();
    }

    /// <summary>Length of one executed step: skipped steps are made up by a longer one.</summary>
    float StepLength => Time.FixedDeltaTime * (frameSkip + 1);

    void Move(Vector3 dir)
    {
        if (rb is not { } body) return;
        if (moveType == EMoveType.Velocity)
        {
            body.Velocity = dir * moveSpeed;
            return;
        }
        var next = Transform.Position + StepLength * moveSpeed * dir;
        // The hero never steps into a block; other bodies are stopped by their contacts.
        if (isMainPlayer && IsBlocked(next, fixPenetrate ? GlobalDefine.LayerStaticBlock : GlobalDefine.LayerAirWallMask)) return;
        body.MovePosition(next);
    }

    bool IsBlocked(Vector3 point, int mask) =>
        Physics.OverlapSphereNonAlloc(point, width / 2f, TempColliderResults, mask, QueryTriggerInteraction.Ignore) > 0;

    // ---- forced move ----

    /// <summary>
    /// A push, or a hit-fly whose arc lands back at its start height when time ends. Refused while one runs, for a
    /// time that is not above 0 or a velocity that is not finite.
    /// </summary>
    public bool SetForceMove(Vector3 velocity, float time, bool rot)
    {
        if (IsInForceMove()) return false;
        if (!(time > 0f) || !float.IsFinite(time) || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z)) return false;
        forceMoveVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        forceMoveTime = time;
        float h = bindCharacter is { IsAirCharacter: true } ? 0f : velocity.Y;
        forceMoveHV = h;
        isHitFlyForceMove = h > 0f;
        forceMoveTimeScale = isHitFlyForceMove ? 2f * h / SimulateGravity / time : 1f;
        if (rot) ForceRotate(velocity);
        frameSkipTemp = frameSkip;
        frameSkip = 0;
        if (rb is { } body)
        {
            body.UseGravity = false;
            body.Constraints = isHitFlyForceMove ? RigidbodyConstraints.FreezeRotation : StandingConstraints;
        }
        return true;
    }

    public bool IsInForceMove() => forceMoveTime > 0f;

    void ForceMoveStep()
    {
        float dt = StepLength;
        var position = Transform.Position;
        var next = position + dt * forceMoveVelocity;
        if (isHitFlyForceMove)
        {
            forceMoveHV -= dt * SimulateGravity * forceMoveTimeScale;
            next.Y = MathF.Max(0f, position.Y + forceMoveTimeScale * dt * forceMoveHV);
        }
        if (!fixFroceMoveCollider || !IsBlocked(next, GlobalDefine.LayerStaticBlock)) rb?.MovePosition(next);
        forceMoveTime -= dt;
        if (forceMoveTime <= 0f) ExitForceMove();
    }

    /// <summary>The frame skip comes back; a hit-fly lets gravity take the body, a push keeps its height frozen.</summary>
    void ExitForceMove()
    {
        forceMoveTime = 0f;
        frameSkip = frameSkipTemp;
        if (rb is { } body)
        {
            body.UseGravity = isHitFlyForceMove;
            body.Constraints = isHitFlyForceMove ? RigidbodyConstraints.FreezeRotation : StandingConstraints;
        }
        isHitFlyForceMove = false;
        bindCharacter?.OnExitForceMove();
    }

    // ---- physics layers ----

    /// <summary>
    /// Whether a change to target is allowed: never back to the standing layer, never away from the pass-through
    /// layer, and from the air layer only to the pass-through layer.
    /// </summary>
    public bool CanChangeLayer(int target, bool isTemp)
    {
        int current = isTemp ? tempLayer : sourceLayer;
        if (target == sourceLayer) return false;
        if (current == GlobalDefine.LayerCharacterTr) return false;
        if (current == GlobalDefine.LayerCharacterAir && target != GlobalDefine.LayerCharacterTr) return false;
        return true;
    }

    public bool ChangePhysicsLayer(int newLayer, bool _fixPenetrate, bool isTemp, float revertTime)
    {
        if (!CanChangeLayer(newLayer, isTemp)) return false;
        SceneObject.Layer = newLayer;
        fixPenetrate = _fixPenetrate;
        if (isTemp)
        {
            layerTempTime = revertTime;
            isLayerTempTimer = true;
            tempLayer = newLayer;
        }
        else
        {
            isLayerTempTimer = false;
            RevertPhysicsLayer(tempLayer);
            sourceLayer = newLayer;
        }
        return true;
    }

    /// <summary>Only while on ifLayer: back to the standing layer, and the character repairs its position.</summary>
    public bool RevertPhysicsLayer(int ifLayer)
    {
        if (SceneObject.Layer != ifLayer) return false;
        SceneObject.Layer = sourceLayer;
        fixPenetrate = true;
        bindCharacter?.TryFixPosition();
        return true;
    }

    public int GetLayer() => SceneObject.Layer;
}
