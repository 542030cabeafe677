using System.Numerics;

namespace Movement;

/// <summary>Everything a character's body can be asked to do: move, face, stop, teleport, forced moves, layers.</summary>
public interface IMovement
{
    bool Init(float height, float width, ICharacter character, EBodyShape type);

    /// <summary>Moves along a stick direction read in the camera's ground frame.</summary>
    void MoveByOpt(Vector2 dir, bool rot);

    void MoveDir(Vector3 dir, bool rot);

    void MoveToTarget(Vector3 target);

    void ForceRotate(Vector3 forward, bool isExecute = true);

    void ForceRotateOp(Vector2 dirOp, bool isExecute = true);

    void StopMove();

    /// <summary>Moves the body there at once.</summary>
    void SetPosition(Vector3 position);

    void SetIsKinematic(bool value);

    void SetIsKinematicDelay(bool fromValue, bool toValue);

    void SetMass(float value);

    void SetFrameSkip(int value);

    /// <summary>Starts a timed forced move; false when it did not start.</summary>
    bool SetForceMove(Vector3 velocity, float time, bool rot);

    bool IsInForceMove();

    void EnableCollider(bool enable);

    ICharacter? GetCharacter();

    void SetMainPlayer(bool value);

    void Set2DModel(bool value);

    bool ChangePhysicsLayer(int newLayer, bool _fixPenetrate, bool isTemp, float revertTime);

    bool RevertPhysicsLayer(int ifLayer);

    int GetLayer();
}
