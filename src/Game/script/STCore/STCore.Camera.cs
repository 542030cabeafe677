using NLua;

public static partial class STCore
{
    /// <summary>Fixes the battle camera's follow point at a script position; nothing without a follower.</summary>
    public static void LockCameraTargetPos(LuaTable? position) => LockCameraTargetPos(LuaValues.ToVector3(position));

    public static void LockCameraTargetPos(System.Numerics.Vector3 position) => CameraFollower.Instance?.LockTargetPosition(position);

    public static void UnlockCameraTargetPos() => CameraFollower.Instance?.UnlockTargetPosition();
}
