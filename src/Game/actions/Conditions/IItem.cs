using Orvel.AM;

namespace Character.Conditions;

/// <summary>A configured test of a character; stateless, so one list serves every machine naming it.</summary>
public interface IItem
{
    /// <summary>Tests the node's machine's owner; false when the owner is no character.</summary>
    bool Execute(ActionNode node);

    bool Execute(ICharacter character);

    /// <summary>Tests the bullet's caster; false when the caster has left the battle.</summary>
    bool Execute(Bullets.BulletActionNode node) => node.bullet?.GetCaster() is { } caster && Execute(caster);
}

/// <summary>The node form of every checker: the owner of the node's machine, tested as a character.</summary>
public abstract class CharacterChecker : IItem
{
    public bool Execute(ActionNode node) => node.actionMachine?.controller is ICharacter character && Execute(character);

    public abstract bool Execute(ICharacter character);
}
