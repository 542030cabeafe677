/*
 * Checks the timed behaviour of followers and towers: life time, revival, summon counts, level-up
 * health and the returning shield. Life time is measured against GameLoop.GameTime, which the
 * tests move by hand, while revival and the shield advance through KindWorld.Run. Battle
 * attributes are shared state outside the test world, so each test sets what it needs before
 * acting and Dispose clears it again. The Unit machine has only a standing and a death state.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Kinds;

public sealed class FollowerTowerTests : IDisposable
{
    readonly KindWorld world = new();
    readonly LogCapture log = new();

    public FollowerTowerTests()
    {
        // A start other than zero shows that life time counts from the moment it is set.
        GameLoop.GameTime = 100f;
        world.World.Machine("Unit", Actions.MachineFixture.State("Idle", 4, loop: true), Actions.MachineFixture.State("DeadGround", 10, loop: true));
    }

    public void Dispose()
    {
        // Leftover attributes would change the revive time or level-up health in later tests.
        STBattle.GetCurBattleData().ClearBattleAttr();
        STBattle.GetCurBattleData().revertShieldTime = 0f;
        log.Dispose();
        world.Dispose();
    }

    Player Hero()
    {
        var hero = world.Add(new Player { IsSelfPlayer = true, CampType = 1, Position = new Vector3(4f, 0f, 4f) });
        return hero;
    }

    Follower Pet(float hpMax = 500f)
    {
        var pet = world.Add(new Follower { FollowerConfigID = 3101, CampType = 1 }, "Unit");
        CharacterWorld.SetHealth(pet, hpMax, hpMax);
        pet.originalHPMax = hpMax;
        return pet;
    }

    /// <summary>
    /// The share left is one minus elapsed over life: 5 of 10 s leaves 0.5, and 12 of 10 s gives
    /// -0.2, as it is not clamped. A life of zero never ends and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 12f, false, 1f)]
    [InlineData(10f, 12f, true, -0.2f)]
    [InlineData(10f, 5f, false, 0.5f)]
    public void The_life_time_ends_once_its_seconds_of_game_time_have_passed(float life, float elapsed, bool ended, float proc)
    {
        var follower = new Follower();
        follower.SetLifeTime(life);
        GameLoop.GameTime += elapsed;

        Assert.Equal(ended, follower.IsLifeTimeEnd());
        Assert.Equal(proc, follower.GetLifeProc(), 4);
    }

    [Theory]
    [InlineData(0d, 10f)]
    [InlineData(3d, 7f)]
    public void A_dead_pet_revives_beside_the_main_player_once_its_revive_time_less_the_battles_cut_has_passed(double cut, float seconds)
    {
        // The cut is in seconds: the pet's 10 s less 3 leaves 7.
        STBattle.GetCurBattleData().SetBattleAttr("PetReviveTime", cut, false);
        var hero = Hero();
        var pet = Pet();
        pet.ChangeHP(-1000f);
        Assert.Equal("DeadGround", KindWorldState.Of(pet));
        var revives = new List<int>();
        pet.onRevive += revives.Add;

        int steps = (int)MathF.Round(seconds / KindWorld.Step);
        // Stops two steps short, then runs three, so the revival must fall within a narrow window
        // without depending on rounding in the summed time.
        KindWorld.Run(pet, steps - 2);
        Assert.True(pet.IsDead);
        KindWorld.Run(pet, 3);

        Assert.False(pet.IsDead);
        Assert.Equal([pet.NodeID], revives);
        Assert.Equal(500f, pet.Attr[AttrHash.HPCur]);
        Assert.Equal(hero.Position, pet.Position);
        Assert.Equal("Idle", KindWorldState.Of(pet));
    }

    [Fact]
    public void A_pet_killed_twice_keeps_one_revive_timer()
    {
        Hero();
        var pet = Pet();
        pet.Dead();
        KindWorld.Run(pet, 30);
        float left = pet.curReviveT;
        // A second death must not restart the wait, or a pet hit while dead would come back later.
        pet.Dead();

        Assert.Equal(left, pet.curReviveT);
    }

    [Fact]
    public void A_summon_lowers_its_masters_count_when_it_dies_and_leaves_after_its_death_animation()
    {
        var hero = Hero();
        var summoner = new FollowerComponent();
        hero.AddChild(summoner);
        var wolf = world.Add(new Follower { FollowerConfigID = 3001, MasterNodeID = hero.NodeID, CampType = 1, isActiveSummmon = true }, "Unit");
        // The summon is counted by hand here, under its config id 3001, so that its death has
        // something to lower.
        summoner.CountFollower(wolf);
        CharacterWorld.SetHealth(wolf, 10f, 10f);
        wolf.IsViewObjReady = true;

        wolf.Dead();
        // The count drops at the moment of death, before the death animation has played.
        Assert.Equal(0, summoner.GetFollowerCount(3001));
        Assert.False(wolf.isActiveSummmon);
        // Only the action machine is advanced, so it is the end of the 10-frame death state that
        // removes the wolf. The limit of 20 keeps a failure from looping forever.
        for (int i = 0; i < 20 && wolf.Parent is not null; i++) wolf.actionMachineComponent!.UpdateLogic(KindWorld.Step);

        Assert.DoesNotContain(wolf, world.Mgr.GetAllFollowerList());
    }

    [Theory]
    [InlineData(false, 550f, 550f)]
    [InlineData(true, 550f, 0f)]
    public void A_pets_level_up_raises_its_maximum_and_when_alive_its_health_by_the_battles_share(bool dead, float max, float hp)
    {
        // A share of 0.1 of the original 500 adds 50. A living pet gains it in both maximum and
        // current health; a dead one gains only the maximum and stays at 0.
        STBattle.GetCurBattleData().SetBattleAttr("FLPetHP", 0.1d, false);
        Hero();
        var pet = Pet();
        if (dead)
        {
            pet.ChangeHP(-1000f);
            pet.Dead();
        }
        EventMgr.Instance.Dispatch(EventDefine.PlayerLevelUp, 2);

        Assert.Equal((max, hp), (pet.Attr[AttrHash.HPMax], pet.Attr[AttrHash.HPCur]));
        world.Mgr.DestroyCharacter(pet);
        // The destroyed pet must not break a later level-up; this passes when nothing throws.
        EventMgr.Instance.Dispatch(EventDefine.PlayerLevelUp, 3);
    }

    [Fact]
    public void Without_a_main_player_a_follower_logs_an_error_and_still_works()
    {
        var wolf = world.Add(new Follower { FollowerConfigID = 3001, CampType = 1 });

        Assert.Contains("Follower Ctor mainPlayer == null", log.Messages(LogType.Error));
        Assert.Null(wolf.mainPlayer);
    }

    [Fact]
    public void The_tower_shield_returns_to_its_start_every_interval_whatever_it_holds_alive_or_dead()
    {
        // The interval is set before the tower is added to the world.
        STBattle.GetCurBattleData().revertShieldTime = 10f;
        var tower = new Tower(70) { TowerConfigID = 4001, CampType = 1 };
        tower.Attr.SetAttr(AttrHash.ShieldVal, 500f);
        tower.Attr.SetAttr(AttrHash.HPMax, 100f);
        tower.Attr.SetAttr(AttrHash.HPCur, 100f);
        world.Add(tower, "Unit");
        var shield = new List<float>();

        for (int second = 1; second <= 20; second++)
        {
            // The 200 damage comes out of the shield, leaving 300 until the interval ends.
            if (second == 3) tower.ChangeHP(-200f);
            if (second == 12) tower.Attr.SetAttr(AttrHash.ShieldVal, 0f);
            if (second == 15) tower.Dead();
            KindWorld.Run(tower, 30);
            shield.Add(tower.Attr[AttrHash.ShieldVal]);
        }

        // Index n is the state after second n + 1. The shield is back at 500 by second 11,
        // although it still held 300. Emptied in second 12, it is still 0 after 16 and full again
        // by 20, although the tower died in second 15.
        Assert.Equal(300f, shield[5]);
        Assert.Equal(500f, shield[10]);
        Assert.Equal(0f, shield[15]);
        Assert.Equal(500f, shield[19]);
    }

    [Fact]
    public void A_dead_tower_switches_its_body_off_hides_its_shadow_and_reports_each_death()
    {
        var tower = world.Add(new Tower(70) { TowerConfigID = 4001, CampType = 1, IsCrystal = true }, "Unit");
        world.World.RandomEvents.Clear();
        tower.Dead();
        tower.Dead();

        Assert.False(tower.shadowRoot!.SceneObject.ActiveSelf);
        Assert.Equal("DeadGround", KindWorldState.Of(tower));
        // Two deaths give two reports; an enemy, by contrast, reports its kill once.
        Assert.Equal(2, world.World.RandomEvents.Count(e => e == RandomEventType.TOWER_ALL_DESTROY));
    }
}
