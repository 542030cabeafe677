/*
 * Keeps a bullet's body volumes and its visible object in step with the bullet's logic state. The
 * bullet's step calls both UpdateLogic methods: one lays the current frame's ranges on the
 * volumes, the other records position and displacement. UpdateView then moves the view object
 * toward that recorded position, passing partial moves through a WeightAverageVector3, and turns
 * it toward the bullet's rotation.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Bullets;

/// <summary>Keeps the bullet's body volumes on the body ranges of its current frame.</summary>
public sealed class BulletBodyColliderComponent : IBulletComponent
{
    public BodyColliders? mBodyColliders;

    /// <summary>The ranges last laid onto the volumes; the config's lists do not change, so the same list needs no new pass.</summary>
    List<Orvel.AM.RangeConfig>? mAppliedRanges;

    public void SetBodyColliders(BodyColliders bodyColliders)
    {
        mBodyColliders = bodyColliders;
        // Forgetting the applied list makes the next UpdateLogic lay the ranges even if the
        // frame's list is unchanged; new volumes would otherwise be skipped.
        mAppliedRanges = null;
    }

    /// <summary>Run by the bullet's step, ahead of its frame.</summary>
    public void UpdateLogic(float deltaTime)
    {
        if (!Engine.Object.Alive(mBodyColliders) || mBullet is not { } bullet) return;
        var ranges = bullet.GetBodyRanges();
        // A null list never counts as already applied, so it is passed on at every step.
        if (ranges is not null && ReferenceEquals(ranges, mAppliedRanges)) return;
        mBodyColliders.UpdateBodyRanges(ranges);
        mAppliedRanges = ranges;
    }

    public override void Destroy()
    {
        base.Destroy();
        mBodyColliders = null;
        mAppliedRanges = null;
    }
}

/// <summary>Moves the bullet's view object smoothly between logic steps and turns it toward the bullet's rotation.</summary>
public sealed class BulletMoveViewComponent : IBulletComponent, Nodes.IUpdateView
{
    /// <summary>
    /// Compared with a squared length, so vectors shorter than about 1e-5 count as zero.
    /// </summary>
    const float Epsilon = 1e-10f;

    public Vector3 mLastPos;
    public Vector3 mLastVelocity;
    public Vector3 mTempVelocity;
    public WeightAverageVector3 weightAverage = new();

    public override void Ctor()
    {
        // Must come first: it sets mBullet from the parent, which the next line reads.
        base.Ctor();
        mLastPos = mBullet?.Position ?? Vector3.Zero;
        mLastVelocity = Vector3.Zero;
        mTempVelocity = Vector3.Zero;
        weightAverage.Clear();
        weightAverage.WeightAverageType = WeightAverageType.Medium;
    }

    /// <summary>Run by the bullet's step, ahead of its frame.</summary>
    public void UpdateLogic(float deltaTime)
    {
        if (mBullet is not { } bullet) return;
        mLastVelocity = bullet.Position - mLastPos;
        mLastPos = bullet.Position;
    }

    public void UpdateView(float deltaTime)
    {
        if (mBullet is not { transform: { } view } bullet) return;
        if (IsZero(bullet.CurVelocity))
        {
            if (!IsZero(view.Position - bullet.Position)) view.Position = bullet.Position;
        }
        else
        {
            float k = Mathf.Clamp(deltaTime / Game.LogicDeltaTime, 0f, 1f);
            // A share of the remaining gap, not of the whole step: with k = 0.5 a gap of 1 gives a
            // move of 0.5, before averaging.
            mTempVelocity = (mLastPos - view.Position) * k;
            if (!IsZero(mTempVelocity))
            {
                if (k < 0.95f)
                {
                    // None defers to the averager's own type, set to Medium in Ctor.
                    mTempVelocity = weightAverage.GetWeightAverage(mTempVelocity, WeightAverageType.None);
                    // With no displacement in the last logic step, old samples are dropped so they
                    // do not weigh on the next move.
                    if (IsZero(mLastVelocity)) weightAverage.Clear();
                }
                else
                {
                    weightAverage.Clear();
                }
                view.Position += mTempVelocity;
            }
            else
            {
                weightAverage.Clear();
            }
        }
        // The cap at 1 keeps a long view frame from turning past the target.
        view.Rotation = Rotations.Slerp(view.Rotation, bullet.Rotation, MathF.Min(deltaTime * Game.LogicFrame, 1f));
    }

    /// <summary>
    /// Skips the easing in UpdateView; BulletBounce.Face calls it after setting the bullet's own
    /// rotation.
    /// </summary>
    public void SetTransformRotation(Quaternion quaternion)
    {
        if (mBullet?.transform is { } view) view.Rotation = quaternion;
    }

    static bool IsZero(Vector3 v) => v.LengthSquared() < Epsilon;
}

public enum WeightAverageType
{
    None = 0,
    Fast = 1,
    Medium = 2,
    Slow = 3,
}

/// <summary>A weighted mean over the last three samples; the result replaces the newest sample.</summary>
public sealed class WeightAverageVector3
{
    public readonly List<Vector3> mWeightAverageList = new(3);
    public WeightAverageType WeightAverageType = WeightAverageType.Medium;

    public WeightAverageVector3()
    {
    }

    public WeightAverageVector3(WeightAverageType type)
    {
        WeightAverageType = type;
    }

    public Vector3 GetWeightAverage(Vector3 value, WeightAverageType type)
    {
        var list = mWeightAverageList;
        while (list.Count > 2) list.RemoveAt(0);
        // The trim above leaves at most two older samples, so the count here is 1 to 3.
        list.Add(value);
        Vector3 result;
        if (list.Count == 3)
        {
            Vector3 a = list[0], b = list[1], c = list[2];
            // Each set of weights sums to 6, and None in both places falls to the Fast weights.
            // Medium fed 6, 12, 12 returns 6, 9, then (6 + 27 + 24) / 6 = 9.5.
            result = (type == WeightAverageType.None ? WeightAverageType : type) switch
            {
                WeightAverageType.Slow => (3f * a + 2f * b + c) / 6f,
                WeightAverageType.Medium => (a + 3f * b + 2f * c) / 6f,
                _ => (a + 2f * b + 3f * c) / 6f,
            };
        }
        else if (list.Count == 2)
        {
            result = (list[0] + list[1]) / 2f;
        }
        else
        {
            result = value;
        }
        // Later calls average over smoothed values, so an old sample's influence fades instead of
        // ending after three calls.
        list[^1] = result;
        return result;
    }

    public void Clear() => mWeightAverageList.Clear();

    public bool IsFull() => mWeightAverageList.Count >= 3;
}
