namespace Nodes;

/// <summary>The root of the logic tree; holds the current battle tree.</summary>
public class GameTree : Node, ICtor, IDestroy
{
    /// <summary>The battle tree attached under the root, or null.</summary>
    public Node? BattleTree { get; set; }

    public virtual void Ctor() => DestroyBattle();

    public virtual void Destroy() => DestroyBattle();

    /// <summary>Destroys the battle tree held (the whole subtree leaves the tree), then attaches newTree under the root.</summary>
    public void ChangeBattle(Node newTree)
    {
        DestroyBattle();
        BattleTree = newTree;
        AddChild(newTree);
    }

    void DestroyBattle()
    {
        if (BattleTree is null) return;
        Game.CallDestroy(BattleTree, false);
        BattleTree = null;
    }
}
