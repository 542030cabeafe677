/*
 * Pins which slot SlotTable hands out after removals, read through PassOrder, which lists ids by
 * slot index rather than by time of adding.
 */
namespace Game.Tests.Core.Loop;

using Nodes;

public sealed class SlotTableRestartTests
{
    static List<int> PassOrder(SlotTable<string> table)
    {
        var ids = new List<int>();
        for (int s = 0; s < table.SlotCount; s++)
        {
            // A free slot shows as a null Value, so only occupied slots give an id.
            if (table.Entries[s].Value is not null) ids.Add(table.Entries[s].Id);
        }
        return ids;
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 3, 1, 2 })]
    [InlineData(new[] { 2, 3, 1 })]
    public void A_table_emptied_in_any_order_walks_the_next_entries_in_the_order_they_came(int[] removalOrder)
    {
        var table = new SlotTable<string>(4);
        foreach (int id in new[] { 1, 2, 3 }) table.Add(id, "n");
        foreach (int id in removalOrder) table.Remove(id);

        foreach (int id in new[] { 11, 12, 13 }) table.Add(id, "m");

        Assert.Equal([11, 12, 13], PassOrder(table));
    }

    [Fact]
    public void A_table_still_holding_entries_reuses_the_last_freed_slot_first()
    {
        var table = new SlotTable<string>(4);
        foreach (int id in new[] { 1, 2, 3 }) table.Add(id, "n");
        table.Remove(1);
        table.Remove(3);

        // Removing 1 and then 3 frees slot 0 and then slot 2. Id 4 takes slot 2 and id 5 takes
        // slot 0, so the walk reads 5, 2, 4.
        table.Add(4, "m");
        table.Add(5, "m");

        Assert.Equal([5, 2, 4], PassOrder(table));
    }
}
