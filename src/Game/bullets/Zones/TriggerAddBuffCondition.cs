/*
 * Adapts the buff zone logic of TriggerAddBuff to conditional bullet actions. The handler holds no
 * zone logic itself: each update and the optional exit pass the node's data, its bullet and the
 * current sub-config to TriggerAddBuff's static methods, which can read the group ids through
 * ITriggerBuffGroups.
 */
namespace Bullets.BD;

public sealed class TriggerAddBuffConditionBaseConfig : ConditionConfigBase, ITriggerBuffGroups
{
    public int EnterFriendBuffGroupID;
    public int EnterEnemeyBuffGroupID;
    public float StayTime;
    public int StayFriendBuffGroupID;
    public int StayEnemeyBuffGroupID;
    public int ExitFriendBuffGroupID;
    public int ExitEnemeyBuffGroupID;

    /// <summary>
    /// Explicit implementations, reachable only through the interface; each reads its field on
    /// every call, so a changed field shows at once.
    /// </summary>
    int ITriggerBuffGroups.EnterFriendGroup => EnterFriendBuffGroupID;
    int ITriggerBuffGroups.EnterEnemyGroup => EnterEnemeyBuffGroupID;
    float ITriggerBuffGroups.StayInterval => StayTime;
    int ITriggerBuffGroups.StayFriendGroup => StayFriendBuffGroupID;
    int ITriggerBuffGroups.StayEnemyGroup => StayEnemeyBuffGroupID;
    int ITriggerBuffGroups.ExitFriendGroup => ExitFriendBuffGroupID;
    int ITriggerBuffGroups.ExitEnemyGroup => ExitEnemeyBuffGroupID;
}

[BulletConfig(typeof(TriggerAddBuffCondition))]
public sealed class TriggerAddBuffConditionConfig : BulletConditionActionConfig<TriggerAddBuffConditionBaseConfig>
{
    /// <summary>At exit, everyone still recorded leaves, for every selected sub-config.</summary>
    public bool IsExitRemoveBuff = true;
}

/// <summary>The buff zone once per selected sub-config, each with its own records.</summary>
public sealed class TriggerAddBuffCondition : BulletConditionActionHandler<TriggerAddBuff.Data, TriggerAddBuffConditionBaseConfig>
{
    /// <summary>
    /// Needs no setup; the zone's work starts with the first OnUpdate.
    /// </summary>
    public override void OnEnter(BulletActionNode node)
    {
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime) =>
        TriggerAddBuff.Update((TriggerAddBuff.Data)node.data!, node.bullet!, config!, deltaTime);

    public override void OnExit(BulletActionNode node)
    {
        // The flag comes from the node's outer config, so one value governs all sub-configs, while
        // the exit call receives the sub-config. When false, no exit call is made here.
        if (((TriggerAddBuffConditionConfig)node.config!).IsExitRemoveBuff)
            TriggerAddBuff.ExitTriggerArea((TriggerAddBuff.Data)node.data!, node.bullet!, config!, true);
    }
}
