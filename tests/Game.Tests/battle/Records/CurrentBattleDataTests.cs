/*
 * Checks which record STBattle.GetCurBattleData returns as scene controllers change. A battle
 * controller supplies its own record; without one, or when it was given none, a single shared
 * empty record is returned. Scripts must reach the same record through the Lua binding.
 */
namespace Game.Tests.Battle;

using Script;

public sealed class CurrentBattleDataTests
{
    [Fact]
    public void OutsideABattleEveryReaderGetsTheOneSharedEmptyRecordAndItsWritesStay()
    {
        using var host = new Core.CoreHost();
        // Read before a scene manager exists, so the comparison below covers that state as well as
        // a scene outside battle.
        var before = STBattle.GetCurBattleData();
        Assert.True(SceneCtlMgr.Create());
        SceneCtlMgr.Instance!.ChangeScene(new MainSceneCtl(), true, null, null);

        var empty = STBattle.GetCurBattleData();
        Assert.Same(before, empty);
        Assert.Equal(0, empty.stageID);
        empty.SetBattleAttr("OutsideProbe", 2, false);
        Assert.Equal(2f, BattleDataHelper.GetBattleAttr("OutsideProbe", 0));
        float value = 10f;
        BattleDataHelper.ApplyCommonValueMul(EBattleAttr.TowerHP, ref value);
        Assert.Equal(10f, value);
        // The shared record outlasts this scene, so a probe left behind could be seen by later
        // readers.
        empty.battleAttrDict.Remove("OutsideProbe");
    }

    [Fact]
    public void ABattleControllerMakesItsRecordTheCurrentOneUntilItIsReplaced()
    {
        using var host = new Core.CoreHost();
        var empty = STBattle.GetCurBattleData();
        Assert.True(SceneCtlMgr.Create());
        var data = new BattleData { stageID = 4 };
        var revert = new BattleRevertData();
        var ctl = new BattleSceneCtl(data, revert, true);
        SceneCtlMgr.Instance!.ChangeScene(ctl, true, null, null);

        Assert.Same(data, STBattle.GetCurBattleData());
        Assert.Same(revert, ctl.battleRevertData);
        Assert.True(ctl.revertBattle);
        Assert.False(ctl.IsAutoCloseLoading);
        Assert.Empty(ctl.mSceneMachineData.PointDatas);

        // A battle controller without data must fall back to the shared empty record instead of
        // returning null or keeping the previous one.
        SceneCtlMgr.Instance.ChangeScene(new BattleSceneCtl(null, null, false), true, null, null);
        Assert.Same(empty, STBattle.GetCurBattleData());
        SceneCtlMgr.Instance.ChangeScene(new MainSceneCtl(), true, null, null);
        Assert.Same(empty, STBattle.GetCurBattleData());
    }

    [Fact]
    public void ScriptsReachTheCurrentRecord()
    {
        using var lua = new LuaHostFixture(ScriptApiTypes.Register);
        Assert.True(SceneCtlMgr.Create());
        var data = new BattleData { stageID = 12 };
        SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(data, null, false), true, null, null);

        // Lua integers arrive as 64-bit values, hence the long literal.
        Assert.Equal(12L, lua.Value("STBattle.GetCurBattleData().stageID"));
    }
}
