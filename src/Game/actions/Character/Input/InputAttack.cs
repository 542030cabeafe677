using Engine;
using Orvel.AM;

namespace Character;

/// <summary>Takes no action; reports a node that lost its data object.</summary>
public sealed class InputAttack : BaseActionHandler<InputAttack.Data>
{
    public const string NoDataMessage = "InputAttack data is null!";

    public sealed class Data : IActionData
    {
        public bool canDelayCast;

        public override void Reset() => canDelayCast = false;
    }

    public InputAttack() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }

    public override void OnFixedUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        if (node.data is not Data) Log.Error(NoDataMessage);
    }
}

/// <summary>An enemy's skill input: it never picks a skill state, so it takes no action.</summary>
public sealed class EnemyInputSkill : BaseActionHandler<EnemyInputSkill.Data>
{
    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public EnemyInputSkill() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}
