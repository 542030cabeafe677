/*
 * Small actions on the machine's owner: killing it, switching its model's visibility, or writing a
 * log line. They work at the edges of the action, in OnEnter and OnExit, and their updates are
 * empty. The owner is looked up through ActionCaster.Of at each hook, and when it is not a
 * character the step is skipped without an error. The two visibility handlers do the same job from
 * different configs.
 */
using Engine;
using Orvel.AM;

namespace Character;

/// <summary>Kills the character on entry.</summary>
public sealed class CharacterDead : BaseActionHandler<CharacterDead.Data>
{
    /// <summary>
    /// Holds nothing; it exists because the base handler takes a data type as its argument.
    /// </summary>
    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public CharacterDead() : base(DataPoolSize, DataPoolSize)
    {
    }

    /// <summary>
    /// Nothing is undone at exit, as this handler has no exit hook.
    /// </summary>
    public override void OnEnter(ActionNode node) => ActionCaster.Of(node)?.Dead();

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}

/// <summary>Takes no action.</summary>
public sealed class ActionSpeedScale : BaseActionHandler<ActionSpeedScale.Data>
{
    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public ActionSpeedScale() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}

/// <summary>One information line with the config's text on entry and on exit.</summary>
public sealed class ActionTest : BaseActionHandler<ActionTest.Data>
{
    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public ActionTest() : base(DataPoolSize, DataPoolSize)
    {
    }

    /// <summary>
    /// Needs no character, so the line is written whoever owns the machine. A sayText of "hi" gives
    /// "hi OnEnter".
    /// </summary>
    public override void OnEnter(ActionNode node) => Log.Info(((ActionTestConfig)node.config!).sayText + " OnEnter");

    public override void OnExit(ActionNode node) => Log.Info(((ActionTestConfig)node.config!).sayText + " OnExit");

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}

/// <summary>Shows or hides the model on entry; with revert set, the opposite at exit.</summary>
public sealed class ModelVisible : BaseActionHandler<ModelVisible.Data>
{
    public sealed class Data : IActionData
    {
        public int characterNodeID;

        public override void Reset() => characterNodeID = 0;
    }

    public ModelVisible() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        if (ActionCaster.Of(node) is not { } character) return;
        ((Data)node.data!).characterNodeID = character.NodeID;
        character.SetVisible(((ModelVisibleConfig)node.config!).visible);
    }

    public override void OnExit(ActionNode node)
    {
        var config = (ModelVisibleConfig)node.config!;
        // The visibility before entry is not recorded; exit just negates the config value. With
        // visible false the model is hidden on entry and shown on exit, whatever its state was
        // before.
        if (config.revert) ActionCaster.Of(node)?.SetVisible(!config.visible);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}

/// <summary>Shows or hides the model on entry; unless told otherwise, the opposite at exit.</summary>
public sealed class ActivateOrHideModel : BaseActionHandler<ActivateOrHideModel.Data>
{
    public sealed class Data : IActionData
    {
        public override void Reset()
        {
        }
    }

    public ActivateOrHideModel() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node) => ActionCaster.Of(node)?.SetVisible(((ActivateOrHideModelConfig)node.config!).ActiveState);

    public override void OnExit(ActionNode node)
    {
        var config = (ActivateOrHideModelConfig)node.config!;
        // Also derived from the config and not from an earlier state: ActiveState true shows the
        // model on entry and hides it on exit. Without IsExitRevert the entry's setting outlasts
        // the action.
        if (config.IsExitRevert) ActionCaster.Of(node)?.SetVisible(!config.ActiveState);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}
