/// <summary>A trap on the map: a character with two ids and no behaviour of its own, never found by searches.</summary>
public class Trap : ICharacter
{
    public int TrapConfigID;
    public int TrapPointID;

    public Trap()
    {
    }

    public Trap(int nodeID) : base(nodeID)
    {
    }
}
