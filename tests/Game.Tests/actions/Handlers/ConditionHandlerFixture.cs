/*
 * Supplies what the ConditionActionHandler tests observe: a checker answered by a flag, a sub
 * config with an id, a holder carrying a journal, and a handler that writes its hooks there. The
 * attribute on PickHolder ties it to PickHandler, so asking for the holder type's handler returns
 * this one.
 */
using Character.Conditions;
using Orvel.AM;

namespace Game.Tests.Actions.Handlers;

/// <summary>A checker whose answer the test sets.</summary>
public sealed class FlagChecker : IItem
{
    public bool pass;

    /// <summary>
    /// Ignores the node, so it can pass on a machine that no character owns.
    /// </summary>
    public bool Execute(ActionNode node) => pass;

    public bool Execute(ICharacter character) => pass;
}

public sealed class PickConfig : ConditionConfigBase
{
    public string id = "";
}

[ActionConfig(typeof(PickHandler))]
public sealed class PickHolder : ConditionHoldFrames<PickConfig>
{
    /// <summary>
    /// When null, the hooks still run but write nothing.
    /// </summary>
    public ActionJournal? journal;
}

/// <summary>Writes "id:hook=value" for every hook; enter stamps its data object with a new value.</summary>
public sealed class PickHandler : ConditionActionHandler<RecordData, PickConfig>
{
    /// <summary>
    /// Shared by all handlers and not reset between tests, so values depend on what ran before. The
    /// first stamp is 1, which leaves 0 to mark data that no enter has touched.
    /// </summary>
    static int s_stamp;

    public PickHandler() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        ((RecordData)node.data!).value = ++s_stamp;
        Write(node, "enter");
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale) => Write(node, "update");

    public override void OnFixedUpdate(ActionNode node, float deltaTime, float timeScale) => Write(node, "fixed");

    public override void OnExit(ActionNode node) => Write(node, "exit");

    /// <summary>
    /// node.config is the whole holder, while config is the sub config whose hook is running.
    /// </summary>
    void Write(ActionNode node, string hook) =>
        ((PickHolder)node.config!).journal?.Lines.Add(config!.id + ":" + hook + "=" + ((RecordData)node.data!).value);
}
