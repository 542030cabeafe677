/*
 * Plays the sample stage with no hero input and writes what happened to a text file for reading by
 * hand; it asserts nothing about the battle. Progress lines are gathered while it runs, then the
 * first tower, the remaining enemies and the logged errors are added.
 */
using Engine;
namespace Game.Tests.Battle.Stage;
using Entry;
[Collection("Engine")]
public sealed class ScratchProbe
{
    [Fact]
    public void Probe()
    {
        using var host = new BattleEntryHost();
        SampleStageRunTests.EnterFromMainMenu(host);
        var sb = new System.Text.StringBuilder();
        // At most 300 rounds of 60 steps, 18000 in all.
        for (int s = 0; s < 300; s++)
        {
            for (int i = 0; i < 60; i++) host.Step();
            var l = BattleLogic.Instance;
            if (l == null) { sb.AppendLine("no logic"); break; }
            // Reports rounds 0, 10, 20 and so on, plus the round in which fighting stops, which is
            // why the break comes after it. A missing hero shows as -1.
            if (s % 10 == 0 || !l.isBattling)
                sb.AppendLine($"t={l.GetGameTime()} wave={l.mCurOrder}/{l.mMaxDisplayOrder} kills={l.killEnemyCount} enemies={CharacterMgr.Instance!.GetAllEnemiesList().Count} lvl={l.mPlayerLevel} exp={l.mPlayerExp} towers={string.Join(",", CharacterMgr.Instance.GetAllTowersList().Select(t => (int)t.Attr[AttrHash.HPCur]))} hero={(int)(CharacterMgr.MainPlayer?.Attr[AttrHash.HPCur] ?? -1)} battling={l.isBattling} result={l.stageResult}");
            if (!l.isBattling) break;
        }
        var crystal = CharacterMgr.Instance!.GetAllTowersList().FirstOrDefault();
        sb.AppendLine("crystal " + crystal?.Position + " sel " + crystal?.IsCrystal);
        foreach (var e in CharacterMgr.Instance!.GetAllEnemiesList())
            sb.AppendLine($"enemy {e.EnemyConfigID} at {e.Position} state {e.enemyAICom?.mEnemyAI?.mFSM.CurState} focus {e.enemyAICom?.mEnemyAI?.isFocusOnCrystal} final {e.enemyAICom?.mEnemyAI?.GetFinalTarget()?.Position} hide {e.IsHideAndPause} dead {e.IsDead}");
        foreach (var m in host.Logs.Messages(LogType.Error).Concat(host.Logs.Messages(LogType.Exception)).Distinct().Take(15)) sb.AppendLine("ERR " + m);
        File.WriteAllText("/tmp/i51probe.txt", sb.ToString());
    }
}
