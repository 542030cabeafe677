/*
 * Fires volleys of configured bullets for a buff whose holder is a character or a bullet. OnAdded
 * parses the arguments and fires the first volley itself; UpdateLogic fires later ones as the
 * buff's passed time enters a new interval. Volley rolls the chance, makes room under the cap,
 * then creates one bullet per id and may drop it to the ground.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;

namespace Buffs;

/// <summary>
/// A volley of bullet ids for the holder at add time and then at an interval of buff time, with a chance, a disc
/// offset, random rotations, an optional drop to the ground and a cap on live bullets of these ids.
/// </summary>
public sealed class PlayBullets : IBuffAction, IUpdateLogic
{
    public const float GroundRayLength = 64f;

    /// <summary>
    /// Negative until the first drop asks for the ground layer's mask; shared by all instances.
    /// </summary>
    static int s_groundMask = -1;

    readonly List<int> mBulletIDs = [];
    int mIsUseCenterPos;
    float mProbability;
    float mRandomRadius;
    bool mIsUseRandomRotation;
    Vector3 mRandomRotationMin;
    Vector3 mRandomRotationMax;
    bool mIsPlayOnGround;
    int mLimitBulletCount;
    /// <summary>
    /// The number of the last interval that fired, so that one interval does not fire twice.
    /// </summary>
    int mIndex;
    float mPlayInterval;

    protected override bool OnAdded()
    {
        // ParseIDs only appends, so ids left from an earlier use must go first.
        mBulletIDs.Clear();
        if (!ParseIDs(Arg1, mBulletIDs)) return false;
        if (!BuffArgs.TryInt(Arg2, out mIsUseCenterPos) || !BuffArgs.TryFloat(Arg3, out mProbability)
            || !BuffArgs.TryFloat(Arg4, out mRandomRadius))
            return false;
        mIsPlayOnGround = false;
        if (!string.IsNullOrEmpty(Arg7))
        {
            if (!BuffArgs.TryInt(Arg7, out int ground)) return false;
            mIsPlayOnGround = ground == 1;
        }
        // Zero means no cap.
        mLimitBulletCount = 0;
        if (!string.IsNullOrEmpty(Arg8) && !BuffArgs.TryInt(Arg8, out mLimitBulletCount)) return false;
        // Zero means no volleys after the first.
        mPlayInterval = 0f;
        if (!string.IsNullOrEmpty(Arg9) && !BuffArgs.TryFloat(Arg9, out mPlayInterval)) return false;
        // Two empty or "0" arguments turn random rotation off. If either holds anything else, both
        // must be full x|y|z vectors or the action is refused.
        mIsUseRandomRotation = !(IsNone(Arg5) && IsNone(Arg6));
        if (mIsUseRandomRotation && (!TryVector(Arg5, out mRandomRotationMin) || !TryVector(Arg6, out mRandomRotationMax)))
            return false;
        // Comes last because it reads the fields parsed above.
        Volley();
        return true;
    }

    static bool IsNone(string? text) => string.IsNullOrEmpty(text) || text == "0";

    static bool ParseIDs(string? text, List<int> ids)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var item in text.Split('|'))
        {
            if (!BuffArgs.TryInt(item, out int id)) return false;
            ids.Add(id);
        }
        return true;
    }

    static bool TryVector(string? text, out Vector3 value)
    {
        value = Vector3.Zero;
        var items = text?.Split('|');
        if (items is not { Length: 3 }) return false;
        if (!BuffArgs.TryFloat(items[0], out value.X) || !BuffArgs.TryFloat(items[1], out value.Y)) return false;
        return BuffArgs.TryFloat(items[2], out value.Z);
    }

    protected override void OnEnter()
    {
    }

    public void UpdateLogic(float deltaTime)
    {
        if (mPlayInterval <= 0f || Buff is null) return;
        // With an interval of 2, a passed time of 0.5 gives 1 and 2.5 gives 2. The steps in
        // between repeat the same number and do nothing, and a step that crosses several intervals
        // still fires a single volley.
        int k = (int)MathF.Ceiling(Buff.CurPassTime / mPlayInterval);
        if (mIndex >= k) return;
        mIndex = k;
        Volley();
    }

    void Volley()
    {
        // A probability of 1 passes every roll. A failed roll leaves the live bullets alone too,
        // since the cap is applied after it.
        if (PureAPI.SystemRandom.NextDouble() > mProbability) return;
        var character = GetHolderCharacter();
        var bullet = character is null ? GetHolderBullet() : null;
        // The cap counts the bullets of the character behind the holder.
        ApplyCap(character?.NodeID ?? bullet?.CasterNodeID ?? 0);
        if (GetCaster() is not { } caster || BulletMgr.Instance is not { } mgr) return;
        IActor holder;
        Vector3? position;
        if (character is not null)
        {
            holder = character;
            // The centre flag chooses the holder's centre; without it the volley starts from the
            // caster's position, even when the caster is not the holder.
            position = mIsUseCenterPos == 1 ? character.CenterPosition : caster.Position;
        }
        else if (bullet is not null)
        {
            holder = bullet;
            // A bullet as holder gives no position of its own here, so CreateBullet receives null.
            position = null;
        }
        else
        {
            return;
        }
        int followID = holder.NodeID;
        for (int i = 0; i < mBulletIDs.Count; i++)
        {
            // Offset and rotation are drawn anew for each bullet, so a volley spreads out.
            var offset = Character.BulletFiring.DiscOffset(mRandomRadius);
            Quaternion? rotation = mIsUseRandomRotation ? RandomRotation() : null;
            var made = mgr.CreateBullet(caster.NodeID, holder, mBulletIDs[i], offset, false, followID, position, rotation);
            if (made is not null && mIsPlayOnGround) DropToGround(made);
        }
    }

    Quaternion RandomRotation()
    {
        float x = PureAPI.GetRandom(mRandomRotationMin.X, mRandomRotationMax.X);
        float y = PureAPI.GetRandom(mRandomRotationMin.Y, mRandomRotationMax.Y);
        float z = PureAPI.GetRandom(mRandomRotationMin.Z, mRandomRotationMax.Z);
        return Rotations.Euler(x, y, z);
    }

    static void DropToGround(Bullet bullet)
    {
        if (s_groundMask < 0) s_groundMask = LayerMask.GetMask("Ground");
        // With no ground within the ray length below, the bullet stays where it was made.
        if (!Physics.Raycast(bullet.Position, Vectors.Down, out RaycastHit hit, GroundRayLength, s_groundMask)) return;
        bullet.Position = hit.Point;
        // Moved together with Position so that the two agree after the drop; the velocity is
        // cleared for the same fresh start.
        bullet.LastPos = hit.Point;
        bullet.CurVelocity = Vector3.Zero;
    }

    /// <summary>Destroys the owner's oldest live bullets of these ids so the volley fits under the cap.</summary>
    void ApplyCap(int owner)
    {
        if (mLimitBulletCount <= 0 || owner == 0 || BulletMgr.Instance is not { } mgr) return;
        var bullets = mgr.GetBulletsByCasterEntityID(owner);
        // The excess is live plus new minus the cap. With a cap of 5, a volley of 3 and 4 live
        // bullets it is 2, so two are destroyed and 2 + 3 makes 5.
        int excess = -mLimitBulletCount + mBulletIDs.Count;
        for (int i = 0; i < bullets.Count; i++)
        {
            if (IsLive(bullets[i])) excess++;
        }
        for (int i = 0; i < bullets.Count && excess > 0; i++)
        {
            if (!IsLive(bullets[i])) continue;
            bullets[i].DestroyBullet();
            excess--;
        }
    }

    /// <summary>
    /// Bullets of the same owner with other config ids neither count towards the cap nor get
    /// destroyed.
    /// </summary>
    bool IsLive(Bullet bullet) => !bullet.IsDestroy && !bullet.IsDead && mBulletIDs.Contains(bullet.BulletConfigID);

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
        // A reused action must start again at interval 0, or it would stay silent until the old
        // number was passed.
        mIndex = 0;
        mPlayInterval = 0f;
        mLimitBulletCount = 0;
        mBulletIDs.Clear();
    }
}
