/*
 * Parses eight buff arguments, spawns the bullets once on entry, then re-aims them on each
 * UpdateLogic call. The base class lets OnEnter run only after OnAdded has succeeded, so spawning
 * can rely on at least two bullets. StartAngle and EndAngle hold the current opening between
 * ticks: UpdateLogic changes them, Edges turns the start angle into the direction that Turn steps
 * from, so Edges must run before Turn. Exiting leaves the bullets alone; OnReset destroys them.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;

namespace Buffs;

/// <summary>
/// A fan of bullets fixed on the hero that closes towards its facing while it stands and opens again once it has
/// moved far enough. Bullets are kept by node id.
/// </summary>
public sealed class PlayPrismBullets : IBuffAction, IUpdateLogic
{
    public const string BulletIDMessage = "PlayPrismBullets 子弹ID出错";
    public const string BulletNumMessage = "PlayPrismBullets 子弹数量出错";
    public const string TooFewMessage = "棱镜子弹数量至少要两颗";
    public const string StartAngleMessage = "PlayPrismBullets 左棱出错";
    public const string EndAngleMessage = "PlayPrismBullets 右棱出错";
    public const string ConvergeMessage = "PlayPrismBullets 汇聚速度出错";
    public const string DivergeMessage = "PlayPrismBullets 发散速度出错";
    public const string StandMessage = "PlayPrismBullets 站立等待时间出错";

    int mBulletID = 10400901;
    int mBulletNum = 8;
    float mStartAngle = -150f;
    float mEndAngle = 150f;
    float mConvergeSpeed = 30f;
    float mDivergenceSpeed = 50f;
    float mStandConvergeTime = 1f;
    float mMoveDivergenceDistance = 1f;

    float StartAngle;
    float EndAngle;
    Vector3 StartVector;
    Vector3 EndVector;
    /// <summary>
    /// Holder position at the last tick without a move order, so the distance to it is 0 while
    /// standing and grows from where a move began.
    /// </summary>
    Vector3 LastPos;
    float LastposToCurPosDistance;
    float timer;
    readonly List<int> BulletList = [];
    CharacterInput? characterInput;

    /// <summary>The fan in fan order (node ids; 0 where a bullet was not made).</summary>
    public IReadOnlyList<int> Fan => BulletList;

    public float CurrentStartAngle => StartAngle;

    public float CurrentEndAngle => EndAngle;

    protected override bool OnAdded()
    {
        if (!Int(Arg1, BulletIDMessage, out mBulletID) || !Int(Arg2, BulletNumMessage, out mBulletNum)) return false;
        // Turn divides by the bullet count minus one, so a single bullet would divide by zero.
        if (mBulletNum < 2)
        {
            Log.Error(TooFewMessage);
            return false;
        }
        return Float(Arg3, StartAngleMessage, out mStartAngle) && Float(Arg4, EndAngleMessage, out mEndAngle)
            && Float(Arg5, ConvergeMessage, out mConvergeSpeed) && Float(Arg6, DivergeMessage, out mDivergenceSpeed)
            && Float(Arg7, StandMessage, out mStandConvergeTime) && Float(Arg8, "", out mMoveDivergenceDistance);
    }

    static bool Int(string? text, string message, out int value)
    {
        if (BuffArgs.TryInt(text, out value)) return true;
        Log.Error(message + text);
        return false;
    }

    static bool Float(string? text, string message, out float value)
    {
        if (BuffArgs.TryFloat(text, out value)) return true;
        Log.Error(message + text);
        return false;
    }

    protected override void OnEnter()
    {
        // Without a holder or its input the list stays empty, which makes UpdateLogic return
        // early; Enter does not run this a second time.
        if (GetHolderCharacter() is not { CurFrameCharacterInput: { } input } holder) return;
        characterInput = input;
        LastPos = holder.Position;
        StartAngle = mStartAngle;
        EndAngle = mEndAngle;
        Edges(holder);
        var mgr = BulletMgr.Instance;
        // A failed creation still adds a 0, so the list length, and with it the spacing of the
        // other bullets, stays as configured.
        for (int i = 0; i < mBulletNum; i++)
            BulletList.Add(mgr?.CreateBullet(holder.NodeID, holder, mBulletID)?.NodeID ?? 0);
        Turn(holder, false);
    }

    void Edges(ICharacter holder)
    {
        StartVector = Vector3.Transform(holder.Forward, Rotations.AngleAxis(StartAngle, Vectors.Up));
        EndVector = Vector3.Transform(holder.Forward, Rotations.AngleAxis(EndAngle, Vectors.Up));
    }

    /// <summary>Bullet i along the start edge turned by i equal steps towards the end edge.</summary>
    void Turn(ICharacter holder, bool place)
    {
        // Taken from the angles, not the edge vectors, so fans wider than 180 degrees work: -150
        // to 150 with 8 bullets gives 300 / 7, about 42.9 degrees. Fully closed, the step is 0 and
        // the bullets share one direction.
        float step = (EndAngle - StartAngle) / (BulletList.Count - 1);
        for (int i = 0; i < BulletList.Count; i++)
        {
            // A dead bullet leaves a gap; the rest keep their slots because the index still counts
            // it.
            if (Live(BulletList[i]) is not { } bullet) continue;
            if (place) bullet.Position = holder.Position;
            var direction = Vector3.Transform(StartVector, Rotations.AngleAxis(step * i, Vectors.Up));
            bullet.Rotation = Rotations.LookRotation(direction, holder.Up);
        }
    }

    static Bullet? Live(int id) => id != 0 && BulletMgr.Instance?.GetBullet(id) is { IsDestroy: false, IsDead: false, IsForceDestroy: false } bullet ? bullet : null;

    public void UpdateLogic(float deltaTime)
    {
        if (characterInput is not { } input || BulletList.Count == 0 || GetHolderCharacter() is not { } holder) return;
        if (!input.HasOptOrder(OptOrder.Move, false)) LastPos = holder.Position;
        float d = Vector3.Distance(holder.Position, LastPos);
        LastposToCurPosDistance = d;
        // Short moves under the threshold keep the timer running; reaching it zeroes the timer, so
        // the full standing wait is needed before the fan closes again.
        timer = d < mMoveDivergenceDistance ? timer + deltaTime : 0f;
        if (timer >= mStandConvergeTime)
        {
            StartAngle = Mathf.Clamp(StartAngle + mConvergeSpeed * deltaTime, mStartAngle, 0f);
            EndAngle -= mConvergeSpeed * deltaTime;
        }
        else
        {
            StartAngle = Mathf.Clamp(StartAngle - mDivergenceSpeed * deltaTime, mStartAngle, 0f);
            EndAngle += mDivergenceSpeed * deltaTime;
        }
        // Covers both branches: the end edge stays between 0 and mEndAngle, as the start edge
        // stays between mStartAngle and 0. At 30 degrees per second, a 150 degree edge closes in 5
        // seconds.
        EndAngle = Mathf.Clamp(EndAngle, 0f, mEndAngle);
        Edges(holder);
        Turn(holder, true);
    }

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
        StartAngle = EndAngle = 0f;
        StartVector = EndVector = LastPos = Vector3.Zero;
        LastposToCurPosDistance = 0f;
        timer = 0f;
        characterInput = null;
        // Must precede Clear, since the ids are the only link to the bullets; Live skips those
        // already gone.
        for (int i = BulletList.Count - 1; i >= 0; i--) Live(BulletList[i])?.DestroyBullet();
        BulletList.Clear();
    }
}
