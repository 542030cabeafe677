using System.Numerics;
using Engine;
using Engine.Backends.Headless;
using Velmora.Bench.HeavyBattle;

namespace Game.Tests.Battle.Heavy;

/// <summary>
/// The heavy battle's kinds on a smaller field, headless: 100 enemies with bars held where they came in, 300
/// loop bullets standing among them, 100 lasting buffs, 200 looping effects, and the hero's arrows fired at the
/// enemies ten every ten frames, striking, playing hit effects and numbers, then expiring. Held enemies never
/// reach the towers, so the towers' Lua warning (an event, not frame work) stays out; the music is off for the
/// same reason (a new track is a load).
/// </summary>
public sealed class HeavyBattleAllocationTests
{
    const int Arrow = HeavyBattle.ChurnBulletID;

    static double Health(List<Enemy> enemies)
    {
        double sum = 0;
        foreach (var enemy in enemies) sum += enemy.Attr[AttrHash.HPCur];
        return sum;
    }

    [Fact]
    public void A_warm_heavy_field_with_bullets_fired_and_expiring_allocates_nothing_a_frame()
    {
        string root = HeavyBattle.PrepareFolder(100);
        // The loop bullets stand still, so the field visits no new ground once warm.
        string loop = Path.Combine(root, "content", "Bullets", "BulletConfigs", "Bullet_" + HeavyBattle.LoopBulletID + ".json");
        File.WriteAllText(loop, File.ReadAllText(loop).Replace("\"Speed\": 0.3", "\"Speed\": 0.0", StringComparison.Ordinal));
        using var host = new EngineHost(HeavyBattle.Options(root, new HeadlessBackend()));
        using var battle = HeavyBattle.Start(host, root, HeavyParts.All, enemies: 100, bullets: 300);
        var enemies = CharacterMgr.Instance!.GetAllEnemiesList();
        foreach (var enemy in enemies) enemy.Attr.SetAttr(AttrHash.GroundMoveSpeed, 0f);
        AudioManager.Instance!.SetMusicVolume(0f);
        var bullets = global::Bullets.BulletMgr.Instance!;
        int next = 0;
        void Frame(int frame)
        {
            if (frame % 10 == 0)
            {
                for (int i = 0; i < 10; i++, next++)
                {
                    var target = enemies[next % enemies.Count];
                    bullets.CreateBullet(battle.Hero.NodeID, battle.Hero, Arrow, Vector3.Zero, false, 0, target.Position + new Vector3(0f, -0.5f, -1.6f), Quaternion.Identity);
                }
            }
            battle.Frame();
        }
        // A minute of play: every pool, and the hit lists of the pooled attack data, reach their peak.
        for (int frame = 0; frame < 3600; frame++) Frame(frame);
        double health = Health(enemies);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 600; frame++) Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(Health(enemies) < health, "the arrows struck");
        Assert.InRange(bullets.mBulletList!.Count, 300, 300 + 100);
    }
}
