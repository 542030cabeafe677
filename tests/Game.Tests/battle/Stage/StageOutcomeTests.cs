using System.Numerics;
using Engine;

namespace Game.Tests.Battle.Stage;

using Entry;

/// <summary>Stage 101 played to its end from the main menu: lost when the crystal is left alone, won by a hero who fights.</summary>
public sealed class StageOutcomeTests
{
    const int StepsPerSecond = 60;
    const int MaxSeconds = 300;
    const float AttackReach = 1.8f;
    const int AttackEverySteps = 10;
    const int CastEverySteps = 60;
    const int Seed = 1;

    /// <summary>Takes the first skill of an open offer the way the panel's pick does, then closes the panel.</summary>
    static void TakeOpenOffer(BattleEntryHost host, Player hero)
    {
        if (UIManager.Instance!.FindUIByName("UISkillBDPanel") is not { ActiveInHierarchy: true }) return;
        var offer = host.Menu.Run("local o = require('Game/SkillOffer').current.offers[1] return o.SkillID, o.Level");
        Assert.True(hero.skillMgrComponent!.SetSkill(Convert.ToInt32(offer[0]), Convert.ToInt32(offer[1])), "offered skill " + offer[0]);
        host.Menu.Run("require('Game/SkillOffer').Reset()");
    }

    /// <summary>Closes an open offer without a pick, as a player who does nothing would leave it; play goes on.</summary>
    static void CloseOpenOffer(BattleEntryHost host)
    {
        if (UIManager.Instance!.FindUIByName("UISkillBDPanel") is { ActiveInHierarchy: true }) host.Menu.Run("require('Game/SkillOffer').Reset()");
    }

    static Tower Crystal() => CharacterMgr.Instance!.GetAllTowersList().Single(t => t.IsCrystal);

    /// <summary>Walks the stick toward the nearest enemy; in reach, presses attack; casts both skill slots toward it now and then.</summary>
    static void Fight(Player hero, int step)
    {
        if (hero.IsDead || ScriptedHero.Nearest(hero.Position) is not { } target) return;
        var input = SelfInputMgr.Instance!;
        var toward = target.Position - hero.Position;
        var aim = Vector2.Normalize(new Vector2(toward.X, toward.Z));
        if (new Vector2(toward.X, toward.Z).Length() > AttackReach) input.SelfInputMove(aim, OptOrder.Move, out _);
        else if (step % AttackEverySteps == 0) input.SelfOptOrder(OptOrder.Attack1);
        var slot = (step % (2 * CastEverySteps)) switch { 0 => OptOrder.Skill1, CastEverySteps => OptOrder.Skill2, _ => OptOrder.None };
        if (slot == OptOrder.None) return;
        input.SelfOptSkill(slot, aim);
        input.SelfOptOrder(slot);
    }

    [Fact]
    public void Left_alone_the_stage_is_lost_when_the_crystal_falls_and_the_crystal_is_never_pushed()
    {
        using var host = new BattleEntryHost();
        SampleStageRunTests.EnterFromMainMenu(host);
        var crystal = Crystal();
        var home = crystal.Position;

        for (int step = 0; step < MaxSeconds * StepsPerSecond && host.Logic.isBattling; step++)
        {
            host.Step();
            CloseOpenOffer(host);
            if (!crystal.IsDead) Assert.True(Vector3.Distance(home, crystal.Position) < 0.01f, "crystal moved to " + crystal.Position);
        }

        Assert.False(host.Logic.isBattling, "the stage still runs, crystal at " + crystal.Attr[AttrHash.HPCur]);
        Assert.Equal(2, host.Logic.stageResult);
        Assert.True(crystal.IsDead);
    }

    [Fact]
    public void A_hero_who_walks_to_the_nearest_enemy_attacks_and_casts_wins_the_stage()
    {
        using var host = new BattleEntryHost();
        // Offers, crits and volleys draw from the battle's random source: a seed makes the run the same every time.
        PureAPI.SeedAllRandom(Seed);
        SampleStageRunTests.EnterFromMainMenu(host);
        var hero = CharacterMgr.MainPlayer!;

        for (int step = 0; step < MaxSeconds * StepsPerSecond && host.Logic.isBattling; step++)
        {
            Fight(hero, step);
            host.Step();
            TakeOpenOffer(host, hero);
        }

        Assert.False(host.Logic.isBattling, "the stage still runs at " + host.Logic.GetGameTime());
        Assert.Equal(1, host.Logic.stageResult);
        Assert.False(Crystal().IsDead);
        // Every wave came: the win is the cleared stage, not an early end.
        host.Logic.GetOrderData(out int wave, out int lastWave, out _);
        Assert.Equal(lastWave, wave);
    }
}
