/*
 * Follows the resume record from the wave save that writes it to the end of the battle that
 * removes it. Tests play from the main menu until a save event appears, then drop the in-memory
 * state to imitate a restart, so that later answers have to come from the local save. The last
 * test plants unreadable records instead and expects them to be removed without a battle being
 * entered.
 */
using Engine;

namespace Game.Tests.Battle.Stage;

using Entry;

/// <summary>The main menu's Continue: the resume record kept in the local save, across a restart, until the battle is over.</summary>
public sealed class ResumeSaveTests
{
    const string Key = "BattleResume";

    /// <summary>Forgets what the scripts and the save object hold in memory, as a new launch would.</summary>
    static void ForgetMemory(BattleEntryHost host)
    {
        // Both sides have to be dropped: the save object in C# and the Lua modules. Clearing
        // package.loaded makes the next require run each module again instead of returning the
        // table it had cached.
        CoreSave.ResetForTests();
        host.Menu.Run("package.loaded['Game/ResumeStore'] = nil; package.loaded['Game/BattleResult'] = nil");
    }

    static bool HasResume(BattleEntryHost host) => (bool)host.Menu.Value("require('Game/BattleResult').HasResume()")!;

    static void PlayUntilSaved(BattleEntryHost host)
    {
        SampleStageRunTests.EnterFromMainMenu(host);
        // Matched by prefix, so whatever text follows the event's name does not matter; the wait
        // is capped at 3600.
        host.RunUntil(() => host.Events().Any(e => e.StartsWith("SaveBattle", StringComparison.Ordinal)), 60 * 60);
    }

    [Fact]
    public void A_wave_save_is_kept_in_the_local_save_and_after_a_restart_continue_resumes_that_wave()
    {
        using var host = new BattleEntryHost();
        PlayUntilSaved(host);
        // Read before any further step, while the current wave is still the one just saved.
        int savedWave = host.Logic.mCurOrder;
        Assert.IsType<string>(STCore.LoadLocalData(Key, 0, null));

        ForgetMemory(host);
        World.EnterMain();
        host.RunUntil(() => UIManager.Instance!.IsUIShow("UIMainPanel"));
        host.Step();
        var main = UIManager.Instance!.FindUIByName("UIMainPanel")!;
        Assert.True(main.Transform.Find("Menu/ResumeButton")!.SceneObject.ActiveSelf);

        LuaUIHelper.GetUIButton(main.Transform, "Menu/ResumeButton")!.Press();

        // No step runs between the press and this check, so the button itself must have switched
        // the scene controller.
        var ctl = Assert.IsType<BattleSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
        Assert.True(ctl.revertBattle);
        Assert.Equal(101, ctl.battleData!.stageID);
        Assert.Equal(savedWave, ctl.battleRevertData!.displayOrderIndex);
        // The revert data is checked above at once, but the running wave only after the battle has
        // begun.
        host.RunUntil(() => BattleLogic.Instance is { IsBegin: true });
        Assert.Equal(savedWave, host.Logic.mCurOrder);
    }

    [Fact]
    public void The_end_of_the_battle_clears_the_kept_record_and_the_menu_hides_continue()
    {
        using var host = new BattleEntryHost();
        PlayUntilSaved(host);
        Assert.True(HasResume(host));

        host.Logic.OnGameResult(2);
        host.RunUntil(() => host.Events().Any(e => e.StartsWith("BattleOver", StringComparison.Ordinal)), 600);

        // Looks at the stored record directly; the HasResume check after the memory is dropped
        // then covers the scripts' reading of it.
        Assert.Null(STCore.LoadLocalData(Key, 0, null));
        ForgetMemory(host);
        Assert.False(HasResume(host));
        World.EnterMain();
        host.RunUntil(() => UIManager.Instance!.IsUIShow("UIMainPanel"));
        host.Step();
        Assert.False(UIManager.Instance!.FindUIByName("UIMainPanel")!.Transform.Find("Menu/ResumeButton")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("not hex at all")]
    [InlineData("abc")]
    [InlineData("c0")]
    [InlineData("80")]
    public void A_kept_record_that_does_not_read_is_dropped_and_continue_enters_nothing(string kept)
    {
        using var host = new BattleEntryHost();
        STCore.SaveLocalData(Key, kept, 0);

        Assert.False(HasResume(host));
        host.Menu.Run("require('Game/BattleResult').Resume()");

        // Checked after both calls, so the test does not settle which of them removes the record.
        Assert.Null(STCore.LoadLocalData(Key, 0, null));
        Assert.IsNotType<BattleSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
    }
}
