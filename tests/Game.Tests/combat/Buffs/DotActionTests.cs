/*
 * Checks the amounts, timing and reach of damage-over-time and healing-over-time actions. DotRow
 * writes a hit point, an action with a 1 s interval and the buff that carries it. Tests then apply
 * the buff from a caster with a chosen attack and compare health after enough steps for a known
 * number of ticks. Damage is attack times ratio, rounded up, and can also reach teammates or lower
 * maximum health.
 */
using Buffs;

namespace Game.Tests.Combat;

public sealed class DotActionTests
{
    const int Hit = 74001;
    const int Action = 74002;
    const int Row = 74003;

    static void DotRow(float damageRatio, string range = "0", string hpMaxRatio = "0", bool deadKeep = false, float duration = 10f)
    {
        BuffWorld.HitPoint(Hit, damageRatio);
        BuffWorld.Action(Action, "DotDamage", Hit.ToString(), "1", hpMaxRatio, range);
        BuffWorld.Buff(Row, [Action], 1, duration, 1, deadKeep: deadKeep);
    }

    [Fact]
    public void About_every_thirty_steps_the_holder_and_teammates_in_range_lose_the_attack_fixed_at_entry()
    {
        using var world = new BuffWorld();
        DotRow(0.25f, range: "3");
        var caster = world.Add<Player>(attack: 100f);
        var holder = world.Add<Enemy>(0f, 0f);
        var near = world.Add<Enemy>(2f, 0f);
        var far = world.Add<Enemy>(5f, 0f);
        var other = world.Add<Player>(1f, 0f);
        world.Apply(Row, holder, caster);
        // The attack was taken when the buff entered, so ticks stay at 100 x 0.25 = 25 and do not
        // become 100.
        caster.Attr.SetAttr(AttrHash.AttackVal, 400f);

        // Checks stand about five steps clear of the expected ticks near steps 30 and 60, so float
        // drift in the timer cannot decide the result. The far enemy is out of range at 5, and the
        // nearby player is no teammate of the holder.
        world.Steps(25);
        Assert.Equal(100f, holder.Attr[AttrHash.HPCur]);
        world.Steps(10);
        Assert.Equal(75f, holder.Attr[AttrHash.HPCur]);
        Assert.Equal(75f, near.Attr[AttrHash.HPCur]);
        Assert.Equal(100f, far.Attr[AttrHash.HPCur]);
        Assert.Equal(100f, other.Attr[AttrHash.HPCur]);
        world.Steps(30);
        Assert.Equal(50f, holder.Attr[AttrHash.HPCur]);
    }

    /// <summary>
    /// 48.8 x 0.25 is 12.2 and costs 13, 40 gives exactly 10, and 1.6 gives 0.4 and costs 1. Zero
    /// attack stays at 0, so rounding up does not impose a minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(48.8f, 0.25f, 13f)]
    [InlineData(40f, 0.25f, 10f)]
    [InlineData(1.6f, 0.25f, 1f)]
    [InlineData(0f, 0.25f, 0f)]
    public void A_tick_is_rounded_up_to_a_whole_number(float attack, float ratio, float loss)
    {
        using var world = new BuffWorld();
        DotRow(ratio);
        var caster = world.Add<Player>(attack: attack);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder, caster);

        world.Seconds(1.5f);

