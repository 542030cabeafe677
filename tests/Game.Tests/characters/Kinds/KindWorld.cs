using System.Numerics;
using Engine;
using Nodes;

namespace Game.Tests.Characters.Kinds;

/// <summary>Characters of each kind on hand-made views in a spawning world without asset loads; logic stepped by hand.</summary>
internal sealed class KindWorld : IDisposable
{
    public const float Step = GameLoop.LogicDeltaTime;

    public KindWorld() => World = new Factories.SpawnWorld(loadAssets: false);

    public Factories.SpawnWorld World { get; }

    public CharacterMgr Mgr => World.Mgr;

    /// <summary>A view with "Rep/Model", "Shadow" and "Effect".</summary>
    public static SceneObject View()
    {
        var root = new SceneObject("View");
        var rep = new SceneObject("Rep");
        rep.Transform.SetParent(root.Transform, false);
        new SceneObject("Model").Transform.SetParent(rep.Transform, false);
        new SceneObject("Shadow").Transform.SetParent(root.Transform, false);
        new SceneObject("Effect").Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>Binds a view, registers the character (its Ctor runs) and, when a machine is named, attaches it.</summary>
    public T Add<T>(T character, string? machine = null) where T : ICharacter
    {
        character.SetSceneObject(View());
        Mgr.CreateCharacter(character);
        if (machine is null) return character;
        var component = new ActionMachineComponent();
        character.AddChild(component);
        character.actionMachineComponent = component;
        component.SetConfigName(machine);
        return character;
    }

    /// <summary>Runs the character's logic step n times, the frame time equal to the step, and the game time along.</summary>
    public static void Run(IUpdateLogic character, int steps)
    {
        GameLoop.DeltaTime = Step;
        for (int i = 0; i < steps; i++)
        {
            GameLoop.GameTime += Step;
            character.UpdateLogic(Step);
        }
    }

    public void Dispose() => World.Dispose();
}

/// <summary>The machine state a character is in once its pending request is applied.</summary>
internal static class KindWorldState
{
    public static string Of(ICharacter character)
    {
        var machine = character.actionMachineComponent!.ActionMachine!;
        machine.UpdateState();
        return machine.stateName;
    }
}
