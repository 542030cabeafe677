/*
 * Pins the arithmetic of a single Attr table: adding and multiplying, the floor of zero that the
 * shield gets and the other tested ids do not, truncated and capped reads, loading, saving and
 * text output. Each test builds its table with new instead of taking it from the pool, so no
 * values carry over between tests.
 */
using System.Globalization;
using System.Text;

namespace Game.Tests.Characters.Attributes;

public sealed class AttrTests
{
    /// <summary>
    /// A null start means the id was never set, and a null stored means it must still be absent:
    /// multiplying a missing id answers 0 and creates no entry, while adding starts from 0. For a
    /// shield of 30 and a change of -50 the call answers -20 but stores 0, so the caller can still
    /// see the 20 that the shield did not cover.
    /// </summary>
    [Theory]
    [InlineData(AttrHash.AttackVal, 10f, 5f, false, 15f, 15f)]
    [InlineData(AttrHash.AttackVal, 10f, 2f, true, 20f, 20f)]
    [InlineData(AttrHash.AttackVal, null, 7f, false, 7f, 7f)]
    [InlineData(AttrHash.AttackVal, null, 2f, true, 0f, null)]
    [InlineData(AttrHash.ShieldVal, 30f, -50f, false, -20f, 0f)]
    [InlineData(AttrHash.ShieldVal, 30f, -1f, true, -30f, 0f)]
    [InlineData(AttrHash.ShieldVal, null, -5f, false, -5f, 0f)]
    [InlineData(AttrHash.ShieldVal, 30f, 0.5f, true, 15f, 15f)]
    [InlineData(AttrHash.HPCur, 10f, -50f, false, -40f, -40f)]
    public void Changes_answer_the_new_value_before_the_shield_floor(
        AttrHash id, float? start, float change, bool isMul, float answer, float? stored)
    {
        var attr = new Attr();
        if (start is { } value) attr.SetAttr(id, value);

        Assert.Equal(answer, attr.ChangeAttr(id, change, isMul));
        Assert.Equal(stored ?? 0f, attr[id]);
        var saved = new Dictionary<int, float>();
        attr.SaveToData(saved);
        // The indexer reads 0 both for a stored zero and for a missing id, so the saved dictionary
        // has to tell them apart.
        Assert.Equal(stored is not null, saved.ContainsKey((int)id));
    }

    [Theory]
    [InlineData(AttrHash.ShieldVal, -3f, 0f)]
    [InlineData(AttrHash.ShieldVal, 4f, 4f)]
    [InlineData(AttrHash.HPCur, -3f, -3f)]
    [InlineData(AttrHash.DmgReduce0, -0.5f, -0.5f)]
    public void Setting_floors_only_the_shield(AttrHash id, float value, float stored)
    {
        var attr = new Attr();

        Assert.Equal(stored, attr.CheckSafety(id, value));
        attr.SetAttr(id, value);
        Assert.Equal(stored, attr.GetAttrFloat(id));
    }

    /// <summary>
    /// The fraction is dropped, so -1.5 reads as -1, not -2. The argument is an upper limit only:
    /// -1.5 with a limit of -3 gives -3. For a missing id and a limit of -5 the two getters differ:
    /// the float one answers 0, the int one -5.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 9, 5f, 5f, 5, 5)]
    [InlineData(9.99f, 9, 20f, 9.99f, 20, 9)]
    [InlineData(-1.5f, -1, 0f, -1.5f, 0, -1)]
    [InlineData(-1.5f, -1, -3f, -3f, -3, -3)]
    [InlineData(null, 0, 5f, 0f, 5, 0)]
    [InlineData(null, 0, -5f, 0f, -5, -5)]
    public void Getters_truncate_toward_zero_and_cap(
        float? stored, int asInt, float floatMax, float cappedFloat, int intMax, int cappedInt)
    {
        var attr = new Attr();
        if (stored is { } value) attr.SetAttr(AttrHash.CriticalVal, value);

        Assert.Equal(stored ?? 0f, attr.GetAttrFloat(AttrHash.CriticalVal));
        Assert.Equal(asInt, attr.GetAttrInt(AttrHash.CriticalVal));
        Assert.Equal(cappedFloat, attr.GetAttrFloat(AttrHash.CriticalVal, floatMax));
        Assert.Equal(cappedInt, attr.GetAttrInt(AttrHash.CriticalVal, intMax));
    }

    [Fact]
    public void Loading_keeps_ids_the_record_lacks_and_saving_replaces_the_target()
    {
        var attr = new Attr();
        attr.SetAttr(AttrHash.AttackVal, 5f);
        attr.SetAttr(AttrHash.HPCur, 80f);

        // HPCur is overwritten, the shield's -4 passes through the floor and becomes 0, and
        // AttackVal, which the record lacks, keeps its 5.
        attr.LoadFromData(new Dictionary<int, float> { [(int)AttrHash.HPCur] = 10f, [(int)AttrHash.ShieldVal] = -4f });
        var saved = new Dictionary<int, float> { [999] = 1f, [(int)AttrHash.HPMax] = 100f };
        attr.SaveToData(saved);

        // The keys are written as numbers on purpose of the check: saved records hold the numeric
        // ids, so renumbering AttrHash breaks this test. The target's earlier entries, 999 and
        // HPMax, must be gone.
        Assert.Equal(
            new Dictionary<int, float> { [103] = 5f, [102] = 10f, [114] = 0f },
            saved);
    }

    [Fact]
    public void A_missing_record_loads_nothing()
    {
        var attr = new Attr();
        attr.SetAttr(AttrHash.AttackVal, 5f);

        attr.LoadFromData(null);

        Assert.Equal(5f, attr[AttrHash.AttackVal]);
    }

    [Fact]
    public void Text_lists_names_and_invariant_values_whatever_the_culture()
    {
        var attr = new Attr();
        attr.SetAttr(AttrHash.AttackVal, 12.5f);
        attr.SetAttr(AttrHash.ShieldVal, -2f);
        // Id 112 is given as a bare number and is printed as that number instead of a name.
        attr.LoadFromData(new Dictionary<int, float> { [112] = 0.25f, [(int)AttrHash.HPMax] = 1500f });
        var sb = new StringBuilder("head\n");

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 12,5, which exposes any use of the current culture;
            // the finally block restores the old one even if GetText throws.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            attr.GetText(sb);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal("head\nAttackVal:12.5\nShieldVal:0\n112:0.25\nHPMax:1500\n", sb.ToString());
    }
}
