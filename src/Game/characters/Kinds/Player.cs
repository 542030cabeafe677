/// <summary>The hero of a player.</summary>
public partial class Player : ICharacter
{
    public int PlayerConfigID;
    public long UID;

    /// <summary>The local player's hero; the registry makes it the main player.</summary>
    public bool IsSelfPlayer;

    public Player()
    {
        characterType = ECharacterType.Player;
    }

    public Player(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Player;
    }

    public override int GetConfigID() => PlayerConfigID;
}
