/*
 * Checks how AttrHelper applies a change to a character and how it sums temporary changes. Current
 * health and health percent are turned into a health difference that passes through the shield and
 * reaches ChangeHpOtherRet, while other ids are written to the attribute table. A probe character
 * records those calls, so each row can check both the resulting values and the road taken.
 */
using Engine;

namespace Game.Tests.Characters.Attributes;

public sealed class AttrHelperTests
{
    sealed class Probe : ICharacter
    {
        public readonly List<float> SideEffects = new();

        public override void ChangeHpOtherRet(float changeValue) => SideEffects.Add(changeValue);
    }

    /// <summary>
    /// Multiplying health by 0.5 asks for 25 - 50 = -25: the shield takes 20, health drops by 5 to
    /// 45, and the road still hears -25. A percent is taken of the maximum, so 0.9 means 90, a
    /// change of +40. Type None on a health id still travels the road with 0, and lowering the
    /// maximum to 40 cuts health without using it.
    /// </summary>
    public static TheoryData<AttrHash, AttrChangeType, float, float, float, float, float, float[]> Changes => new()
    {
        // id, type, value -> attack, hp, max, shield, health road values; the character starts with attack 10, hp 50/100, shield 20
        { AttrHash.AttackVal, AttrChangeType.Add, 5f, 15f, 50f, 100f, 20f, new float[0] },
        { AttrHash.AttackVal, AttrChangeType.Multiply, 2f, 20f, 50f, 100f, 20f, new float[0] },
        { AttrHash.AttackVal, AttrChangeType.SetValue, 3f, 3f, 50f, 100f, 20f, new float[0] },
        { AttrHash.AttackVal, AttrChangeType.None, 3f, 10f, 50f, 100f, 20f, new float[0] },
        { AttrHash.HPCur, AttrChangeType.Add, -30f, 10f, 40f, 100f, 0f, new[] { -30f } },
        { AttrHash.HPCur, AttrChangeType.SetValue, 80f, 10f, 80f, 100f, 20f, new[] { 30f } },
        { AttrHash.HPCur, AttrChangeType.Multiply, 0.5f, 10f, 45f, 100f, 0f, new[] { -25f } },
        { AttrHash.HPCur, AttrChangeType.None, 7f, 10f, 50f, 100f, 20f, new[] { 0f } },
        { AttrHash.HPPct, AttrChangeType.SetValue, 0.9f, 10f, 90f, 100f, 20f, new[] { 40f } },
        { AttrHash.HPPct, AttrChangeType.Add, 0.1f, 10f, 60f, 100f, 20f, new[] { 10f } },
        { AttrHash.HPPct, AttrChangeType.None, 3f, 10f, 50f, 100f, 20f, new[] { 0f } },
        { AttrHash.HPMax, AttrChangeType.Multiply, 2f, 10f, 50f, 200f, 20f, new float[0] },
        { AttrHash.HPMax, AttrChangeType.SetValue, 40f, 10f, 40f, 40f, 20f, new float[0] },
        { AttrHash.ShieldVal, AttrChangeType.Add, -50f, 10f, 50f, 100f, 0f, new float[0] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Health_ids_go_through_the_health_road_and_the_rest_into_the_table(
        AttrHash id, AttrChangeType type, float value, float attack, float hp, float max, float shield, float[] road)
    {
        var probe = new Probe();
        CharacterWorld.SetHealth(probe, 50f, 100f, 20f);
        probe.Attr.SetAttr(AttrHash.AttackVal, 10f);

        AttrHelper.DoChangeAttr(probe, id, type, value, false);

        Assert.Equal(attack, probe.Attr[AttrHash.AttackVal], 4);
        Assert.Equal(hp, probe.Attr[AttrHash.HPCur], 4);
        Assert.Equal(max, probe.Attr[AttrHash.HPMax], 4);
        Assert.Equal(shield, probe.Attr[AttrHash.ShieldVal], 4);
        // Comparing whole arrays also checks the number of calls; the tolerance absorbs rounding
        // from the percent rows.
        Assert.Equal(road, probe.SideEffects.ToArray(), new FloatNear());
    }

    [Fact]
    public void No_character_is_a_warning_and_nothing_else()
    {
        using var log = new LogCapture();

        AttrHelper.DoChangeAttr(null, AttrHash.AttackVal, AttrChangeType.Add, 1f, true);

        // The array holds one message, so a second warning would fail as well.
        Assert.Equal(new[] { "DoChangeAttr: character is null" }, log.Messages(LogType.Warning));
    }

    /// <summary>
    /// 10 - 15 leaves attack at -5 but a shield at 0, so the floor applies to the shield id alone.
    /// </summary>
    [Theory]
    [InlineData(AttrHash.AttackVal, 10f, 10f, 20f)]
    [InlineData(AttrHash.AttackVal, 10f, -15f, -5f)]
    [InlineData(AttrHash.ShieldVal, 10f, -15f, 0f)]
    [InlineData(AttrHash.HPCur, 0.5f, 0.25f, 0.75f)]
    public void Temporary_changes_add_up_per_id_and_a_shield_total_stays_at_zero_or_more(AttrHash id, float first, float second, float total)
    {
        var recorded = new Dictionary<int, float>();

        AttrHelper.ChangeTempAttr(recorded, id, first);
        AttrHelper.ChangeTempAttr(recorded, id, second);

        Assert.Equal(new Dictionary<int, float> { [(int)id] = total }, recorded);
    }

    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
