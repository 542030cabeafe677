/*
 * Checks how configuration text becomes enumeration members and how effect paths are chosen for a
 * performance rate. The name tests call CfgEnumName directly and need no setup. The effect tests
 * load the configuration through ConfigTestEnv and replace a static delegate for the length of one
 * case.
 */
namespace Game.Tests.Data;

public sealed class CfgEnumNameTests
{
    /// <summary>
    /// Only an exact member name is accepted. Enum.TryParse would also take the number "202", the
    /// name with a leading space and the comma list, so it cannot stand in for this parser. Null
    /// and empty text give false without an exception.
    /// </summary>
    [Theory]
    [InlineData("TowerDmg", true, EAffixType.TowerDmg)]
    [InlineData("EnemySpeed", true, EAffixType.EnemySpeed)]
    [InlineData("towerdmg", false, default(EAffixType))]
    [InlineData("202", false, default(EAffixType))]
    [InlineData(" TowerDmg", false, default(EAffixType))]
    [InlineData("TowerDmg, EnemyHP", false, default(EAffixType))]
    [InlineData("", false, default(EAffixType))]
    [InlineData(null, false, default(EAffixType))]
    public void Names_match_members_exactly(string? name, bool found, EAffixType expected)
    {
        Assert.Equal(found, CfgEnumName<EAffixType>.TryParse(name, out var value));
        // A failed parse must also leave the default member in the out value.
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Affix_values_are_kept_as_given()
    {
        // The numbers are pinned because inserting or reordering members would shift them without
        // any compile error.
        Assert.Equal(37, (int)EAffixType.EnemySpeed);
        Assert.True(CfgEnumName<EPSTriggerType>.TryParse("FollowerKill", out var trigger));
        Assert.Equal(26, (int)trigger);
    }
}

public sealed class CfgReaderHelperTests
{
    /// <summary>
    /// At rate 0 effect 7101 resolves to its _Low path. Effect 7102 gives the same path at both
    /// rates, and the unknown 9999 gives null.
    /// </summary>
    [Theory]
    [InlineData(1, 7101, "Effects/Hit/HitSpark")]
    [InlineData(0, 7101, "Effects/Hit/HitSpark_Low")]
    [InlineData(0, 7102, "Effects/Buff/BurnAura")]
    [InlineData(1, 7102, "Effects/Buff/BurnAura")]
    [InlineData(0, 9999, null)]
    [InlineData(1, 9999, null)]
    public void Effect_paths_follow_the_performance_rate(int rate, int assetID, string? expected)
    {
        // The delegate is static, so it is saved here and restored in the finally block even when
        // the assertion fails; otherwise later tests would run at this case's rate.
        var saved = CfgReaderHelper.PerformanceRate;
        try
        {
            using var env = new ConfigTestEnv().Load();
            CfgReaderHelper.PerformanceRate = () => rate;

            Assert.Equal(expected, CfgReaderHelper.Instance.GetEffectPath(assetID));
        }
        finally
        {
            CfgReaderHelper.PerformanceRate = saved;
        }
    }
}
