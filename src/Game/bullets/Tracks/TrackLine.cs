/*
 * Flies a bullet straight ahead and can preview that path in an editor. OnEnter settles the
 * rotation once, from the bullet's target point or else, if configured, from a character picked by
 * AimCharacter. OnUpdate only follows the current forward axis, so anything that turns the bullet
 * later bends the flight. The editor methods work without nodes, through mEditorTrace, and need
 * EditorInit before EditorUpdate can place anything.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Bullets;

[BulletConfig(typeof(TrackLine))]
public sealed class TrackLineConfig : IBulletActionConfig
{
    /// <summary>Units per second.</summary>
    public float Speed;

    /// <summary>Without a target point, pitch toward the locked or first enemy at entry.</summary>
    public bool AutoSetVerticalAngle;

    /// <summary>Aiming at a target point includes its height; false aims level.</summary>
    public bool IsAllowXRotate = true;
}

/// <summary>A straight flight along the bullet's forward axis, aimed once at entry.</summary>
public sealed class TrackLine : BaseBulletActionHandler<TrackLine.Data>, IBulletActionEditorHandler
{
    /// <summary>
    /// Belongs to the handler and not to a node's Data, so one handler previews one config at a
    /// time.
    /// </summary>
    readonly BulletEditorTrace<TrackLineConfig> mEditorTrace = new();

    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackLineConfig)node.config!;
        var bullet = node.bullet!;
        if (bullet.AutoFindTargetPos is { } target)
        {
            var aim = target - bullet.Position;
            if (!config.IsAllowXRotate) aim.Y = 0f;
            // A zero aim has no direction, so the rotation stays; with IsAllowXRotate false this
            // also covers a target straight above or below.
            if (aim.LengthSquared() > 0f) bullet.Rotation = Rotations.LookRotation(aim);
            return;
        }
        if (!config.AutoSetVerticalAngle) return;
        var aimAt = AimCharacter(bullet);
        if (aimAt is null) return;
        var look = aimAt.CenterPosition - bullet.Position;
        if (look.LengthSquared() <= 0f) return;
        var own = Rotations.ToEuler(bullet.Rotation);
        float pitch = Rotations.ToEuler(Rotations.LookRotation(look)).X;
        // Only the pitch is taken over: a bullet at yaw 90 stays at 90 even when the enemy lies at
        // yaw 40.
        bullet.Rotation = Rotations.Euler(pitch, own.Y, own.Z);
    }

    static ICharacter? AimCharacter(Bullet bullet)
    {
        if (CharacterMgr.Instance is not { } characters) return null;
        // Here -1 means no lock. A locked id that yields no character gives null, without falling
        // back to the first enemy, and OnEnter then leaves the rotation alone.
        if (bullet.SingleLockTargetNodeID != -1) return characters.GetCharacter(bullet.SingleLockTargetNodeID);
        return bullet.GetCaster() is { } caster ? characters.FindFirstEnemy(caster, (int)CampMask.Enemy) : null;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackLineConfig)node.config!;
        var bullet = node.bullet!;
        bullet.DoMove(bullet.Forward * config.Speed * bullet.ExSpeedScale * deltaTime);
    }

    public override void OnExit(BulletActionNode node)
    {
    }

    public void EditorInit(IBulletActionConfig config) => mEditorTrace.Init(config);

    public void EditorExit() => mEditorTrace.Exit();

    /// <summary>Forward from the first traced index at Speed, one logic step per index, as the flight goes.</summary>
    public void EditorUpdate(int index, int totalIndexCount, Engine.SceneObject bulletObj)
    {
        if (!mEditorTrace.NeedsMove(index, bulletObj, out int frames, out var from)) return;
        var transform = bulletObj.Transform;
        // Counted from the first traced index, so indices may come in any order: first index 10
        // and index 7 give -3 steps, behind the start.
        transform.Position = from + transform.Forward * (frames * global::Game.LogicDeltaTime * mEditorTrace.Config!.Speed);
        mEditorTrace.Record(index, bulletObj);
    }
}
