/// <summary>An enemy of the stage.</summary>
public partial class Enemy : ICharacter
{
    public int EnemyConfigID;

    /// <summary>Row of the enemy template table: its attributes and the health floor.</summary>
    public int AttrID;

    public int Level;

    /// <summary><see cref="IsHideAndPause"/> was set at least once.</summary>
    public bool mIsSetHideAndPause;

    public bool mIsHideAndPause;

    public Enemy()
    {
        characterType = ECharacterType.Enemy;
    }

    public Enemy(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Enemy;
    }

    /// <summary>Hidden and paused: target searches skip the enemy.</summary>
    public bool IsHideAndPause
    {
        get => mIsHideAndPause;
        set
        {
            mIsHideAndPause = value;
            mIsSetHideAndPause = true;
        }
    }

    public override int GetConfigID() => EnemyConfigID;
}
