using System.Numerics;
using Engine;
using Velmora.Testing;

namespace Game.Tests.Battle.Stage;

/// <summary>
/// The sample stage played on the headless host from the login's Start, seeded, on frames of 1/60 s, with inputs
/// from a table: the road's game events in order, a replay that raises every event on the same frame, the loss
/// and the resume across a new host.
/// </summary>
public sealed class WholeStageRunTests
{
    const int FramesPerSecond = 60;
    const int MaxStageSeconds = 300;
    // The stage is tuned for a quick fighter to clear its last wave in this stretch of stage time.
    const int WinFromSeconds = 100;
    const int WinBySeconds = 180;

    /// <summary>The hero walks east, then north, then back west while the first waves come.</summary>
    static TimedInput[] Walk =>
    [
        TimedInput.Axes(400, 1, 0),
        TimedInput.Axes(500, 0, 1),
        TimedInput.Axes(560, -1, 0),
        TimedInput.Axes(640, 0, 0),
        TimedInput.Axes(3000, 0, -1),
        TimedInput.Axes(3060, 0, 0),
    ];

    static string Unexpected(StageRun run) =>
        string.Join("\n", run.Problems().Where(m => !SampleStageRunTests.NotYetBuilt.Any(k => m.StartsWith(k, StringComparison.Ordinal))).Distinct().Take(20));

    /// <summary>Plays until the first skill offer has paused the game, and a second more.</summary>
    static List<string> PlayToTheFirstOffer(StageRun run)
    {
        run.EnterThroughTheButtons();
        run.RunUntil(() => run.Raised("SelectSkillBD"), 150 * FramesPerSecond);
        run.Run(FramesPerSecond);
        return [.. run.Log];
    }