        Assert.Equal(100f - loss, holder.Attr[AttrHash.HPCur]);
    }

    [Fact]
    public void A_kept_buff_on_a_dead_holder_still_reaches_its_teammates()
    {
        using var world = new BuffWorld();
        DotRow(0.25f, range: "3", deadKeep: true);
        var caster = world.Add<Player>(attack: 100f);
        var holder = world.Add<Enemy>(0f, 0f);
        var near = world.Add<Enemy>(1f, 0f);
        world.Apply(Row, holder, caster);
        // Kills the holder before the first tick. In 2.5 s two ticks of 25 still reach the
        // teammate, while the dead holder's health stays at 0.
        holder.ChangeHP(-100f);

        world.Seconds(2.5f);

        Assert.True(holder.IsDead);
        Assert.Equal(0f, holder.Attr[AttrHash.HPCur]);
        Assert.Equal(50f, near.Attr[AttrHash.HPCur]);
    }

    [Fact]
    public void A_killing_tick_still_reaches_the_teammates_and_deals_no_later_ticks()
    {
        using var world = new BuffWorld();
        DotRow(0.25f, range: "3");
        var caster = world.Add<Player>(attack: 100f);
        // The first tick of 25 exceeds the holder's 10 health, but the teammate is hit by that
        // same tick. The 4.5 s would fit four ticks, so 75 shows that the buff ended with its
        // holder.
        var holder = world.Add<Enemy>(0f, 0f, hp: 10f);
        var near = world.Add<Enemy>(1f, 0f);
        world.Apply(Row, holder, caster);

        world.Seconds(4.5f);

        Assert.True(holder.IsDead);
        Assert.Equal(75f, near.Attr[AttrHash.HPCur]);
        Assert.Empty(world.Mgr.GetBuffs(holder.NodeID, Row));
    }

    [Fact]
    public void A_maximum_health_ratio_also_lowers_the_maximum_and_logs_it()
    {
        using var world = new BuffWorld();
        DotRow(0.25f, hpMaxRatio: "0.5");
        var caster = world.Add<Player>(attack: 48.8f);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder, caster);

        world.Seconds(1.5f);

        // The tick is 12.2 rounded up to 13. Half of it, 6.5, comes off the maximum and the full
        // 13 off current health, leaving 93.5 and 87.
        Assert.Equal(93.5f, holder.Attr[AttrHash.HPMax], 3);
        Assert.Equal(87f, holder.Attr[AttrHash.HPCur], 3);
        Assert.Single(world.Infos, holder.NodeID + " HPMax -6.5, Current HPMax: 93.5");
    }

    [Fact]
    public void A_hit_id_without_a_row_stays_idle()
    {
        using var world = new BuffWorld();
        BuffWorld.Action(Action, "DotDamage", "74999", "1", "0", "0");
        BuffWorld.Buff(Row, [Action]);
        var caster = world.Add<Player>(attack: 100f);
        var holder = world.Add<Enemy>();
        world.Apply(Row, holder, caster);

        world.Seconds(3f);

        Assert.Equal(100f, holder.Attr[AttrHash.HPCur]);
        // An unknown hit id does not invalidate the action, so IsValid does not tell whether it
        // will deal damage.
        Assert.True(world.First(holder, Row)!.BuffActions[0].IsValid);
    }

    /// <summary>
    /// One tick heals 50 x 0.2 = 10. On the main player that is multiplied by 1 + factor, so a
    /// factor of 1 gives 20, while another player still gets 10.
    /// </summary>
    [Theory]
    [InlineData(true, 0d, 10f)]
    [InlineData(true, 1d, 20f)]
    [InlineData(false, 1d, 10f)]
    public void Healing_is_scaled_by_the_recover_factor_only_on_the_main_player(bool mainPlayer, double factor, float healed)
    {
        using var world = new BuffWorld();
        BuffWorld.Action(74011, "DotRecover", "1", "0.2", "0", "2");
        BuffWorld.Buff(74012, [74011]);
        var caster = world.Add<Follower>(attack: 50f);
        var target = mainPlayer ? AddMainPlayer(world) : world.Add<Player>(hp: 100f);
        // Starting at half health leaves room for the larger heal of 20 below the maximum of 100.
        target.Attr.SetAttr(AttrHash.HPCur, 50f);
        var record = STBattle.GetCurBattleData();
        record.SetBattleAttr("HPRecover2", factor, false);
        try
        {
            world.Apply(74012, target, caster);
            world.Seconds(1.5f);
            Assert.Equal(50f + healed, target.Attr[AttrHash.HPCur]);
        }
        finally
        {
            // The battle record comes from static state, so the factor is cleared even on failure
            // and cannot leak into other tests.
            record.ClearBattleAttr();
        }
    }

    static Player AddMainPlayer(BuffWorld world)
    {
        var player = Characters.CharacterWorld.Make<Player>(0f, 0f);
        // Set before CreateCharacter, so the manager already sees the flag when it takes the
        // player in.
        player.IsSelfPlayer = true;
        world.Characters.Mgr.CreateCharacter(player);
        Characters.CharacterWorld.SetHealth(player, 100f, 100f);
        return player;
    }
}
