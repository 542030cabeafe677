/*
 * Brings a stage to its end by a direct result, by the fall of the crystal or by a step after the
 * last wave, and reads the outcome from the recorded script events. AtWave sets up a running stage
 * with a chosen clock and wave, and Wait runs frames so that the delay before BattleOver can pass.
 * The event carries the win flag, the stage seconds rounded up, the result, the current display
 * wave and the last one.
 */
namespace Game.Tests.Battle.Referee;

/// <summary>The end of a stage: the result, the presentation delays, one "BattleOver" per stage and the stopped clock.</summary>
public sealed class StageEndTests : IDisposable
{
    readonly RefereeWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    BattleLogic Logic => mWorld.Logic;

    void AtWave(float stageTime, int wave, int maxWave)
    {
        mWorld.Running();
        Logic.stageTime = stageTime;
        Logic.mCurOrder = wave;
        Logic.mMaxDisplayOrder = maxWave;
    }

    // A win waits 3 s, the crystal 0.9 s, anything else nothing; the seconds are rounded up.
    [Theory]
    [InlineData(1, false, 2900, 3000, "BattleOver,true,13,1,2,5")]
    [InlineData(2, true, 800, 900, "BattleOver,false,13,2,2,5")]
    [InlineData(3, false, -1, 0, "BattleOver,false,13,3,2,5")]
    public void BattleOver_comes_after_the_delay_of_the_ending(int result, bool crystal, int before, int after, string expected)
    {
        // 12.2 seconds at wave 2 of 5 must be reported as 13, 2 and 5.
        AtWave(12.2f, 2, 5);
        Logic.isTowerExit = crystal;

        Logic.OnGameResult(result);
        Assert.False(Logic.isBattling);
        Assert.False(Logic.IsBegin);
        // A before of -1 marks an ending without delay, where there is no silent time to check.
        if (before >= 0)
        {
            mWorld.Wait(before);
            Assert.Empty(mWorld.Events("BattleOver"));
        }
        // Waits for the rest of the delay and 100 ms of slack: 3000 - 2900 + 100 = 200 ms for the
        // win, 100 ms for the ending without delay.
        mWorld.Wait(after - Math.Max(0, before) + 100);

        Assert.Equal([expected], mWorld.Events("BattleOver"));
    }

    [Fact]
    public void The_crystal_falling_ends_the_stage_as_lost()
    {
        AtWave(4f, 1, 3);
        Logic.mAllTower[7001] = new TowerData { ServerNodeID = 7001, TowerID = 4001, IsCrystal = true };

        Logic.TowerExitBattle(7001);
        mWorld.Wait(1000);

        // The stage time is still reported as 4; any time added during the 0.9 s delay would round
        // up to 5.
        Assert.Equal(["BattleOver,false,4,2,1,3"], mWorld.Events("BattleOver"));
        Assert.False(Logic.isTowerExit);
    }

    [Fact]
    public void The_crystal_falling_locks_the_camera_on_the_point_a_metre_south_of_it()
    {
        AtWave(4f, 1, 3);
        new Engine.SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        var follower = new Engine.SceneObject("CameraRoot").AddComponent<CameraFollower>();
        try
        {
            // Without smoothing the rig can be compared with its exact goal after 200 ms.
            follower.SmoothFollow = false;
            follower.cameraMoveType = CameraMoveType.Free;
            follower.Offset = new System.Numerics.Vector3(0f, 23f, -19.3f);
            follower.SetTarget(new Engine.SceneObject("Hero").Transform, true);
            Logic.mAllTower[7001] = new TowerData { ServerNodeID = 7001, TowerID = 4001, IsCrystal = true, Position = new System.Numerics.Vector3(2f, 0f, -18f) };

            Logic.TowerExitBattle(7001);
            mWorld.Wait(200);

            Assert.True(follower.IsLockTargetPos);
            // The crystal stands at z -18, the locked point a metre south at -19, and the
            // follower's offset adds 23 in height and -19.3 in z.
            var expected = new System.Numerics.Vector3(2f, 23f, -19f - 19.3f);
            Assert.True(System.Numerics.Vector3.Distance(expected, follower.Transform.Position) < 1e-3f, "the rig at " + follower.Transform.Position);
        }
        finally
        {
            // In a finally block, so that a failed assertion does not leave this follower to later
            // tests.
            CameraFollower.ForgetForTests();
        }
    }

    // A second result in the same stage (the crystal after a win, an abandon after the end) changes nothing.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    public void A_stage_ends_once(int first, int second)
    {
        AtWave(1f, 1, 1);

        Logic.OnGameResult(first);
        Logic.OnGameResult(second);
        // Outlasts the 3 s delay of a win, the longest one, so a second BattleOver would have been
        // recorded by now.
        mWorld.Wait(3500);

        var over = Assert.Single(mWorld.Events("BattleOver"));
        Assert.EndsWith("," + first.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",1,1", over);
        Assert.Contains(mWorld.Config.Infos, m => m.Contains("OnGameResult result:" + first));
    }

    [Fact]
    public void A_new_stage_can_end_again()
    {
        AtWave(1f, 1, 1);
        Logic.OnGameResult(3);
        // Beginning a stage lifts the once-only rule; AtWave then has to set the running state
        // again, which the first end switched off. Result 3 has no delay, so both events are there
        // without a wait.
        Logic.StageBegin(0, string.Empty);
        AtWave(1f, 1, 1);

        Logic.OnGameResult(3);

        Assert.Equal(2, mWorld.Events("BattleOver").Count);
    }

    [Fact]
    public void The_step_after_the_last_wave_wins_and_the_stage_clock_stands_still()
    {
        AtWave(7.5f, 3, 3);
        Logic.IsSendAllOrder = true;

        // All entries are sent and no enemy is tracked, so the first step wins. Neither step may
        // add its 1/30 s to the stage time, and 7.5 is reported as 8.
        Logic.UpdateLogic(1f / 30f);
        Logic.UpdateLogic(1f / 30f);

        Assert.Equal(7.5f, Logic.stageTime);
        mWorld.Wait(3100);
        Assert.Equal(["BattleOver,true,8,1,3,3"], mWorld.Events("BattleOver"));
    }

    [Fact]
    public void The_end_empties_the_waves_the_queues_and_the_spawning()
    {
        AtWave(1f, 1, 1);
        Logic.orderList.Add(new EnemyOrder { Time = 100, EnemyDatas = new() });
        Logic.skillBDLevelCache!.Enqueue(2);
        Logic.flipSkillCache!.Enqueue(5001);
        Logic.towerSKillCahe!.Enqueue(5002);
        int spawned = 0;
        uint task = Logic.spawnTimers.AddTimeTask(500, 500, () => spawned++);
        Logic.spawnTaskIDs.Add(task);

        Logic.OnGameResult(1);
        // Two seconds are shorter than the win's delay, so the emptying belongs to the end itself
        // and not to BattleOver.
        mWorld.Wait(2000);
        // Drives the spawn timers by hand as well: a task that outlived the end would fire here
        // and raise the count.
        Logic.spawnTimers.Pass(1f);

        Assert.Empty(Logic.orderList);
        Assert.Empty(Logic.skillBDLevelCache);
        Assert.Empty(Logic.flipSkillCache);
        Assert.Empty(Logic.towerSKillCahe);
        Assert.Equal(0, spawned);
        Assert.Empty(Logic.spawnTaskIDs);
        Assert.Equal(0, Logic.spawnTimers.Count);
        Assert.Equal(0, Logic.mCurGameTime);
    }
}
