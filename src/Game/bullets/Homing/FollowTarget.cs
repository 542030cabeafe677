using System.Numerics;

namespace Bullets;

[BulletConfig(typeof(FollowTarget))]
public sealed class FollowTargetConfig : IBulletActionConfig
{
    public bool IsFollowCenter = true;

    /// <summary>Copy the followed character's rotation.</summary>
    public bool IsFollowRotate;

    /// <summary>Add <see cref="Offset"/> turned by the followed character's rotation.</summary>
    public bool IsRelativeOffset;
    public Vector3 Offset;

    /// <summary>Approach factor per second.</summary>
    public float LerpSpeed = 2.5f;
}

/// <summary>Eases the bullet toward the character it follows (<see cref="Bullet.FollowNodeID"/>) each tick.</summary>
public sealed class FollowTarget : BaseBulletActionHandler<FollowTarget.Data>
{
    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (FollowTargetConfig)node.config!;
        var bullet = node.bullet!;
        if (bullet.FollowNodeID == 0 || Game.GetNode<ICharacter>(bullet.FollowNodeID) is not { } followed) return;
        var goal = config.IsFollowCenter ? followed.CenterPosition : followed.Position;
        if (config.IsRelativeOffset) goal += Vector3.Transform(config.Offset, followed.Rotation);
        var p = bullet.Position;
        bullet.Position = p + (goal - p) * Math.Clamp(config.LerpSpeed * deltaTime, 0f, 1f);
        if (config.IsFollowRotate) bullet.Rotation = followed.Rotation;
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}

[BulletConfig(typeof(ChangeTrackDirection))]
public sealed class ChangeTrackDirectionConfig : IBulletActionConfig
{
    public BulletFindTargetType FindType = BulletFindTargetType.Nearest;
    public float FindRange;
    public float MinRange;
}

/// <summary>
/// Sets the target point a later-entering track aims at: a found character's body centre, or the random point.
/// Finding nothing leaves it as it was.
/// </summary>
public sealed class ChangeTrackDirection : BaseBulletActionHandler<ChangeTrackDirection.Data>
{
    static readonly BulletSearchMessages Messages = new(
        "子弹ChangeTrackDirection标签，FindRange不允许小于MinRange    BulletID：",
        "子弹ChangeTrackDirection标签，FindRange不允许小于等于0    BulletID：");

    public sealed class Data : IBulletActionData
    {
        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (ChangeTrackDirectionConfig)node.config!;
        var bullet = node.bullet!;
        var found = BulletTargetSearch.Search(bullet, config.FindType, config.FindRange, config.MinRange, Messages, out var point);
        if (point is { } ground) bullet.AutoFindTargetPos = ground;
        else if (found is not null) bullet.AutoFindTargetPos = found.CenterPosition;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
    }

    public override void OnExit(BulletActionNode node)
    {
    }
}
