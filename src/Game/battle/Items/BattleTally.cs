/// <summary>What the hero gathered in this battle, for the result panel: experience, coins, and each item picked up.</summary>
public sealed class BattleTally
{
    /// <summary>Experience gained from items, after the battle's experience bonus.</summary>
    public int exp;

    /// <summary>Coin items picked up.</summary>
    public int coins;

    /// <summary>Item id to the count picked up, in the order first picked.</summary>
    public readonly List<(int ItemID, int Count)> items = new();

    public void AddItem(int itemID, int count)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].ItemID != itemID) continue;
            items[i] = (itemID, items[i].Count + count);
            return;
        }
        items.Add((itemID, count));
    }
}
