/*
 * Follows health through ICharacter: ChangeHP with shield and death, ChangeHPMax with its lower
 * limit, and the heals AddHPRatio, AddHPValue and FullHP. Tests set the starting values with
 * CharacterWorld.SetHealth, make one change and read the attribute table back. A Probe records the
 * side effects and deaths, and CharacterWorld records the random-event checks, which shows whether
 * a change went through ChangeHP or wrote health directly. The death events are tested separately,
 * for handlers that call back into the character.
 */
using Engine;


namespace Game.Tests.Characters.Base;

public sealed class HealthRoadTests
{
    /// <summary>Records what the health road tells the rest of the battle and how often it dies.</summary>
    sealed class Probe : ICharacter
    {
        public readonly List<float> SideEffects = new();
        public int Deaths;

        /// <summary>
        /// Both overrides record first and then call the base method, so the probe runs the real
        /// code and not a stub.
        /// </summary>
        public override void ChangeHpOtherRet(float changeValue)
        {
            SideEffects.Add(changeValue);
            base.ChangeHpOtherRet(changeValue);
        }

        public override void Dead()
        {
            Deaths++;
            base.Dead();
        }
    }

    /// <summary>
    /// With a shield of 30, a change of -50 empties the shield and takes the remaining 20 from
    /// health, leaving 80. The last three rows separate the dead flag from empty health: a dead
    /// character at 0 neither heals nor loses shield, while one flagged dead with 40 health still
    /// heals to 60.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, float, float, float, bool> Changes => new()
    {
        // shield, hp, max, dead before, change -> shield, hp, pct, result
        { 30f, 100f, 100f, false, -20f, 10f, 100f, 1f, false },
        { 30f, 100f, 100f, false, -50f, 0f, 80f, 0.8f, false },
        { 30f, 100f, 100f, false, -30f, 0f, 100f, 1f, false },
        { 0f, 10f, 100f, false, -25f, 0f, 0f, 0f, true },
        { 0f, 90f, 100f, false, 50f, 0f, 100f, 1f, false },
        { 0f, 0f, 100f, true, 50f, 0f, 0f, 0f, true },
        { 10f, 0f, 100f, true, -5f, 10f, 0f, 0f, true },
        { 0f, 40f, 100f, true, 20f, 0f, 60f, 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Health_changes_take_the_shield_first_and_stay_within_the_maximum(
        float shield, float hp, float max, bool dead, float change, float shieldAfter, float hpAfter, float pctAfter, bool result)
    {
        using var world = new CharacterWorld();
        var probe = new Probe { IsDead = dead };
        CharacterWorld.SetHealth(probe, hp, max, shield);

        Assert.Equal(result, probe.ChangeHP(change));

        Assert.Equal(shieldAfter, probe.Attr[AttrHash.ShieldVal], 4);
        Assert.Equal(hpAfter, probe.Attr[AttrHash.HPCur], 4);
        Assert.Equal(pctAfter, probe.Attr[AttrHash.HPPct], 4);
        // The full requested change is reported, not the part that reached health: -50 against a
        // shield of 30 is passed on as -50. It is reported even when a dead character's values
        // stay as they were.
        Assert.Equal(new[] { change }, probe.SideEffects);
        // Dead is called whenever the result is true, even for a character already dead, so Dead
        // itself has to keep the event from repeating.
        Assert.Equal(result ? 1 : 0, probe.Deaths);
        Assert.Equal(result || dead, probe.IsDead);
    }

    public static TheoryData<string, RandomEventType[]> Kinds => new()
    {
        { "player", new[] { RandomEventType.PLAYER_HP } },
        { "crystal", new[] { RandomEventType.CRYSTAL_HP } },
        { "tower", Array.Empty<RandomEventType>() },
        { "enemy", Array.Empty<RandomEventType>() },
        { "follower", Array.Empty<RandomEventType>() },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_health_change_of_the_hero_or_the_crystal_sends_one_random_event_check(string kind, RandomEventType[] expected)
    {
        using var world = new CharacterWorld();
        ICharacter character = kind switch
        {
            "player" => new Player(),
            "crystal" => new Tower { IsCrystal = true },
            "tower" => new Tower(),
            "enemy" => new Enemy(),
            _ => new Follower(),
        };
        // The shield of 50 absorbs the whole -10, so the check goes out even though health itself
        // does not move.
        CharacterWorld.SetHealth(character, 100f, 100f, 50f);

        character.ChangeHP(-10f);

        Assert.Equal(expected, world.RandomEvents);
    }

    [Fact]
    public void A_handler_of_the_warning_before_death_that_kills_still_gives_one_death_event()
    {
        using var world = new CharacterWorld();
        var enemy = new Enemy();
        var heard = new List<int>();
        bool killed = false;
        enemy.onDeadBefore += _ =>
        {
            // The flag ends the recursion, because the nested Dead call raises this warning again
            // before the death is complete.
            if (killed) return;
            killed = true;
            enemy.Dead();
        };
        enemy.onDead += heard.Add;

        enemy.Dead();
        enemy.Dead();

        // Three calls to Dead, one of them nested, must give a single event carrying the node's
        // id.
        Assert.Equal(new[] { enemy.NodeID }, heard);
        Assert.True(enemy.IsDead);
    }

    [Fact]
    public void A_handler_removed_during_the_death_event_still_runs_for_that_death_only()
    {
        using var world = new CharacterWorld();
        var follower = new Follower();
        var heard = new List<string>();
        IActor.OnActorEventDelegate second = _ => heard.Add("second");
        follower.onDead += _ =>
        {
            heard.Add("first");
            // Removing a handler builds a new delegate and leaves the running invocation list
            // alone, so second is still called this time and is missing from the next death.
            follower.onDead -= second;
        };
        follower.onDead += second;

        follower.Dead();
        // Clearing the flag lets the second Dead call raise the event again.
        follower.IsDead = false;
        follower.Dead();

        Assert.Equal(new[] { "first", "second", "first" }, heard);
    }

    /// <summary>
    /// Row 7 serves both enemies and followers; a tenth of 200 gives their limit of 20, and a tenth
    /// of 300 gives the player's 30.
    /// </summary>
    const string Templates = "{\"Data\":{\"7\":{\"ID\":7,\"HPMax\":200}}}";
    const string Players = "{\"Data\":{\"1001\":{\"PlayerID\":1001,\"HPMax\":300}}}";

    /// <summary>
    /// An enemy would drop to 100 - 95 = 5 but is held at 20, and health is cut down to the new
    /// maximum. A tower has no such limit and can reach 0, and neither does an enemy whose AttrID
    /// has no row. When scaled, health keeps its share: 50 of 100 becomes 100 of 200; otherwise it
    /// stays at 50.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, float, float> MaxChanges => new()
    {
        // kind, hp, max, change, scaled -> max, hp
        { "enemy", 100f, 100f, -95f, false, 20f, 20f },
        { "follower", 100f, 100f, -95f, false, 20f, 20f },
        { "player", 100f, 100f, -95f, false, 30f, 30f },
        { "tower", 100f, 100f, -95f, false, 5f, 5f },
        { "tower", 100f, 100f, -150f, false, 0f, 0f },
        { "enemy-without-row", 100f, 100f, -99f, false, 1f, 1f },
        { "enemy", 50f, 100f, 100f, true, 200f, 100f },
        { "enemy", 50f, 100f, 100f, false, 200f, 50f },
    };

    [Theory]
    [MemberData(nameof(MaxChanges))]
    public void The_maximum_health_never_falls_below_a_tenth_of_the_configured_one(
        string kind, float hp, float max, float change, bool scaled, float maxAfter, float hpAfter)
    {
        using var world = new CharacterWorld();
        using var config = new Data.ConfigTestEnv().With("EnemyTemplate", Templates).With("FollowerTemplate", Templates).With("Player", Players).Load();
        ICharacter character = kind switch
        {
            "enemy" => new Enemy { AttrID = 7 },
            "enemy-without-row" => new Enemy { AttrID = 8 },
            "follower" => new Follower { AttrID = 7 },
            "player" => new Player { PlayerConfigID = 1001 },
            _ => new Tower(),
        };
        CharacterWorld.SetHealth(character, hp, max);

        character.ChangeHPMax(change, scaled);

        Assert.Equal(maxAfter, character.Attr[AttrHash.HPMax], 4);
        Assert.Equal(hpAfter, character.Attr[AttrHash.HPCur], 4);
        // A maximum of 0 must store a share of 0, where a plain division would yield NaN.
        Assert.Equal(maxAfter != 0f ? hpAfter / maxAfter : 0f, character.Attr[AttrHash.HPPct], 4);
        // The player's row would have recorded a check if the change had gone through ChangeHP.
        Assert.Empty(world.RandomEvents);
    }

    [Fact]
    public void A_dead_character_without_health_keeps_its_maximum()
    {
        using var world = new CharacterWorld();
        var tower = new Tower { IsDead = true };
        CharacterWorld.SetHealth(tower, 0f, 100f);

        tower.ChangeHPMax(50f, true);

        Assert.Equal(100f, tower.Attr[AttrHash.HPMax]);
    }

    /// <summary>
    /// Both parts are truncated before they are added: 10.7 counts as 10 and half of 99.9 as 49,
    /// giving 59, while adding first would give 60.
    /// </summary>
    public static TheoryData<float, float, float, float> Ratios => new()
    {
        // max, hp, ratio -> hp
        { 99.9f, 10.7f, 0.5f, 59f },
        { 99f, 10f, -1f, 0f },
        { 99f, 10f, 2f, 99f },
        { 100f, 0f, 0.015f, 1f },
    };

    [Theory]
    [MemberData(nameof(Ratios))]
    public void Ratio_heals_count_in_whole_health_points_within_zero_and_the_maximum(float max, float hp, float ratio, float expected)
    {
        using var world = new CharacterWorld();
        var player = new Player();
        CharacterWorld.SetHealth(player, hp, max, 30f);

        player.AddHPRatio(ratio);

        Assert.Equal(expected, player.Attr[AttrHash.HPCur]);
        // The untouched shield and the missing event check show that ratio heals do not pass
        // through ChangeHP.
        Assert.Equal(30f, player.Attr[AttrHash.ShieldVal]);
        Assert.Empty(world.RandomEvents);
    }

    /// <summary>
    /// A value of -25 on 10 health stops at 0 and leaves the enemy alive, unlike ChangeHP, which
    /// would call Dead. The fraction of 10.9 is dropped before 5 is added, giving 15.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f, -25, 0f)]
    [InlineData(10f, 100f, 200, 100f)]
    [InlineData(10.9f, 100f, 5, 15f)]
    public void Value_heals_count_in_whole_health_points_and_never_kill(float hp, float max, int value, float expected)
    {
        using var world = new CharacterWorld();
        var enemy = new Enemy();
        CharacterWorld.SetHealth(enemy, hp, max);

        enemy.AddHPValue(value);

        Assert.Equal(expected, enemy.Attr[AttrHash.HPCur]);
        Assert.False(enemy.IsDead);
    }

    [Fact]
    public void Full_health_goes_through_the_health_road()
    {
        using var world = new CharacterWorld();
        var probe = new Probe();
        CharacterWorld.SetHealth(probe, 20f, 80f);

        probe.FullHP();

        Assert.Equal(80f, probe.Attr[AttrHash.HPCur]);
        // FullHP passes the whole maximum of 80 as the change, not the missing 60, and relies on
        // ChangeHP to cap the result.
        Assert.Equal(new[] { 80f }, probe.SideEffects);
    }
}
