/*
 * Checks what each passive effect does to the hero, pets, towers, buffs and targets. Effect builds
 * a world whose hero owns a single passive triggered by GetCoin, the test adds the other
 * characters, and Raise fires the trigger globally. Effect must run first in each test, because it
 * creates the world that the helpers and Dispose use.
 */
using Engine;

namespace Game.Tests.Combat.Passive;

public sealed class PassiveEffectTests : IDisposable
{
    Skills.SkillWorld world = null!;

    public void Dispose() => world.Dispose();

    /// <summary>The hero with one GetCoin passive of that effect; raising GetCoin (with the target) activates it once.</summary>
    PassiveSkillComponent Effect(string effect, int ep1 = 0, int ep2 = 0, float ep3 = 0f)
    {
        // Replaces the world field without disposing the previous one, so a test that calls this
        // twice has to dispose the first world itself.
        world = new Skills.SkillWorld(passiveTable: PassiveTable.Table(PassiveTable.Row(1, "GetCoin", effect: effect, ep1: ep1, ep2: ep2, ep3: ep3))).WithHero();
        Assert.True(world.Passives.AddPassiveSkill(1));
        return world.Passives;
    }

    /// <summary>
    /// Goes through the static global raise, so it needs no reference to the component; the hero's
    /// passive hears it because the component is listening.
    /// </summary>
    static void Raise(ICharacter? target = null) => PassiveSkillComponent.OnGlobalPassiveSkillEvent(EPSTriggerType.GetCoin, target, 0);

    Follower Pet(float attack = 100f)
    {
        var pet = world.World.Add<Follower>(1f, 1f);
        // The flag marks this Follower as the pet that the pet effects act on.
        pet.isPet = true;
        Characters.CharacterWorld.SetHealth(pet, 500f, 500f);
        pet.Attr.SetAttr(AttrHash.AttackVal, attack);
        return pet;
    }

    /// <summary>
    /// An ID of 0 means no buff for that side, so each row shows that owner and target are served
    /// independently.
    /// </summary>
    [Theory]
    [InlineData(5001, 0, true, false)]
    [InlineData(0, 5003, false, true)]
    [InlineData(5001, 5003, true, true)]
    public void AddBuff_puts_the_first_buff_on_the_owner_and_the_second_on_the_target(int ep1, int ep2, bool onOwner, bool onTarget)
    {
        Effect("AddBuff", ep1, ep2);
        var enemy = world.World.Add<Enemy>(2f, 0f);
        Characters.CharacterWorld.SetHealth(enemy, 100f, 100f);

        Raise(enemy);

        Assert.Equal(onOwner, world.Buffs.GetBuffs(world.Hero.NodeID, ep1).Count > 0);
        Assert.Equal(onTarget, world.Buffs.GetBuffs(enemy.NodeID, ep2).Count > 0);
    }

    [Fact]
    public void RemoveBuff_ends_the_owners_buff()
    {
        Effect("RemoveBuff", 5001);
        world.Buffs.TryAddBuff(world.Hero, 5001);
        Assert.NotEmpty(world.Buffs.GetBuffs(world.Hero.NodeID, 5001));

        Raise();
        // The buff is checked only after one logic step, so the test does not demand that it
        // disappears during the raise itself.
        world.Buffs.UpdateLogic(Skills.SkillWorld.Step);

        Assert.Empty(world.Buffs.GetBuffs(world.Hero.NodeID, 5001));
    }

    /// <summary>
    /// The ratio is taken from maximum health: 20 percent of 1000 lifts 500 to 700, whereas a share
    /// of current health would give 600. The value variant adds a flat 50. The dead tower must keep
    /// its 500.
    /// </summary>
    [Theory]
    [InlineData("RecoverTowerHpRatio", 20, 700)]
    [InlineData("RecoverTowerHpValue", 50, 550)]
    public void Tower_recovery_heals_every_living_tower(string effect, int ep1, int expected)
    {
        Effect(effect, ep1);
        var crystal = world.World.Add<Tower>(4f, 0f);
        crystal.IsCrystal = true;
        var tower = world.World.Add<Tower>(-4f, 0f);
        var dead = world.World.Add<Tower>(0f, 4f);
        foreach (var t in new[] { crystal, tower, dead }) Characters.CharacterWorld.SetHealth(t, 500f, 1000f);
        dead.IsDead = true;

        Raise();

        Assert.Equal(expected, crystal.Attr[AttrHash.HPCur]);
        Assert.Equal(expected, tower.Attr[AttrHash.HPCur]);
        Assert.Equal(500f, dead.Attr[AttrHash.HPCur]);
    }

