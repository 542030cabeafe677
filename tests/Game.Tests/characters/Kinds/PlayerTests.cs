/*
 * Exercises the hero's own rules: revives, death, vibration, wing flight, facing indicator, saved
 * attributes and flying animations. Each test builds heroes through one helper, which binds a
 * view, attaches a small state machine and fills the health, and then calls the hero directly or
 * steps its logic by hand. State requests are pending until applied, so state names are read
 * through KindWorldState, which applies them first. Battle data and preferences are reached
 * statically and outlive a hero, so tests that write them must put them back.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Kinds;

public sealed class PlayerTests : IDisposable
{
    readonly KindWorld world = new();
    readonly LogCapture log = new();

    /// <summary>
    /// The battle data is reached statically, so a stage or revive raise left here would change the
    /// revive count of heroes made by later tests.
    /// </summary>
    public void Dispose()
    {
        STBattle.GetCurBattleData().ClearBattleAttr();
        STBattle.GetCurBattleData().stageID = 0;
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The machine is registered while the arguments are evaluated, so it exists before Add
    /// attaches it by name. Each call adds another hero to the same world.
    /// </summary>
    Player Hero(float hp = 100f)
    {
        var hero = world.Add(new Player { IsSelfPlayer = true, CampType = 1 }, MachineName());
        CharacterWorld.SetHealth(hero, hp, hp);
        return hero;
    }

    /// <summary>
    /// DeadGround loops, so a dead hero stays there until another state is asked for, while GetUp
    /// runs on into Idle.
    /// </summary>
    string MachineName()
    {
        world.World.Machine("Hero", Actions.MachineFixture.State("Idle", 4, loop: true), Actions.MachineFixture.State("DeadGround", 10, loop: true),
            Actions.MachineFixture.State("GetUp", 4, next: "Idle"));
        return "Hero";
    }

    /// <summary>
    /// On stage 102 the count is 1 plus the raise with its fraction dropped: 1.7 gives 2 and 0
    /// gives 1. On stage 0 the base is 2, so a raise of 2 gives 4.
    /// </summary>
    [Theory]
    [InlineData(101, 2d, 3)]
    [InlineData(102, 1.7d, 2)]
    [InlineData(102, 0d, 1)]
    [InlineData(0, 2d, 4)]
    [InlineData(0, 0d, 2)]
    public void The_revive_allowance_is_the_guide_count_on_the_guide_stage_else_the_motif_count_plus_the_battle_raise(int stage, double raise, int expected)
    {
        var battle = STBattle.GetCurBattleData();
        battle.stageID = stage;
        battle.SetBattleAttr("ReviveCount", raise, false);

        // The hero is made after stage and raise are in place, and its count is read without any
        // logic step in between.
        Assert.Equal(expected, Hero().reviveCount);
    }

    /// <summary>
    /// With no revives left, a paid revive is refused but an unpaid one succeeds and leaves the
    /// count at 0. A paid one with 2 left succeeds and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, 0)]
    [InlineData(0, false, true, 0)]
    [InlineData(2, true, true, 1)]
    public void Revive_spends_a_revive_only_when_asked_and_refuses_without_one(int count, bool changeCount, bool revived, int left)
    {
        var hero = Hero();
        hero.bornPosition = new Vector3(3f, 0f, 4f);
        // The hit exceeds the 100 health on purpose: health stops at 0, which is the value
        // expected below when the revive is refused.
        hero.ChangeHP(-500f);
        Assert.Equal("DeadGround", KindWorldState.Of(hero));
        hero.reviveCount = count;
        var revives = new List<int>();
        hero.onRevive += revives.Add;

        Assert.Equal(revived, hero.Revive(changeCount));

        Assert.Equal(!revived, hero.IsDead);
        Assert.Equal(left, hero.reviveCount);
        Assert.Equal(revived ? 100f : 0f, hero.Attr[AttrHash.HPCur]);
        Assert.Equal(revived ? [hero.NodeID] : [], revives);
        Assert.Equal(revived ? "GetUp" : "DeadGround", KindWorldState.Of(hero));
        if (revived) Assert.Equal(new Vector3(3f, 0f, 4f), hero.Position);
        // A fresh hero is alive, and even a revive that costs nothing is refused for it.
        Assert.False(Hero().Revive(false));
    }

    [Fact]
    public void The_hero_listens_for_its_view_from_attachment_and_takes_its_skill_manager_once_the_view_is_ready()
    {
        var hero = Hero();
        var skills = hero.AddChild(new SkillMgrComponent());
        // Adding the component does not fill the field; the hero picks it up when the view reports
        // that it is loaded.
        Assert.Null(hero.skillMgrComponent);

        hero.OnViewObjLoaded();

        Assert.Same(skills, hero.skillMgrComponent);
    }

    [Fact]
    public void The_first_change_of_the_sword_count_finds_the_health_bar()
    {
        var hero = Hero();
        var bar = hero.AddChild(new BloodBarComponent());
        hero.ChangeFireSwordCount(true);
        hero.ChangeFireSwordCount(true);
        hero.ChangeFireSwordCount(false);

        Assert.Same(bar, hero.bBCom);
        Assert.Equal(1, hero.FireSwordCount);
    }

    /// <summary>
    /// Both calls go through the death path, and the second tries to add a listener that is already
    /// registered. That shows up as exactly one logged error, while the state request still leads
    /// to DeadGround.
    /// </summary>
    [Fact]
    public void A_second_death_asks_for_the_death_state_again_and_refuses_the_repeated_listener()
    {
        var hero = Hero();
        hero.Dead();
        hero.Dead();

        Assert.Equal("DeadGround", KindWorldState.Of(hero));
        Assert.Single(log.Messages(LogType.Error), m => m.StartsWith("Event is already exist", StringComparison.Ordinal));
    }

    /// <summary>Hits (negative) or heals at the given logic steps; the steps at which a vibration started.</summary>
    static List<int> Vibrations(Player hero, int steps, Dictionary<int, float> changes)
    {
        var started = new List<int>();
        for (int i = 0; i < steps; i++)
        {
            // Read before the health change, so a step counts only when this change turned the
            // cooldown on, not when it was already running.
            bool before = hero.isVibrateInCd;
            if (changes.TryGetValue(i, out float change)) hero.ChangeHP(change);
            if (!before && hero.isVibrateInCd) started.Add(i);
            KindWorld.Run(hero, 1);
        }
        return started;
    }

    /// <summary>
    /// A hit at step 15 falls inside the cooldown begun at step 0 and is swallowed; one at step 33
    /// comes after it and vibrates again. Heals and a preference of 0 give no vibration.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 15, 33 }, -1f, new[] { 0, 33 })]
    [InlineData(1, new[] { 0, 15 }, 5f, new int[0])]
    [InlineData(0, new[] { 0, 33 }, -1f, new int[0])]
    public void Damage_vibrates_at_most_once_a_second_when_the_preference_is_on_and_heals_never(int pref, int[] at, float change, int[] expected)
    {
        Prefs.SetInt("Vibrate", pref);
        try
        {
            var hero = Hero(1000f);
            Assert.Equal(expected, Vibrations(hero, 40, at.ToDictionary(i => i, _ => change)));
        }
        finally
        {
            // Preferences outlive the test, so the key is removed even when the assertion throws.
            Prefs.DeleteKey("Vibrate");
        }
    }

    [Fact]
    public void Wings_lift_the_hero_for_its_flying_time_then_land_it_for_its_ground_time_and_lift_it_again()
    {
        var hero = Hero();
        hero.isWearWing = true;
        hero.isFlying = true;
        var changes = new List<(int Step, bool Flying, float Height)>();
        for (int i = 1; i <= 200; i++)
        {
            bool before = hero.isFlying;
            KindWorld.Run(hero, 1);
            if (hero.isFlying != before) changes.Add((i, hero.isFlying, hero.transform!.Position.Y));
        }

        // The steps are counted by repeated addition instead of division, so that float rounding
        // builds up as in a running timer. Both phases last 3 seconds, and the exact list also
        // rules out a third change within the 200 steps.
        int phase = StepsToReach(3f);
        Assert.Equal([phase, 2 * phase], changes.Select(c => c.Step));
        Assert.Equal([false, true], changes.Select(c => c.Flying));
        // The height is read at the end of the step that flips the flag and still belongs to the
        // phase just ended: air height on landing, 0 on take-off.
        Assert.Equal(GlobalDefine.AirCharacterHeight, changes[0].Height);
        Assert.Equal(0f, changes[1].Height);
    }

    /// <summary>Logic steps until a float timer reaches seconds.</summary>
    static int StepsToReach(float seconds)
    {
        float t = 0f;
        int n = 0;
        while (t < seconds)
        {
            t += KindWorld.Step;
            n++;
        }
        return n;
    }

    [Fact]
    public void The_facing_indicator_lies_ahead_of_the_hero_along_its_forward()
    {
        var hero = Hero();
        var indicator = new SceneObject("TowardIndicator");
        indicator.Transform.SetParent(hero.transform, false);
        // The view was bound before the indicator existed, so the hook is called again to let the
        // hero find it.
        hero.OnSetSceneObject();
        hero.Rotation = Engine.Mathematics.Rotations.LookRotation(Vector3.UnitX);

        KindWorld.Run(hero, 1);

        Assert.Equal(2.8f, indicator.Transform.Position.X, 4);
        Assert.Equal(0f, indicator.Transform.Position.Z, 4);
    }

    [Fact]
    public void Save_and_load_carry_the_attributes_and_revives_and_loading_keeps_what_the_record_lacks()
    {
        var hero = Hero();
        hero.Attr.SetAttr(AttrHash.AttackVal, 150f);
        hero.reviveCount = 2;
        var record = new BattleRevertData();
        hero.SaveToData(record);
        Assert.Equal(150f, record.playerAttr[(int)AttrHash.AttackVal]);
        Assert.Equal(2, record.reviveCount);

        var other = Hero();
        other.Attr.SetAttr(AttrHash.CriticalVal, 0.3f);
        // With the key missing from the record, loading must leave the second hero's own 0.3
        // alone, not reset it.
        record.playerAttr.Remove((int)AttrHash.CriticalVal);
        other.LoadFromData(record);

        Assert.Equal((150f, 0.3f, 2), (other.Attr[AttrHash.AttackVal], other.Attr[AttrHash.CriticalVal], other.reviveCount));
    }

    /// <summary>
    /// The caller asks for "Idle" both times; while the hero flies, the model swaps in "FlyIdle"
    /// and records that as the name last played.
    /// </summary>
    [Theory]
    [InlineData(true, "FlyIdle")]
    [InlineData(false, "Idle")]
    public void The_heros_model_plays_the_flying_variants_while_the_main_player_flies(bool flying, string played)
    {
        var hero = Hero();
        hero.isFlying = flying;
        var model = hero.sceneObject!.AddComponent<AnimationPlayPlayer>();

        model.PlayAnim("Idle");

        Assert.Equal(played, model.lastPlayName);
    }
}
