/*
 * Checks the arithmetic that BattleDataHelper applies to attributes stored in the current battle
 * record. Each test opens a BattleRecordHost, whose Data is that record, stores values in it and
 * then calls a helper that changes a number, a dictionary or a character. Battle attributes are
 * keyed by text and add up, while enemy factors need an exact attribute name and replace each
 * other. Where nothing is stored, the helpers leave their input as it was and still answer true.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

public sealed class BattleDataRuleTests
{
    [Fact]
    public void SettingAddsToTheStoredValueAndAnAbsentKeyReadsAsTheDefault()
    {
        using var host = new BattleRecordHost();
        host.Data.SetBattleAttr(EBattleAttr.GetExp, 0.5, false);
        // Writing through the helper reaches the same record as writing to Data, so the two halves
        // add up to 1.
        BattleDataHelper.SetBattleAttr(EBattleAttr.GetExp, 0.5, false);

        Assert.Equal(1.0, host.Data.GetBattleAttr(EBattleAttr.GetExp, 7));
        Assert.Equal(7.0, host.Data.GetBattleAttr(EBattleAttr.GetCoin, 7));
        Assert.Equal(1f, BattleDataHelper.GetBattleAttr(EBattleAttr.GetExp, 7));

        host.Data.ClearBattleAttr();
        Assert.Equal(7.0, host.Data.GetBattleAttr(EBattleAttr.GetExp, 7));
    }

    /// <summary>
    /// Flooring would turn -2.9 into -3; truncation gives -2. A null case stores nothing, so the
    /// default 5 comes back.
    /// </summary>
    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    [InlineData(null, 5)]
    public void TheIntegerReadTruncatesTowardZero(double? stored, int expected)
    {
        using var host = new BattleRecordHost();
        if (stored is { } value) host.Data.SetBattleAttr(EBattleAttr.FreeBDCount, value, false);
        Assert.Equal(expected, host.Data.GetBattleAttrInt(EBattleAttr.FreeBDCount, 5));
    }

    /// <summary>
    /// MulInt computes 10 * 1.25 = 12.5 and yields 13, so it does not truncate. The Count rules cut
    /// 2.9 to 2 before adding or subtracting, giving 5 and 1, whereas the CountF rules keep the
    /// fraction.
    /// </summary>
    [Theory]
    [InlineData("MulInt", 0.25, 10f, 13f)]
    [InlineData("MulInt", null, 10f, 10f)]
    [InlineData("Mul", 0.5, 10f, 15f)]
    [InlineData("Mul", null, 10f, 10f)]
    [InlineData("CountAdd", 2.9, 3f, 5f)]
    [InlineData("CountSub", 2.9, 3f, 1f)]
    [InlineData("CountFAdd", 0.5, 3f, 3.5f)]
    [InlineData("CountFSub", 0.5, 3f, 2.5f)]
    public void CommonValuesApplyTheStoredAttribute(string rule, double? stored, float start, float expected)
    {
        using var host = new BattleRecordHost();
        const string key = EBattleAttr.PetReviveTime;
        if (stored is { } value) host.Data.SetBattleAttr(key, value, false);
        // Both variables get the start value, but each rule changes only one of them; the last
        // assertion picks the one that fits the rule.
        float result = start;
        int whole = (int)start;
        bool answered = rule switch
        {
            "MulInt" => BattleDataHelper.ApplyCommonValueMulInt(key, ref whole),
            "Mul" => BattleDataHelper.ApplyCommonValueMul(key, ref result),
            "CountAdd" => BattleDataHelper.ApplyCommonValueCount(key, ref whole, true),
            "CountSub" => BattleDataHelper.ApplyCommonValueCount(key, ref whole, false),
            "CountFAdd" => BattleDataHelper.ApplyCommonValueCountF(key, ref result, true),
            "CountFSub" => BattleDataHelper.ApplyCommonValueCountF(key, ref result, false),
            _ => throw new ArgumentOutOfRangeException(nameof(rule)),
        };
        Assert.True(answered);
        Assert.Equal(expected, rule is "MulInt" or "CountAdd" or "CountSub" ? whole : result, 5);
    }

    [Fact]
    public void EnemyFactorsMultiplyWhatTheEnemyHasAndAddWhatItLacks()
    {
        using var host = new BattleRecordHost();
        host.Data.SetEnemyAttr("AttackVal", 1.5f);
        host.Data.SetEnemyAttr("HPMax", 2f);
        // The second write replaces the first: adding would give 5 and multiplying 6, but 3 is
        // expected below.
        host.Data.SetEnemyAttr("HPMax", 3f);
        var attrs = new Dictionary<AttrHash, float> { [AttrHash.AttackVal] = 100f, [AttrHash.CriticalVal] = 4f };

        Assert.True(BattleDataHelper.ApplyEnemyAttr(attrs));

        // Attack is present and is multiplied, 100 * 1.5 = 150. HPMax is missing, so the factor
        // itself becomes its value. The critical value has no factor and stays.
        Assert.Equal(150f, attrs[AttrHash.AttackVal]);
        Assert.Equal(3f, attrs[AttrHash.HPMax]);
        Assert.Equal(4f, attrs[AttrHash.CriticalVal]);
    }

    /// <summary>
    /// Wrong case and plain digits are refused, although a lenient enum parse could accept them.
    /// Null and the empty text give the same message, since joining null to a string adds nothing.
    /// </summary>
    [Theory]
    [InlineData("attackval")]
    [InlineData("103")]
    [InlineData("")]
    [InlineData(null)]
    public void AnEnemyFactorKeyThatIsNoExactAttributeNameIsRefused(string? key)
    {
        using var host = new BattleRecordHost();
        host.Data.SetEnemyAttr(key!, 1.5f);

        Assert.Equal(["SetEnemyAttr AttrHash error, key:" + key], host.Logs.Messages(LogType.Error));
        var attrs = new Dictionary<AttrHash, float> { [AttrHash.AttackVal] = 100f };
        BattleDataHelper.ApplyEnemyAttr(attrs);
        // The refused factor must leave no trace: no added entry and no change to the attack
        // value.
        Assert.Equal(100f, Assert.Single(attrs).Value);
    }

    [Fact]
    public void ACharacterAttributeIsMultipliedAndAMissingOneStaysAbsent()
    {
        using var host = new BattleRecordHost();
        host.Data.SetBattleAttr(EBattleAttr.TowerAttack, 0.5, false);
        var tower = new Tower(1);
        tower.Attr.SetAttr(AttrHash.AttackVal, 100f);

        Assert.True(BattleDataHelper.ApplyCharacterAttrMul(tower, EBattleAttr.TowerAttack, AttrHash.AttackVal));
        // The helper answers true although the tower has no HPMax, so its result does not tell
        // whether anything was multiplied.
        Assert.True(BattleDataHelper.ApplyCharacterAttrMul(tower, EBattleAttr.TowerAttack, AttrHash.HPMax));

        Assert.Equal(150f, tower.Attr[AttrHash.AttackVal]);
        var saved = new Dictionary<int, float>();
        // Saving lists what the tower holds, which shows that the missing attribute was not
        // created.
        tower.Attr.SaveToData(saved);
        Assert.False(saved.ContainsKey((int)AttrHash.HPMax));
    }

    /// <summary>
    /// A stored value is a bonus on top of 1, so 0.5 gives 1.5 and 1.0 doubles the time from 0.4 to
    /// 0.8. Each direction of the velocity scales alike and keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0, 1.5f, 2f)]
    [InlineData(null, null, 1f, 1f)]
    public void KnockBackScalesVelocityAndTime(double? v, double? t, float velocityFactor, float timeFactor)
    {
        using var host = new BattleRecordHost();
        if (v is { } vv) host.Data.SetBattleAttr(EBattleAttr.HitForceMoveV, vv, false);
        if (t is { } tt) host.Data.SetBattleAttr(EBattleAttr.HitForceMoveT, tt, false);
        var velocity = new Vector3(2f, -4f, 6f);
        float time = 0.4f;

        Assert.True(BattleDataHelper.ApplyHitForceMove(ref velocity, ref time));

        Assert.Equal(new Vector3(2f, -4f, 6f) * velocityFactor, velocity);
        Assert.Equal(0.4f * timeFactor, time, 6);
    }
}
