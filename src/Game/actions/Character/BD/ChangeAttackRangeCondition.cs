using System.Numerics;
using Orvel.AM;

namespace Character.BD;

/// <summary>
/// Widens the caster's attack ranges by each selected sub-config: at once (optionally scaled by how long another
/// state lasted), or in equal shares on the updates up to the end frame. Exit removes exactly this entry's share.
/// </summary>
public sealed class ChangeAttackRangeCondition : ConditionActionHandler<ChangeAttackRangeCondition.Data, ChangeAttackRangeConditionBaseConfig>
{
    public sealed class Data : IActionData
    {
        public Vector3 attackRangeOffset;
        public float attackRangeScale;

        public override void Reset()
        {
            attackRangeOffset = Vector3.Zero;
            attackRangeScale = 0f;
        }
    }

    public ChangeAttackRangeCondition() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        var sub = config!;
        if (sub.isDynamicBySpecifyDuration || ActionCaster.Of(node) is not { } caster) return;
        var data = (Data)node.data!;
        float factor = 1f;
        if (sub.isDynamicByPrevStateDuration && caster.actionMachineComponent?.ActionMachine is { } machine)
            factor = DurationFactor(machine.PrevStateDuration(sub.prevStateName), sub.minDuration, sub.maxDuration);
        data.attackRangeOffset = sub.attackRangeOffset * factor;
        data.attackRangeScale = sub.attackRangeScale * factor;
        caster.AttackRangeOffset += data.attackRangeOffset;
        caster.ExAttackRangeScale += data.attackRangeScale;
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        var sub = config!;
        if (!sub.isDynamicBySpecifyDuration || ActionCaster.Of(node) is not { } caster) return;
        var window = (HoldFrames)node.config!;
        int end = sub.endSpecifyFrame == 0 ? window.endFrame : sub.endSpecifyFrame;
        int n = end - window.beginFrame;
        int count = node.updateCnt;
        if (n < 1 || count < 1 || count > n) return;
        var data = (Data)node.data!;
        Vector3 offset = sub.attackRangeOffset / n;
        float scale = sub.attackRangeScale / n;
        data.attackRangeOffset += offset;
        data.attackRangeScale += scale;
        caster.AttackRangeOffset += offset;
        caster.ExAttackRangeScale += scale;
    }

    public override void OnExit(ActionNode node)
    {
        if (ActionCaster.Of(node) is not { } caster) return;
        var data = (Data)node.data!;
        caster.AttackRangeOffset -= data.attackRangeOffset;
        caster.ExAttackRangeScale -= data.attackRangeScale;
    }

    /// <summary>
    /// (duration - min) / (max - min) clamped to [0, 1]; with max not above min, 1 once the duration reaches max
    /// and 0 before.
    /// </summary>
    public static float DurationFactor(float duration, float minDuration, float maxDuration)
    {
        if (maxDuration <= minDuration) return duration >= maxDuration ? 1f : 0f;
        return Math.Clamp((duration - minDuration) / (maxDuration - minDuration), 0f, 1f);
    }
}
