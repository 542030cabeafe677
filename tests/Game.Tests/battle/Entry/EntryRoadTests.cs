/*
 * Runs the calls that enter a battle or free roam against a BattleEntryHost and checks both what a
 * call does at once and what follows after frames have run. Each test makes its own host, clears
 * the recorded events where they matter, calls World or STCore, then reads shared singletons such
 * as GameLoop, SceneCtlMgr and BattleLogic. EnterAndBegin is used where a running battle is only
 * the starting point. Assertions placed before RunUntil or Step describe the state right after the
 * call, so their position is part of the test.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle.Entry;

/// <summary>The road into a battle: the entry's steps, its refusals, the resume flag and free roam.</summary>
public sealed class EntryRoadTests
{
    /// <summary>
    /// Checks for a live object as well as a reference, so a game that is still referenced but
    /// already destroyed counts as gone.
    /// </summary>
    static bool GameAlive() => GameLoop.Instance is { } game && Engine.Object.Alive(game);

    [Fact]
    public void Entering_sends_the_event_makes_the_loader_and_the_game_then_loads_the_stage_scene_with_its_controller()
    {
        using var host = new BattleEntryHost();
        // A saved low rate: the entry drops the frame rate to the low one.
        Prefs.SetInt(App.PerformanceRateKey, 0);
        // Starts well away from 30, so the value read after the call can only come from the entry.
        Time.TargetFrameRate = 120;
        host.Menu.ClearEvents();

        World.EnterBattle(BattleEntryHost.Record(), null);

        Assert.Equal(["EnterBattle"], host.Events());
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.NotNull(BattleDataLoader.Instance);
        Assert.True(GameAlive());
        Assert.IsType<BattleTree>(GameLoop.GetGameTree()!.BattleTree);
        var ctl = Assert.IsType<BattleSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
        Assert.Equal(BattleEntryHost.StageScene, ctl.SceneName);
        Assert.False(ctl.revertBattle);
        // No frame has run since the call, so the controller is already in place while its scene
        // is still loading.
        Assert.False(SceneCtlMgr.Instance.IsLoadingDone);

        host.RunUntil(() => BattleLogic.Instance is { IsBegin: true });
        Assert.Equal(BattleEntryHost.StageScene, Scenes.ActiveSceneName);
        Assert.Contains("BattleStart:" + BattleEntryHost.Stage, host.Events());
    }

    [Fact]
    public void A_second_entry_while_a_game_exists_is_refused_and_changes_nothing()
    {
        using var host = new BattleEntryHost();
        host.EnterAndBegin(BattleEntryHost.Record());
        var ctl = SceneCtlMgr.Instance!.GetCurSceneCtl();
        var game = GameLoop.Instance;
        host.Menu.ClearEvents();

        World.EnterBattle(BattleEntryHost.Record(), null);
        World.EnterOnePlayerRunScene(Vector3.Zero, 1001);

        Assert.Empty(host.Events());
        Assert.Same(ctl, SceneCtlMgr.Instance.GetCurSceneCtl());
        Assert.Same(game, GameLoop.Instance);
        // The filter ignores other errors; the two that remain are one refusal from each of the
        // two calls above.
        Assert.Equal([World.EnterBattleError, World.EnterBattleError], host.Logs.Messages(LogType.Error).Where(m => m == World.EnterBattleError));
    }

    [Theory]
    [InlineData(999)]
    [InlineData(0)]
    public void A_stage_without_a_scene_is_refused_before_anything_is_made_and_a_later_entry_still_works(int stageID)
    {
        using var host = new BattleEntryHost();
        var before = SceneCtlMgr.Instance!.GetCurSceneCtl();
        host.Menu.ClearEvents();

        World.EnterBattle(BattleEntryHost.Record(stageID), null);

        Assert.Empty(host.Events());
        Assert.False(GameAlive());
        Assert.Null(BattleDataLoader.Instance);
        Assert.Same(before, SceneCtlMgr.Instance.GetCurSceneCtl());
        Assert.NotEmpty(host.Logs.Messages(LogType.Error));

        // A refused entry that left a game behind would make this one fail too, because an entry
        // is refused while a game exists.
        host.EnterAndBegin(BattleEntryHost.Record());
        Assert.IsType<BattleSceneCtl>(SceneCtlMgr.Instance.GetCurSceneCtl());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_loading_a_battle_with_its_resume_record_sets_the_resume_flag(bool resume)
    {
        using var host = new BattleEntryHost();
        var data = BattleEntryHost.Record();
        var revert = new BattleRevertData();
        // A resume skips towers that have no saved attributes, so every tower of the record needs
        // an entry here to reach the count of 3 below.
        foreach (int tower in data.allTowerIDs) revert.towerAttrDict[tower] = new();

        if (resume) STCore.LoadBattle(data, revert);
        else STCore.EnterBattle(data);

        var ctl = Assert.IsType<BattleSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
        Assert.Equal(resume, ctl.revertBattle);
        Assert.Equal(resume ? revert : null, ctl.battleRevertData);
        host.RunUntil(() => BattleLogic.Instance is { IsBegin: true });
        Assert.Equal(resume, host.Logic.isRevertBattle);
        Assert.Equal(3, host.Logic.mAllTower.Count);
    }

    /// <summary>
    /// The hero config has a floor of one: 0 and -4 both become 1, while 1001 passes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(1001, 1001)]
    public void Free_roam_takes_the_active_scene_without_a_load_and_raises_the_hero_config_to_one(int configID, int expected)
    {
        using var host = new BattleEntryHost();
        // Main is made the active scene first; roam must then report that same scene as its own.
        World.EnterMain();
        host.RunUntil(() => host.Events().Contains("EnterMain"));
        host.Menu.ClearEvents();

        World.EnterOnePlayerRunScene(new Vector3(2f, 0f, 3f), configID);
        // Roam gets just these two frames, with no waiting loop, before its panel must be showing.
        host.Step();
        host.Step();

        var roam = Assert.IsType<RoamSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
        Assert.Equal(expected, roam.mPlayerConfigID);
        Assert.Equal(new Vector3(2f, 0f, 3f), roam.mStartPosition);
        Assert.Equal("Main", Scenes.ActiveSceneName);
        Assert.Equal("Main", roam.SceneName);
        Assert.True(GameAlive());
        Assert.IsType<BattleTree>(GameLoop.GetGameTree()!.BattleTree);
        Assert.DoesNotContain("EnterBattle", host.Events());
        Assert.True(UIManager.Instance!.IsUIShow(RoamSceneCtl.RoamPanelName));
    }

    [Fact]
    public void A_scene_change_empties_the_enemy_and_follower_view_pools()
    {
        using var host = new BattleEntryHost();
        // The test subscribes the app's scene-change callback itself, before the first entry.
        SceneCtlMgr.Instance!.ChangeNewSceneCallback += App.Instance.ChangeNewSceneCallback;
        host.EnterAndBegin(BattleEntryHost.Record());
        var enemy = host.Logic.CreateTestEnemy(2001, 1, new Vector3(0f, 0f, 5f), false)!;
        host.RunUntil(() => enemy.IsViewObjReady);
        var pet = host.Logic.CreateTestFollower(3001, 1, new Vector3(1f, 0f, 5f), false)!;
        host.RunUntil(() => pet.IsViewObjReady);
        EnemyFactory.RecycleViewObj(enemy);
        FollowerFactory.RecycleViewObj(pet);
        // Both pools must hold a view before the change; otherwise the final checks would pass on
        // pools that were never filled.
        Assert.False(EnemyFactory.mViewObjDictPool.IsEmpty("Characters/Enemy/Goblin"));
        Assert.False(FollowerFactory.mViewObjDictPool.IsEmpty("Characters/Follower/Wolf"));

        World.EnterMain();

        Assert.True(EnemyFactory.mViewObjDictPool.IsEmpty("Characters/Enemy/Goblin"));
        Assert.True(FollowerFactory.mViewObjDictPool.IsEmpty("Characters/Follower/Wolf"));
    }
}
