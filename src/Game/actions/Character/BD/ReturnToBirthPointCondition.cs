using Orvel.AM;

namespace Character.BD;

/// <summary>On every update of the window, puts the main player back on its birth point, whoever runs the machine.</summary>
public sealed class ReturnToBirthPointCondition : ConditionActionHandler<ReturnToBirthPointCondition.Data, ReturnToBirthPointConditionBaseConfig>
{
    public sealed class Data : IActionData
    {
        public Player? player;

        public override void Reset() => player = null;
    }

    public ReturnToBirthPointCondition() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node) => ((Data)node.data!).player = CharacterMgr.MainPlayer;

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
        if (((Data)node.data!).player is { } player) player.SetPosition(player.bornPosition);
    }
}
