/*
 * Keeps a ring of bullets round a character and moves them itself each step. OnEnter makes the
 * first ring; UpdateLogic reads the move input, grows the ring on a timer, then either orbits it
 * or shoots it, and last pushes the shot bullets forward. Three parallel lists hold a place's
 * bullet id, circle angle and ellipse phase, and must grow and clear together. Shooting hands the
 * ids over to flyBullets, and OnReset destroys whatever is still live in both.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;

namespace Buffs;

/// <summary>
/// A ring of bullets round the hero that grows while it moves, each bullet running a petal ellipse, and is shot
/// outward when the hero stands or the buff nears its end. Bullets are kept by node id: they may end on their own.
/// </summary>
public sealed class PlayFlowersBullets : IBuffAction, IUpdateLogic
{
    public const string ArgErrorMessage = "PlayFlowersBullets argument error: ";

    /// <summary>Buff time left under which the ring is shot a last time and no new bullets are made.</summary>
    public const float FinalShotTime = 1.2f;

    /// <summary>The ring grows only while this many places are left under the maximum.</summary>
    const int GrowthRoom = 3;

    int mBulletID = 10400901;
    int mMaxBulletNum = 9;
    float genInterval = 1f;
    int genNum = 3;
    float exDamageRatio;
    float halfLongAxis = 5f;
    float halfShortAxis = 3f;
    /// <summary>
    /// Radians per second, since Orbit passes the phase straight to Cos and Sin; the circle angles
    /// are in degrees.
    /// </summary>
    float angleSpeed = 10f;
    float flySpeed = 10f;
    float flyTime = 3f;

    /// <summary>Seconds without move input after which the holder counts as standing.</summary>
    readonly float notMoveInterval = 0.5f;

    /// <summary>
    /// Degrees between neighbouring places, from a division of whole numbers.
    /// </summary>
    float angle;
    float genTimer;
    float notMoveTimer;
    bool isMove;
    CharacterInput? characterInput;
    /// <summary>
    /// Counts places in the ring, including those whose bullet was not made or has ended.
    /// </summary>
    int curBulletNum;
    readonly List<int> BulletList = [];
    readonly List<float> bulletAngleCircle = [];
    readonly List<float> bulletAngleEllipse = [];
    readonly List<int> flyBullets = [];
    /// <summary>
    /// The action's own clock, advanced only by steps that have both an input and a holder.
    /// </summary>
    float curBuffTime;
    /// <summary>
    /// Set once the final shot is due and cleared only by OnReset, so the ring cannot grow again.
    /// </summary>
    bool isFire;

    /// <summary>The ring in ring order (node ids; 0 where a bullet was not made).</summary>
    public IReadOnlyList<int> Ring => BulletList;

    public IReadOnlyList<int> Shot => flyBullets;

    public float Angle => angle;

    /// <summary>
    /// All ten arguments are required; parsing stops at the first bad one, which is logged.
    /// </summary>
    protected override bool OnAdded() =>
        Int(Arg1, out mBulletID) && Int(Arg2, out mMaxBulletNum) && Float(Arg3, out genInterval) && Int(Arg4, out genNum)
        && Float(Arg5, out exDamageRatio) && Float(Arg6, out halfLongAxis) && Float(Arg7, out halfShortAxis)
        && Float(Arg8, out angleSpeed) && Float(Arg9, out flySpeed) && Float(Arg10, out flyTime);

    static bool Int(string? text, out int value)
    {
        if (BuffArgs.TryInt(text, out value)) return true;
        Log.Error(ArgErrorMessage + text);
        return false;
    }

    static bool Float(string? text, out float value)
    {
        if (BuffArgs.TryFloat(text, out value)) return true;
        Log.Error(ArgErrorMessage + text);
        return false;
    }

    protected override void OnEnter()
    {
        // Without a character and its input nothing is made, and UpdateLogic does nothing while
        // characterInput is null.
        if (GetHolderCharacter() is not { CurFrameCharacterInput: { } input } holder) return;
        characterInput = input;
        ClearRing();
        flyBullets.Clear();
        curBulletNum += genNum;
        // 3 bullets give 120 degrees; 7 give 51, which leaves the last gap 3 degrees wider. The
        // test for zero avoids a division by zero.
        angle = curBulletNum > 0 ? 360 / curBulletNum : 0;
        for (int i = 0; i < curBulletNum; i++)
        {
            int id = Create(holder);
            Place(id, holder, angle * i);
            BulletList.Add(id);
            bulletAngleCircle.Add(angle * i);
            bulletAngleEllipse.Add(0f);
        }
    }

    /// <summary>
    /// Gives 0 for a bullet that was not made, so its place is still listed and the parallel lists
    /// stay aligned.
    /// </summary>
    int Create(ICharacter holder) => BulletMgr.Instance?.CreateBullet(holder.NodeID, holder, mBulletID)?.NodeID ?? 0;

    /// <summary>On the circle of the long half-axis round the holder, on the ground plane.</summary>
    void Place(int id, ICharacter holder, float degrees)
    {
        if (Live(id) is not { } bullet) return;
        var p = holder.Position;
        double a = degrees * Math.PI / 180.0;
        bullet.Position = new Vector3(p.X + halfLongAxis * (float)Math.Cos(a), 0f, p.Z + halfLongAxis * (float)Math.Sin(a));
    }

    /// <summary>
    /// Every use of a stored id goes through here, because the bullet may have ended since; 0,
    /// unknown and ending bullets all give null.
    /// </summary>
    static Bullet? Live(int id) => id != 0 && BulletMgr.Instance?.GetBullet(id) is { IsDestroy: false, IsDead: false, IsForceDestroy: false } bullet ? bullet : null;

    public void UpdateLogic(float deltaTime)
    {
        if (characterInput is not { } input || GetHolderCharacter() is not { } holder) return;
        if (input.HasOptOrder(OptOrder.Move, false))
        {
            notMoveTimer = 0f;
            isMove = true;
        }
        else
        {
            notMoveTimer += deltaTime;
        }
        genTimer += deltaTime;
        curBuffTime += deltaTime;
        // A short break in the input does not count as standing: isMove drops only after half a
        // second without a move order, and any order restarts the count.
        if (notMoveTimer >= notMoveInterval && isMove)
        {
            isMove = false;
            notMoveTimer = 0f;
        }
        // With a maximum of 9 and 3 bullets per growth, the ring goes from 3 to 6 to 9 and stops,
        // as 9 is above 9 - 3. The timer keeps running meanwhile, so growth can follow soon after
        // a shot empties the ring.
        if (genTimer >= genInterval && curBulletNum <= mMaxBulletNum - GrowthRoom && !isFire) Grow(holder);
        float left = (Buff?.Duration ?? 0f) - curBuffTime;
        // Growth ran just before, so bullets made while the holder stands are shot in the same
        // step. On an empty ring Shoot changes nothing.
        if (isMove && left >= FinalShotTime) Orbit(holder, deltaTime);
        else
        {
            if (left < FinalShotTime) isFire = true;
            Shoot(holder);
        }
        for (int i = 0; i < flyBullets.Count; i++)
        {
            // Ids of ended bullets stay in flyBullets and are simply passed over.
            if (Live(flyBullets[i]) is { } bullet)
                bullet.DoMove(bullet.Forward * (deltaTime * flySpeed * bullet.ExSpeedScale));
        }
    }

    void Grow(ICharacter holder)
    {
        genTimer = 0f;
        int n = curBulletNum + genNum;
        angle = n > 0 ? 360 / n : 0;
        // Old and new places alike are spaced again and their phases set to 0, so all petals run
        // in step: growing from 3 to 6 narrows the spacing from 120 to 60 degrees.
        for (int i = 0; i < n; i++)
        {
            if (i >= BulletList.Count)
            {
                BulletList.Add(Create(holder));
                bulletAngleCircle.Add(0f);
                bulletAngleEllipse.Add(0f);
            }
            bulletAngleCircle[i] = angle * i;
            bulletAngleEllipse[i] = 0f;
            Place(BulletList[i], holder, angle * i);
        }
        curBulletNum = n;
    }

    /// <summary>Each bullet on an ellipse whose long half-axis points along its own circle direction.</summary>
    void Orbit(ICharacter holder, float deltaTime)
    {
        var p = holder.Position;
        for (int i = 0; i < BulletList.Count; i++)
        {
            // The phase advances even for a place without a live bullet.
            bulletAngleEllipse[i] += angleSpeed * deltaTime;
            if (Live(BulletList[i]) is not { } bullet) continue;
            double c = bulletAngleCircle[i] * Math.PI / 180.0;
            var centre = new Vector3(p.X + halfLongAxis * (float)Math.Cos(c), 0f, p.Z + halfLongAxis * (float)Math.Sin(c));
            var v = centre - p;
            float theta = Vectors.Angle(v, Vectors.Forward);
            // The angle carries no side, so the sign comes from X; the turn then lays the
            // ellipse's long axis, local Z, along v.
            if (centre.X < p.X) theta = -theta;
            float phase = bulletAngleEllipse[i];
            var local = new Vector3(halfShortAxis * MathF.Cos(phase), 0f, halfLongAxis * MathF.Sin(phase));
            var offset = Vector3.Transform(local, Rotations.AngleAxis(theta, Vectors.Up));
            var n = Vectors.Normalize(v);
            // Taking the long half-axis off again along v brings the ellipse's centre back to the
            // holder when the holder's height is 0. A phase of a quarter turn then lies farthest
            // out along the circle direction.
            bullet.Position = new Vector3(centre.X + offset.X - n.X * halfLongAxis, 0.5f, centre.Z + offset.Z - n.Z * halfLongAxis);
        }
    }

    /// <summary>The ring shot along the holder's facing; each shot bullet ends after the whole seconds of fly time.</summary>
    void Shoot(ICharacter holder)
    {
        var p = holder.Position;
        var forward = holder.Forward;
        float phi = Vectors.Angle(forward, Vectors.Forward);
        if (forward.X < 0f) phi = -phi;
        // A fly time of 3.7 gives 3000, and one below 1 gives 0.
        uint life = (uint)MathF.Floor(flyTime) * 1000u;
        for (int i = 0; i < BulletList.Count; i++)
        {
            int id = BulletList[i];
            if (Live(id) is not { } bullet) continue;
            // Circle angles run from X towards Z but facing runs from Z towards X, so facing is
            // subtracted. Facing world forward, places at 0, 120 and 240 become -30, 90 and 210,
            // and the middle one lies straight ahead.
            double a = (bulletAngleCircle[i] - phi - 30f) * Math.PI / 180.0;
            bullet.Position = new Vector3(p.X + halfShortAxis * (float)Math.Cos(a), 0f, p.Z + halfShortAxis * (float)Math.Sin(a));
            bullet.Rotation = Rotations.LookRotation(forward);
            if (bullet.ActionNodes is { Count: > 0 } nodes && nodes[0].data is BulletAttack.Data { hitPointData: { } hit })
                hit.DamageRatio1 += exDamageRatio;
            flyBullets.Add(id);
            // The task holds the id, not the bullet, so a bullet that has already gone is simply
            // not found.
            TimeTaskMgr.Instance?.AddTimeTask(life, 0, () => BulletMgr.Instance?.GetBullet(id)?.DestroyBullet());
        }
        // From here only flyBullets knows these ids, and the ring can grow again from nothing.
        curBulletNum = 0;
        ClearRing();
    }

    void ClearRing()
    {
        BulletList.Clear();
        bulletAngleCircle.Clear();
        bulletAngleEllipse.Clear();
    }

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
        genTimer = notMoveTimer = curBuffTime = 0f;
        isFire = false;
        isMove = false;
        curBulletNum = 0;
        characterInput = null;
        // The lists are the only record of these bullets, so they are destroyed before the lists
        // are cleared.
        for (int i = 0; i < BulletList.Count; i++) Live(BulletList[i])?.DestroyBullet();
        for (int i = 0; i < flyBullets.Count; i++) Live(flyBullets[i])?.DestroyBullet();
        ClearRing();
        flyBullets.Clear();
    }
}
