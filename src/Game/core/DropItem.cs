using System.Numerics;

/// <summary>One drop: which item, how many, and where. Travels by value.</summary>
public struct DropItem
{
    public int ItemID;
    public int Count;
    public Vector3 Position;

    public DropItem(int itemID, int count, Vector3 position)
    {
        ItemID = itemID;
        Count = count;
        Position = position;
    }
}
