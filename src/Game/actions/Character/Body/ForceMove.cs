using System.Numerics;
using Engine.Mathematics;
using Movement;
using Orvel.AM;

namespace Character;

/// <summary>
/// Aims at the nearest opposing character within the lock range at entry (on the ground plane, flattened after
/// normalising) and starts one forced move of a rigid body once the accumulated update time reaches the delay.
/// </summary>
public sealed class ForceMove : BaseActionHandler<ForceMove.Data>
{
    /// <summary>The delay's frame length.</summary>
    public const float SecondsPerFrame = 0.032f;

    public sealed class Data : IActionData
    {
        public float curTime;
        public bool isCanMove;
        public Vector3 targetDir;

        public override void Reset()
        {
            curTime = 0f;
            isCanMove = false;
            targetDir = Vector3.Zero;
        }
    }

    public ForceMove() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        if (ActionCaster.Of(node) is not { movement: RigidbodyMovement body } character) return;
        var config = (ForceMoveConfig)node.config!;
        if (CharacterSearcher.GetNearest(character, config.LockRange, CampHelper.GetNot(character.CampType)) is not { } target) return;
        Vector3 dir = Vectors.Normalize(target.Position - character.Position);
        dir.Y = 0f;
        ((Data)node.data!).targetDir = dir;
        body.fixFroceMoveCollider = true;
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        var data = (Data)node.data!;
        var config = (ForceMoveConfig)node.config!;
        data.curTime += deltaTime;
        if (data.isCanMove || data.curTime < config.DelayFrames * SecondsPerFrame) return;
        data.isCanMove = true;
        if (ActionCaster.Of(node)?.movement is RigidbodyMovement body)
            body.SetForceMove(data.targetDir * config.MoveSpeed, config.DurationTime, true);
    }
}
