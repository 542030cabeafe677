/*
 * Checks the pool behind Attr.CreateAttr and Attr.RecycleAttr: a recycled table is handed out
 * again without its old values, and a second recycle logs an error and does not enter the table
 * twice.
 */
using Engine;

namespace Game.Tests.Characters.Attributes;

public sealed class AttrPoolTests : IDisposable
{
    private readonly LogCapture mLog = new();

    public void Dispose() => mLog.Dispose();

    [Fact]
    public void A_recycled_table_comes_back_empty()
    {
        var attr = Attr.CreateAttr();
        attr.SetAttr(AttrHash.AttackVal, 5f);
        attr.SetAttr(AttrHash.ShieldVal, 3f);

        Attr.RecycleAttr(attr);
        var again = Attr.CreateAttr();

        Assert.Same(attr, again);
        // Starts with an entry, so an empty result also proves that SaveToData clears its target.
        var saved = new Dictionary<int, float> { [1] = 1f };
        again.SaveToData(saved);
        Assert.Empty(saved);
        Assert.Empty(mLog.Entries);
    }

    [Fact]
    public void A_second_recycle_is_refused_with_an_error()
    {
        var attr = Attr.CreateAttr();

        Attr.RecycleAttr(attr);
        Attr.RecycleAttr(attr);

        Assert.Equal(["Pool Has Item: Attr   Attr"], mLog.Messages(LogType.Error));
        Assert.Same(attr, Attr.CreateAttr());
        // Would be the same object if the refused recycle had still queued it.
        Assert.NotSame(attr, Attr.CreateAttr());
    }
}
