/*
 * Checks buff actions that change a holder's attributes, status, shield or flying state, and what
 * remains once the buff is gone. Each test creates a BuffWorld, registers action rows, ties them
 * to a buff row, adds a holder, then applies and removes the buff while reading the values. The
 * rows must be registered before the buff is applied. The numeric expectations follow from the
 * holder's starting values and the row's text arguments.
 */
using Buffs;

namespace Game.Tests.Combat;

public sealed class AttributeActionTests
{
    /// <summary>
    /// The gain is 20% of 50, so 10. After the attack is set to 80, removal subtracts that same 10
    /// and gives 70; recomputing the percentage from the current value would give another result.
    /// </summary>
    [Fact]
    public void A_percent_change_is_taken_back_by_the_amount_given_even_after_the_attribute_moved()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75001, "ChangeAttr", "AttackVal", "1", "0.2", "1");
        BuffWorld.Buff(75101, [75001]);
        var holder = world.Add<Player>(attack: 50f);

        world.Apply(75101, holder);
        Assert.Equal(60f, holder.Attr[AttrHash.AttackVal], 3);
        holder.Attr.SetAttr(AttrHash.AttackVal, 80f);
        world.Mgr.RemoveBuffs(holder.NodeID, 75101);

        Assert.Equal(70f, holder.Attr[AttrHash.AttackVal], 3);
    }

    /// <summary>
    /// The buff adds a flat 10 to an attack of 50, so 60 means the change stayed and 50 that it was
    /// taken back. A pet is a Follower too, but it ends like the hero.
    /// </summary>
    public static TheoryData<string, float> DeadHolders => new()
    {
        { nameof(Enemy), 60f },
        { nameof(Tower), 60f },
        { nameof(Follower), 60f },
        { nameof(Player), 50f },
        { "Pet", 50f },
    };

    [Theory]
    [MemberData(nameof(DeadHolders))]
    public void A_dead_enemy_tower_or_follower_keeps_the_change_and_a_dead_hero_gives_it_back(string kind, float after)
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75002, "ChangeAttr", "AttackVal", "0", "10", "1");
        // The buff has to outlive its holder's death here, so that the explicit removal below is
        // what runs the exit on a dead character.
        BuffWorld.Buff(75102, [75002], deadKeep: true);
        ICharacter holder = kind switch
        {
            nameof(Enemy) => world.Add<Enemy>(attack: 50f),
            nameof(Tower) => world.Add<Tower>(attack: 50f),
            nameof(Follower) => world.Add<Follower>(attack: 50f),
            "Pet" => Pet(world.Add<Follower>(attack: 50f)),
            _ => world.Add<Player>(attack: 50f),
        };
        world.Apply(75102, holder);
        holder.Dead();

        world.Mgr.RemoveBuffs(holder.NodeID, 75102);

        Assert.Equal(after, holder.Attr[AttrHash.AttackVal], 3);
    }

    static Follower Pet(Follower follower)
    {
        // Set before the buff is applied, so the holder counts as a pet throughout the test.
        follower.isPet = true;
        return follower;
    }

    /// <summary>
    /// Only the living air enemy is grounded. A non-air enemy keeps its flying flag, and a dead one
    /// does not receive the buff at all, even though the row allows buffs to be kept after death.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void A_live_flying_enemy_is_held_on_the_ground_until_the_buff_ends(bool air, bool dead, bool flyingWhileHeld)
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75061, "LimitFlyToGround");
        BuffWorld.Buff(75161, [75061], deadKeep: true);
        var enemy = world.Add<Enemy>();
        enemy.IsAirCharacter = air;
        if (dead) enemy.Dead();
        // Set after the possible death, so the buff meets a flying enemy in all three cases.
        enemy.isFlyState = true;

        world.Mgr.AddBuff(75161, true, 0, 0, 0, enemy.NodeID);
        if (dead) Assert.Null(world.First(enemy, 75161));
        Assert.Equal(flyingWhileHeld, enemy.isFlyState);
        world.Mgr.RemoveBuffs(enemy.NodeID, 75161);
        Assert.True(enemy.isFlyState);
    }

    [Fact]
    public void A_change_of_current_health_logs_that_only_the_maximum_is_supported()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75003, "ChangeAttr", "HPCur", "0", "10", "0");
        BuffWorld.Buff(75103, [75003]);
        var holder = world.Add<Player>(hp: 100f);
        // Half of the maximum, which leaves room for the 10 to show.
        holder.Attr.SetAttr(AttrHash.HPCur, 50f);

        world.Apply(75103, holder);

        Assert.Contains("暂时不支持此类型配置，请使用HPMax", world.Errors);
        // The logged error is only a notice: the action stays valid and still raises health from
        // 50 to 60.
        Assert.True(world.First(holder, 75103)!.BuffActions[0].IsValid);
        Assert.Equal(60f, holder.Attr[AttrHash.HPCur]);
    }

    /// <summary>
    /// The rows aim for 10%, 30% and 20% of an attack of 100. The second adds only what is missing,
    /// giving 130 and not 140, and the third is below the peak and adds nothing. Removing the 30%
    /// buff does not lower the value.
    /// </summary>
    [Fact]
    public void A_raise_only_bonus_rises_to_the_highest_target_seen_in_the_battle()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75011, "ChangeAttrOnlyAdd", "AttackVal", "1", "0.1");
        BuffWorld.Action(75012, "ChangeAttrOnlyAdd", "AttackVal", "1", "0.3");
        BuffWorld.Action(75013, "ChangeAttrOnlyAdd", "AttackVal", "1", "0.2");
        BuffWorld.Buff(75111, [75011]);
        BuffWorld.Buff(75112, [75012]);
        BuffWorld.Buff(75113, [75013]);
        var holder = world.Add<Player>(attack: 100f);

        world.Apply(75111, holder);
        Assert.Equal(110f, holder.Attr[AttrHash.AttackVal], 3);
        world.Apply(75112, holder);
        Assert.Equal(130f, holder.Attr[AttrHash.AttackVal], 3);
        world.Apply(75113, holder);
        Assert.Equal(130f, holder.Attr[AttrHash.AttackVal], 3);
        world.Mgr.RemoveBuffs(holder.NodeID, 75112);
        Assert.Equal(130f, holder.Attr[AttrHash.AttackVal], 3);
        // The peak is kept on the manager and not on a buff, which is how separate rows share it
        // and why it outlasts the removed one.
        Assert.Equal(0.3f, world.Mgr.lastChangeNum);
    }

    [Fact]
    public void A_shield_of_the_attack_is_given_and_taken_back()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75021, "ChangeShieldValByAtV", "0.5", "1");
        BuffWorld.Buff(75121, [75021]);
        var holder = world.Add<Player>(attack: 40f);

        world.Apply(75121, holder);
        // Half of the attack of 40.
        Assert.Equal(20f, holder.Attr[AttrHash.ShieldVal]);
        world.Mgr.RemoveBuffs(holder.NodeID, 75121);
        Assert.Equal(0f, holder.Attr[AttrHash.ShieldVal]);
    }

    /// <summary>
    /// The last argument decides the exit: "1" takes the 0.5 back, "0" leaves it in the record
    /// after the buff is gone.
    /// </summary>
    [Theory]
    [InlineData("1", 0d)]
    [InlineData("0", 0.5d)]
    public void A_battle_attribute_changes_while_the_buff_runs_and_is_restored_when_asked(string restore, double after)
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75031, "ChangeBattleAttr", "BuffTestAttr", "0.5", restore);
        BuffWorld.Buff(75131, [75031]);
        var holder = world.Add<Player>();
        var record = STBattle.GetCurBattleData();
        try
        {
            world.Apply(75131, holder);
            Assert.Equal(0.5d, record.GetBattleAttr("BuffTestAttr", 0d), 6);
            world.Mgr.RemoveBuffs(holder.NodeID, 75131);
            Assert.Equal(after, record.GetBattleAttr("BuffTestAttr", 0d), 6);
        }
        finally
        {
            // The record belongs to the current battle and not to this world, so the attribute is
            // cleared even if an assertion fails.
            record.ClearBattleAttr();
        }
    }

    [Fact]
    public void A_status_layer_is_added_on_entry_and_removed_on_exit_and_a_bad_name_is_told()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75041, "AddAbnormalStatus", "8");
        BuffWorld.Action(75042, "AddAbnormalStatus", "Dizzy");
        BuffWorld.Buff(75141, [75041, 75042]);
        var holder = world.Add<Enemy>();
        // A layer of the holder's own, put on before the buff. The buff's exit may remove only
        // what its entry added, so the status must survive removal and end with a single
        // RemoveStatus.
        holder.Status.AddStatus(StatusHash.AbnVertigo, false);

        world.Apply(75141, holder);
        world.Mgr.RemoveBuffs(holder.NodeID, 75141);
        Assert.True(holder.Status.GetStatus(StatusHash.AbnVertigo));
        holder.Status.RemoveStatus(StatusHash.AbnVertigo);
        Assert.False(holder.Status.GetStatus(StatusHash.AbnVertigo));
        // The unknown name goes to the info log, not the error log, and does not stop the other
        // action.
        Assert.Contains("Convert StatusHash Error: Dizzy", world.Infos);
    }

    [Fact]
    public void Removing_its_own_row_ends_only_the_older_buffs_of_that_row()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(75051, "RemoveBuff", "75151");
        // This add type lets two buffs of the same row stand side by side, which the test needs to
        // have an older and a newer one.
        BuffWorld.Buff(75151, [75051], addType: 1);
        var holder = world.Add<Enemy>();

        world.Apply(75151, holder);
        var older = world.First(holder, 75151)!;
        world.Apply(75151, holder);

        var buffs = world.Mgr.GetBuffs(holder.NodeID, 75151);
        // The older buff is only marked as destroyed at this point and is still listed, so code
        // walking the list has to check IsDestroy.
        Assert.Equal(2, buffs.Count);
        Assert.True(older.IsDestroy);
        Assert.False(buffs[1].IsDestroy);
    }
}
