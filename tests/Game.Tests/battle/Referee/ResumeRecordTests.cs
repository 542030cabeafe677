/*
 * Checks how the referee writes a resume record and how it picks a stage up again from one. The
 * constructor installs a script hook that reads TowerHP while SaveBattle is handled; the tests
 * then either call the save directly, or load a record and run single logic steps over a hand-made
 * wave list. The battle attributes are reached through a static accessor and not through the
 * world, so Dispose clears them separately.
 */
namespace Game.Tests.Battle.Referee;

/// <summary>The resume record: the save without temporary raises, and the restore of the wave position.</summary>
public sealed class ResumeRecordTests : IDisposable
{
    /// <summary>
    /// The recorder calls the hook before it writes the event down, so seen holds the value at the
    /// moment of the save. The default of -1 tells a missing attribute from a real one.
    /// </summary>
    const string SeeRaise = """
        function hook(name, ...)
          if name == 'SaveBattle' then
            seen = STBattle.GetCurBattleData():GetBattleAttr('TowerHP', -1)
            if failSave then error('save handler failed') end
          end
        end
        """;

    readonly RefereeWorld mWorld = new();

    public ResumeRecordTests() => mWorld.Lua.Run(SeeRaise);

    public void Dispose()
    {
        STBattle.GetCurBattleData().ClearBattleAttr();
        mWorld.Dispose();
    }

    BattleLogic Logic => mWorld.Logic;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_temporary_raise_is_absent_while_the_scripts_save_and_back_after(bool handlerFails)
    {
        var battle = STBattle.GetCurBattleData();
        battle.SetBattleAttr("TowerHP", 1.0, false);
        battle.SetBattleAttr("TowerHP", 0.5, false);
        // Both raises add up to 1.5, and only this 0.5 is listed as temporary, so the scripts must
        // see 1.0 during the save and the battle 1.5 after it.
        Logic.tempBattleAttrDict["TowerHP"] = 0.5;
        mWorld.Lua.Run("failSave = " + (handlerFails ? "true" : "false"));

        Logic.mCurOrder = 3;
        var error = Record.Exception(Logic.OnSaveRevertData);

        // A script error reaches the caller, yet the raise has to be back and the record kept in
        // that case too.
        Assert.Equal(handlerFails, error is not null);
        Assert.Equal(1.0, Convert.ToDouble(mWorld.Lua.Value("seen")));
        Assert.Equal(1.5, battle.GetBattleAttr("TowerHP", 0));
        Assert.Equal(3, Logic.GetRevertData()!.displayOrderIndex);
        Assert.Same(Logic.hitPointDamageDatas, Logic.GetRevertData()!.hitPointDamageDatas);
    }

    static EnemyOrder Entry(int time, int display) => new() { Time = time, DisplayOrder = display, EnemyDatas = new(), AttrRatesDic = new() };

    // Saved entries released, what is left of six, the restored position.
    [Theory]
    [InlineData(4, 2, 4)]
    [InlineData(6, 0, 6)]
    [InlineData(7, 6, 0)]
    [InlineData(-2, 6, 0)]
    public void A_resume_drops_the_entries_released_before_the_save(int saved, int left, int index)
    {
        for (int i = 0; i < 6; i++) Logic.orderList.Add(Entry(i * 10, i / 2 + 1));

        Logic.LoadRevertData(new BattleRevertData { orderIndex = saved, displayOrderIndex = 2, curGameTime = 41f, playerLevel = 5, stageTime = 50f });

        // Of six entries, a saved 4 drops the first four and leaves two, and 6 leaves none. An
        // index past the end (7) or below zero keeps all six and restarts at 0, but only the
        // negative one is logged.
        Assert.Equal(left, Logic.orderList.Count);
        Assert.Equal(index, Logic.orderIndex);
        Assert.Equal(2, Logic.mCurOrder);
        Assert.Equal(5, Logic.mPlayerLevel);
        Assert.Equal(saved < 0, mWorld.Config.Errors.Any(e => e.StartsWith(BattleLogic.NegativeOrderIndexError, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_entry_that_caused_the_save_comes_again_at_once_without_a_second_save()
    {
        for (int i = 0; i < 6; i++) Logic.orderList.Add(Entry(i * 10, i + 1));
        Logic.LoadRevertData(new BattleRevertData { orderIndex = 4, displayOrderIndex = 5, curGameTime = 41f });
        mWorld.Running();

        // The head is now the entry of time 40 and the clock stands at 41, so one step releases
        // it. Its display wave 5 equals the restored one, so it does not count as a new wave and
        // no save follows.
        Logic.UpdateLogic(1f / 30f);

        Assert.Single(Logic.orderList);
        Assert.Equal(5, Logic.orderIndex);
        Assert.Empty(mWorld.Events("SaveBattle"));
    }

    [Fact]
    public void A_new_display_wave_saves_before_the_wave_update()
    {
        Logic.orderList.Add(Entry(0, 1));
        mWorld.Running();
        Logic.mCurGameTime = 1f;

        Logic.UpdateLogic(1f / 30f);

        Assert.Equal(["SaveBattle,1", "BattleWaveUpdate,1"], mWorld.Events().Where(e => e.StartsWith("SaveBattle") || e.StartsWith("BattleWaveUpdate")));
        // The record is taken before the entry counts as released, so a resume plays that entry
        // again.
        Assert.Equal(0, Logic.GetRevertData()!.orderIndex);
    }
}