    [Fact]
    public void KillTarget_kills_a_living_target_and_raises_its_own_trigger_with_it()
    {
        Effect("KillTarget");
        var enemy = world.World.Add<Enemy>(2f, 0f);
        Characters.CharacterWorld.SetHealth(enemy, 100f, 100f);

        // The first raise kills. The second meets a dead target and the third has none, so neither
        // may add another KillTarget trigger.
        Raise(enemy);
        Raise(enemy);
        Raise(null);

        Assert.True(enemy.IsDead);
        Assert.Equal([(EPSTriggerType.KillTarget, 0)], world.Triggers);
    }

    [Theory]
    [InlineData("AddReviveCount", 2)]
    [InlineData("AddSummonCount", 3)]
    [InlineData("RePetReviveTime", 4)]
    public void Counting_effects_add_their_first_parameter(string effect, int ep1)
    {
        var passives = Effect(effect, ep1);
        // The hero may start with revives of its own, so only the difference is compared.
        int revives = world.Hero.reviveCount;

        Raise();
        Raise();

        // Two raises must accumulate and not overwrite: a parameter of 3, for example, gives 6.
        Assert.Equal(2 * ep1, effect switch
        {
            "AddReviveCount" => world.Hero.reviveCount - revives,
            "AddSummonCount" => passives.addSummonCount,
            _ => passives.reducePetReviveT,
        });
    }

    [Fact]
    public void Pet_attribute_effects_add_a_value_or_a_share_of_the_current_one()
    {
        // The first parameter names the attribute in both variants. The flat change reads the
        // third parameter, 100 + 7.5, while the percentage reads the second, 10 percent of 200,
        // which gives 220.
        Effect("ChangePetAttr", (int)AttrHash.AttackVal, 0, 7.5f);
        var pet = Pet(attack: 100f);
        Raise();
        Assert.Equal(107.5f, pet.Attr[AttrHash.AttackVal]);
        // The next Effect call overwrites the field, and Dispose would then reach only the second
        // world.
        world.Dispose();

        Effect("PerChangePetAttr", (int)AttrHash.AttackVal, 10);
        pet = Pet(attack: 200f);
        Raise();
        Assert.Equal(220f, pet.Attr[AttrHash.AttackVal]);
    }

    [Fact]
    public void Without_a_pet_the_attribute_change_is_refused_with_its_warning()
    {
        Effect("ChangePetAttr", (int)AttrHash.AttackVal, 0, 5f);
        using var log = new LogCapture();

        Raise();

        Assert.Contains("DoChangeAttr: character is null", log.Messages(LogType.Warning));
    }

    [Fact]
    public void A_sacrificed_pet_dies_and_heals_the_living_hero_by_a_share_of_its_attack()
    {
        Effect("PetSacrificeSave", 50);
        var pet = Pet(attack: 120f);
        Characters.CharacterWorld.SetHealth(world.Hero, 400f, 1000f);

        Raise();
        Raise();

        Assert.True(pet.IsDead);
        // Half of the pet's attack of 120 is 60, so 400 becomes 460. The second raise finds no
        // living pet and must not heal again.
        Assert.Equal(460f, world.Hero.Attr[AttrHash.HPCur]);
    }

    [Fact]
    public void A_pet_whose_revive_is_shortened_comes_back_earlier()
    {
        var passives = Effect("RePetReviveTime", 3);
        Raise();
        var pet = Pet();
        pet.IsDead = true;
        // A revive time of 5 shortened by 3 leaves 2 seconds, so the pet is still dead after the
        // first one-second check and back after the second. The link to the hero set next leads to
        // the component holding the reduction.
        pet.curReviveT = 5f;
        pet.mainPlayer = world.Hero;

        pet.CheckRevive(1f);
        Assert.True(pet.IsDead);
        pet.CheckRevive(1f);

        Assert.Equal(3, passives.reducePetReviveT);
        Assert.False(pet.IsDead);
    }
}