    [Fact]
    public void A_seeded_run_raises_the_roads_events_in_order_and_a_second_run_raises_them_on_the_same_frames()
    {
        List<string> first;
        using (var run = new StageRun(Walk))
        {
            first = PlayToTheFirstOffer(run);

            var names = first.Select(l => l[(l.IndexOf(' ') + 1)..].Split(':')[0]).ToList();
            int enter = names.IndexOf("EnterBattle");
            int start = names.IndexOf("BattleStart");
            Assert.True(enter >= 0 && start > enter, "EnterBattle, then BattleStart");
            Assert.Contains("LoadingUpdate", names.GetRange(enter, start - enter));
            Assert.Equal(["101"], run.Args("BattleStart").Single());

            // Each wave: its save, then its display, in the same frame; waves counted from 1 without a gap.
            var saves = run.Args("SaveBattle").Select(a => int.Parse(a[0])).ToList();
            Assert.True(saves.Count >= 2, "waves " + saves.Count);
            Assert.Equal(Enumerable.Range(1, saves.Count), saves);
            Assert.Equal(saves, run.Args("BattleWaveUpdate").Select(a => int.Parse(a[0])));
            foreach (int wave in saves)
            {
                Assert.Equal(run.FrameOf("SaveBattle:" + wave), run.FrameOf("BattleWaveUpdate:" + wave));
            }
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] == "BattleWaveUpdate") Assert.Equal("SaveBattle", names[i - 1]);
            }

            var kills = run.Args("KillEnemyCounter").Select(a => int.Parse(a[0])).ToList();
            Assert.NotEmpty(kills);
            Assert.Equal(Enumerable.Range(1, kills.Count), kills);
            Assert.Equal(run.Host.Logic.killEnemyCount, kills[^1]);

            // The first level reached: one offer of three skills.
            var offer = Assert.Single(run.Args("SelectSkillBD"));
            Assert.Equal(["2", "table[3]"], offer);
            Assert.True(string.IsNullOrEmpty(Unexpected(run)), Unexpected(run));
        }

        using (var replay = new StageRun(Walk))
        {
            var second = PlayToTheFirstOffer(replay);
            Assert.Equal(first, second);
        }
    }

    static IEnumerable<CfgStageRefreshData> Waves(int stageID) =>
        StageRefreshFiles.LoadWaves(CfgReader.GetStageMotifData(stageID)!.TemplateID)!.Values;

    /// <summary>The enemies of the stage's waves and of the enemy raids its certain events bring.</summary>
    static int StageEnemyTotal(int stageID)
    {
        int total = Waves(stageID).Sum(w => w.EnemyCombination!.Sum(pair => pair[1]));
        foreach (int id in CfgReader.GetStageMotifData(stageID)!.EventIDs!)
        {
            var e = CfgReader.GetStageRandomEventData(id)!;
            if (e.ResultType != RandomEvent.RandomEventMgr.ResultRaid || e.Rate < RandomEvent.RandomEventMgr.FullRate) continue;
            var raid = CfgReader.GetStageRaidData(e.TempID)!;
            if (raid.Type == RandomEvent.RandomEventMgr.RaidEnemies) total += raid.Count;
        }
        return total;
    }

    /// <summary>From the login's Start to the main menu again: the scripted hero fights the stage to its end, then Back.</summary>
    static List<string> PlayToTheEnd(StageRun run, out int level)
    {
        run.EnterThroughTheButtons();
        new ScriptedHero(run).Play(MaxStageSeconds * FramesPerSecond);
        level = run.Host.Logic.mPlayerLevel;
        Assert.True(run.Raised("BattleOver"), "no end by frame " + run.Frame + "; last events:\n" + string.Join("\n", run.Log.TakeLast(12)));
        run.BackToTheMainMenu(FramesPerSecond);
        return [.. run.Log];
    }

    [Fact]
    public void A_scripted_hero_wins_the_stage_through_the_hud_and_a_second_run_raises_every_event_on_the_same_frame()
    {
        List<string> first;
        using (var run = new StageRun())
        {
            first = PlayToTheEnd(run, out int level);
            var names = first.Select(l => l[(l.IndexOf(' ') + 1)..].Split(':')[0]).ToList();

            int enter = names.IndexOf("EnterBattle");
            int start = names.IndexOf("BattleStart");
            Assert.True(enter >= 0 && start > enter, "EnterBattle, then BattleStart");
            Assert.Contains("LoadingUpdate", names.GetRange(enter, start - enter));
            Assert.Equal(["101"], run.Args("BattleStart").Single());

            // Every wave from the first to the last: its save, then its display, in the same frame.
            int last = Waves(101).Max(w => w.DisplayOrder);
            Assert.Equal(Enumerable.Range(1, last), run.Args("SaveBattle").Select(a => int.Parse(a[0])));
            Assert.Equal(Enumerable.Range(1, last), run.Args("BattleWaveUpdate").Select(a => int.Parse(a[0])));
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] != "BattleWaveUpdate") continue;
                Assert.Equal("SaveBattle", names[i - 1]);
                Assert.Equal(first[i - 1].Split(' ')[0], first[i].Split(' ')[0]);
            }

            // Each enemy of the stage fell once, counted one by one.
            Assert.Equal(Enumerable.Range(1, StageEnemyTotal(101)), run.Args("KillEnemyCounter").Select(a => int.Parse(a[0])));

            // One offer of three for each level reached, each level once, in order; a skill scroll picked up with
            // nothing to offer sends its level and nil.
            var offers = run.Args("SelectSkillBD").Where(o => o[1] != "nil").ToList();
            Assert.NotEmpty(offers);
            Assert.Equal(Enumerable.Range(2, level - 1).Select(l => l.ToString()), offers.Select(o => o[0]));
            Assert.All(offers, o => Assert.Equal("table[3]", o[1]));

            var end = Assert.Single(run.Args("BattleOver"));
            Assert.Equal("true", end[0]);
            Assert.InRange(int.Parse(end[1]), WinFromSeconds, WinBySeconds);
            Assert.Equal(["1", last.ToString(), last.ToString()], end[2..]);
            int over = names.IndexOf("BattleOver");
            int exit = names.IndexOf("ExitBattle", over);
            Assert.True(exit > over && names.IndexOf("EnterMain", exit) > exit, "ExitBattle, then EnterMain, after the end");
            Assert.Empty(run.Problems());
        }

        using (var replay = new StageRun())
        {
            Assert.Equal(first, PlayToTheEnd(replay, out _));
        }
    }

    [Fact]
    public void Without_input_the_crystals_fall_locks_the_camera_on_it_and_the_loss_is_sent_nine_tenths_of_a_second_later()
    {
        using var run = new StageRun();
        run.EnterThroughTheButtons();
        run.Run(20 * FramesPerSecond);
        var crystal = CharacterMgr.Instance!.GetAllTowersList().Single(t => CfgReader.GetTower_TowerType(t.GetConfigID()) == 1);
        var at = crystal.Position;
        float stageTime = run.Host.Logic.GetGameTimeFloat();

        // The enemies of the sample stage do not reach the crystal yet: its health is taken through the health road.
        Assert.True(crystal.ChangeHP(-(crystal.Attr[AttrHash.HPCur] + crystal.Attr[AttrHash.ShieldVal])));
        Assert.True(crystal.IsDead);
        int fall = run.Frame;
        run.RunUntil(() => run.Raised("BattleOver"), 5 * FramesPerSecond);

        float delay = (run.FrameOf("BattleOver") - fall) / (float)FramesPerSecond;
        Assert.InRange(delay, 0.9f, 0.9f + 1.5f / FramesPerSecond);
        var over = Assert.Single(run.Args("BattleOver"));
        Assert.Equal("false", over[0]);
        Assert.Equal(((int)MathF.Ceiling(stageTime)).ToString(), over[1]);
        Assert.Equal("2", over[2]);
        var camera = CameraFollower.Instance!;
        Assert.True(camera.IsLockTargetPos);
        Assert.Equal(at - Vector3.UnitZ, camera.LockTargetPos);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    [Fact]
    public void Stopped_after_the_second_wave_a_new_host_continues_with_the_kill_total_then_saves_once_the_towers_are_ready()
    {
        var kept = Path.Combine(Path.GetTempPath(), "velmora-resume", Guid.NewGuid().ToString("N"));
        int kills;
        try
        {
            using (var run = new StageRun())
            {
                run.EnterThroughTheButtons();
                run.RunUntil(() => CharacterMgr.Instance!.GetAllEnemiesList().Count(e => e.IsViewObjReady) >= 2, 60 * FramesPerSecond);
                // Two of the first wave fall through the health road, so the record holds kills.
                foreach (var enemy in CharacterMgr.Instance!.GetAllEnemiesList().Where(e => e.IsViewObjReady).Take(2).ToList())
                    enemy.ChangeHP(-(enemy.Attr[AttrHash.HPCur] + enemy.Attr[AttrHash.ShieldVal]));
                run.RunUntil(() => run.Raised("SaveBattle:2"), 60 * FramesPerSecond);
                kills = run.Host.Logic.killEnemyCount;
                // The towers may have felled more of the wave by then.
                Assert.True(kills >= 2, "kills " + kills);
                CopyFolder(run.Host.Menu.DataPath, kept);
            }

            using var next = new StageRun();
            CopyFolder(kept, next.Host.Menu.DataPath);
            CoreSave.ResetForTests();
            World.EnterLogin();
            next.RunUntil(() => next.Raised("EnterLogin"), 600);
            next.Step();
            next.Input.Add(TimedInput.Click(next.Frame + 1, "UILoginPanel/StartButton"));
            next.RunUntil(() => next.Raised("EnterMain"), 600);
            next.Step();
            next.Input.Add(TimedInput.Click(next.Frame + 1, "UIMainPanel/Menu/ResumeButton"));
            next.RunUntil(() => next.Raised("BattleStart"), 900);
            next.RunUntil(() => next.Raised("SaveBattle"), 10 * FramesPerSecond);

            var after = next.Log.SkipWhile(l => !l.Contains(" BattleStart", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();
            Assert.Equal("BattleStart:101", after[0]);
            Assert.Equal("KillEnemyCounter:" + kills, after[1]);
            Assert.Equal(kills, next.Host.Logic.killEnemyCount);
            Assert.Equal("SaveBattle:2", after.First(e => e.StartsWith("SaveBattle", StringComparison.Ordinal)));
            Assert.All(CharacterMgr.Instance!.GetAllTowersList(), t => Assert.True(t.IsViewObjReady));
            Assert.True(string.IsNullOrEmpty(Unexpected(next)), Unexpected(next));
        }
        finally
        {
            if (Directory.Exists(kept)) Directory.Delete(kept, true);
        }
    }
}
