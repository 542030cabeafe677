/// <summary>A defence tower, or the crystal whose fall loses the stage.</summary>
public partial class Tower : ICharacter
{
    public int TowerConfigID;

    public bool IsCrystal;

    public Tower()
    {
        characterType = ECharacterType.Tower;
    }

    public Tower(int nodeID) : base(nodeID)
    {
        characterType = ECharacterType.Tower;
    }

    public override int GetConfigID() => TowerConfigID;
}
