/*
 * Checks how BattleDataHelper reads the bonuses that assist effects give to player skills and
 * their bullets. Host loads the effect rows and puts the wanted effect IDs, in order, into the
 * current battle record; Read then calls one helper by a short name. The order of the IDs matters,
 * because the first suitable effect wins. Further tests cover reads outside a battle, faulty rows,
 * whose warning must come only once, and allocation.
 */
using Engine;

namespace Game.Tests.Battle;

public sealed class BattleDataAssistTests
{
    // Skill 10 has effects 1 then 2; skill 20 has effect 3 only. Effects 1 and 2 both name bullet 501; effect 2 has
    // no size factors; effect 4 has one size factor for two bullets.
    const string Rows = """
        { "Data": {
          "1": { "ID": 1, "PlayerSKillID": 10, "PlayerSKillCDCV": 0, "PlayerSkillARCV": 0, "PlayerSkillDLCV": 0, "HitPointDRCV": 0,
                 "BulletIDs": [500, 501], "BulletSizeCVs": [1.2, 1.3], "BulletATRCVs": [1.1, 1.4] },
          "2": { "ID": 2, "PlayerSKillID": 10, "PlayerSKillCDCV": 1.5, "PlayerSkillARCV": 0.25, "PlayerSkillDLCV": 3, "HitPointDRCV": 0.2,
                 "BulletIDs": [501, 502], "BulletSizeCVs": [], "BulletATRCVs": [2.0, 2.5] },
          "3": { "ID": 3, "PlayerSKillID": 20, "PlayerSKillCDCV": -1, "PlayerSkillARCV": -0.5, "PlayerSkillDLCV": 0, "HitPointDRCV": 0,
                 "BulletIDs": [], "BulletSizeCVs": [], "BulletATRCVs": [] },
          "4": { "ID": 4, "PlayerSKillID": 0, "PlayerSKillCDCV": 9, "PlayerSkillARCV": 9, "PlayerSkillDLCV": 9, "HitPointDRCV": 9,
                 "BulletIDs": [600, 601], "BulletSizeCVs": [1.5], "BulletATRCVs": [1.6, 1.7] }
        } }
        """;

    /// <summary>
    /// IDs are not checked against the rows here, which lets a test list an effect that has no row.
    /// </summary>
    static BattleRecordHost Host(params int[] effects)
    {
        var host = new BattleRecordHost(Rows);
        host.Data.assistEffectIDs.AddRange(effects);
        return host;
    }

    /// <summary>
    /// The ref helpers start from 10 and 7, which shows whether they change or replace the value.
    /// If one answers false, NaN is returned, and that fails any comparison with an expected
    /// number.
    /// </summary>
    static float Read(string what, int id)
    {
        float value = 10f;
        int level = 7;
        return what switch
        {
            "CD" => BattleDataHelper.GetAssistPlayerSkillCD(id),
            "HPD" => BattleDataHelper.GetAssistPlayerSkillHPD(id),
            "AR" => BattleDataHelper.ApplyAssistPlayerSkillAR(id, ref value) ? value : float.NaN,
            "DL" => BattleDataHelper.ApplyAssistPlayerSkillDL(id, ref level) ? level : float.NaN,
            "Size" => BattleDataHelper.GetAssistPlayerBulletSizes(id),
            "ATR" => BattleDataHelper.GetAssistPlayerBulletATRs(id),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
    }

    /// <summary>
    /// Effect 1 has a cooldown of 0, so skill 10 takes 1.5 from effect 2; the -1 of skill 20 never
    /// counts and gives 0. AR scales the start value, 10 * (1 + 0.25) = 12.5, while DL replaces it
    /// with 3, or with 1 if no effect applies. Bullet 501 appears in two effects and keeps 1.3 from
    /// the first.
    /// </summary>
    [Theory]
    [InlineData("CD", 10, 1.5f)]
    [InlineData("CD", 20, 0f)]
    [InlineData("HPD", 10, 0.2f)]
    [InlineData("HPD", 99, 0f)]
    [InlineData("AR", 10, 12.5f)]
    [InlineData("AR", 20, 10f)]
    [InlineData("DL", 10, 3f)]
    [InlineData("DL", 20, 1f)]
    [InlineData("DL", 99, 1f)]
    [InlineData("Size", 500, 1.2f)]
    [InlineData("Size", 501, 1.3f)]
    [InlineData("ATR", 501, 1.4f)]
    [InlineData("Size", 502, 1f)]
    [InlineData("ATR", 502, 2.5f)]
    [InlineData("Size", 999, 1f)]
    [InlineData("ATR", 999, 1f)]
    public void EachSkillTakesItsFirstValueAbove0AndEachBulletItsFirstEffect(string what, int id, float expected)
    {
        using var host = Host(1, 2, 3);
        Assert.Equal(expected, Read(what, id), 5);
        // Effect 2 has no size factors at all, which is a valid row and must not warn.
        Assert.Empty(host.Logs.Messages(LogType.Warning));
    }

    [Theory]
    [InlineData("CD", 10)]
    [InlineData("DL", 10)]
    [InlineData("Size", 501)]
    public void OutsideABattleEveryAssistReadIsNeutral(string what, int id)
    {
        using var host = Host(1, 2, 3);
        // The record still lists its effects, but it is no longer the current one, so the helpers
        // must not see them.
        SceneCtlMgr.Instance!.ChangeScene(new MainSceneCtl(), true, null, null);
        Assert.Equal(what == "CD" ? 0f : 1f, Read(what, id));
    }

    [Fact]
    public void AnEffectWithoutARowIsSkippedWithOneWarning()
    {
        using var host = Host(77, 2);

        Assert.Equal(1.5f, Read("CD", 10));
        Assert.Equal(2.5f, Read("ATR", 502));
        // Reading the same value again passes effect 77 once more, which must not log a second
        // warning.
        Assert.Equal(1.5f, Read("CD", 10));

        Assert.Equal(["AssistEffect 77 has no row; the effect is skipped"], host.Logs.Messages(LogType.Warning));
    }

    [Fact]
    public void AShortFactorListReadsItsMissingFactorsAsOneAndNamesTheRow()
    {
        using var host = Host(4);

        Assert.Equal(1.5f, Read("Size", 600));
        // Bullet 601 is second in its list, but only one size factor exists, so it reads as 1. Its
        // attack factor comes from a separate, complete list.
        Assert.Equal(1f, Read("Size", 601));
        Assert.Equal(1.7f, Read("ATR", 601));

        var warning = Assert.Single(host.Logs.Messages(LogType.Warning));
        Assert.StartsWith("AssistEffect 4:", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBulletAndSettingReadsAllocateNothingOnceWarm()
    {
        using var host = Host(1, 2, 3, 4);
        host.Data.SetBattleAttr(EBattleAttr.PickUpRange, 2, false);
        float sink = 0f;
        // The first round may allocate, for instance for the warning about effect 4; only the
        // second is measured.
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                sink += BattleDataHelper.GetAssistPlayerBulletSizes(501) + BattleDataHelper.GetAssistPlayerBulletATRs(999);
                sink += BattleDataHelper.GetBattleAttr(EBattleAttr.PickUpRange, 0) + BattleDataHelper.GetAssistPlayerSkillCD(10);
            }
            if (round == 1) Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        }
        // Using the sum keeps the reads from being dropped as dead code.
        Assert.True(sink > 0f);
    }
}
