/*
 * Checks when a scene trigger sends its event, how battle attributes scale its stay time and
 * cooldown, and which bodies and taps set it off. Each test builds its own SceneWorld, configures
 * the trigger before it wakes, moves a body with Place and then runs frames with Wait, since an
 * entry is noticed only once physics has stepped. Results are read from the recorded events and
 * from the trigger's own state. Disposing the world takes its listener off the shared event
 * manager, so one test's recorder does not hear the next test's events.
 */
namespace Game.Tests.Battle.SceneParts;

/// <summary>Scene triggers reacting to the hero's body through the physics world's trigger events, on the game clock.</summary>
public sealed class SceneTriggerTests
{
    /// <summary>
    /// The recorder in SceneWorld appends ":on" or ":off" to this name, so one firing reads
    /// "Gate:on".
    /// </summary>
    const string Gate = "Gate";

    [Fact]
    public void An_enter_trigger_without_stay_fires_on_entry_with_the_entering_character()
    {
        using var world = new SceneWorld();
        var hero = world.AddHero(10f, 0f);
        var trigger = world.AddTrigger(0f, 0f, static t => t.Event = Gate);
        // The hero starts 10 units from a sphere of radius 1, so this wait shows that running
        // frames alone sends nothing.
        world.Wait(0.1f);
        Assert.Empty(world.Events);

        SceneWorld.Place(hero, 0f, 0f);
        world.Wait(0.1f);

        Assert.Equal(new[] { "Gate:on" }, world.Events);
        // Triggers grows in step with Events, so index 0 is the sender of the first event.
        Assert.Same(trigger, world.Triggers[0]);
        Assert.Equal(hero.bindCharacter!.NodeID, trigger.GetEnterCharacterID());
    }

    /// <summary>
    /// The needed stay is 2 s * (1 + 0.5) = 3 s, which is why the labels end in "/3".
    /// </summary>
    [Fact]
    public void A_stay_of_two_seconds_with_trap_time_half_needs_three_and_counts_whole_seconds()
    {
        using var world = new SceneWorld();
        world.Battle.SetBattleAttr(EBattleAttr.TrapTime, 0.5, false);
        var hero = world.AddHero(10f, 0f);
        var trigger = world.AddTrigger(0f, 0f, static t =>
        {
            t.Event = Gate;
            t.StayTime = 2f;
        });
        world.Wait(0.1f);
        SceneWorld.Place(hero, 0f, 0f);
        world.Wait(0.04f);
        Assert.True(trigger.playerEnter);
        Assert.True(trigger.stayEffect!.ActiveSelf);

        var labels = new List<string>();
        // The extra half second puts each reading mid-second, at about 0.54, 1.54 and 2.54 s after
        // entry, which count as 0, 1 and 2 whole seconds. The last pass waits only 0.3 s, so
        // silence is checked at about 2.84 s and the firing at about 3.14 s.
        world.Wait(0.5f);
        for (int i = 0; i < 3; i++)
        {
            labels.Add(trigger.GetStatusText(trigger.GetStayTime()));
            world.Wait(i < 2 ? 1f : 0.3f);
        }
        Assert.Equal(new[] { "0/3", "1/3", "2/3" }, labels);
        Assert.Empty(world.Events);

        world.Wait(0.3f);
        Assert.Equal(new[] { "Gate:on" }, world.Events);
        Assert.False(trigger.stayEffect.ActiveSelf);
        Assert.Equal(string.Empty, trigger.GetStatusText(trigger.GetStayTime()));
    }

    [Fact]
    public void A_keep_trigger_is_on_while_the_hero_is_inside_and_a_timed_responder_outlasts_it()
    {
        using var world = new SceneWorld();
        var hero = world.AddHero(10f, 0f);
        world.AddTrigger(0f, 0f, static t =>
        {
            t.Event = Gate;
            t.TriggerType = ESceneTriggerType.Keep;
        });
        var untimed = world.AddResponder<SceneGuide>("Untimed", static r => r.Event = Gate);
        var timed = world.AddResponder<SceneGuide>("Timed", static r =>
        {
            r.Event = Gate;
            r.EffectTime = 5f;
        });
        world.Wait(0.1f);

        SceneWorld.Place(hero, 0f, 0f);
        world.Wait(0.1f);
        Assert.True(untimed.activeStatus && timed.activeStatus);

        SceneWorld.Place(hero, 10f, 0f);
        world.Wait(0.1f);
        Assert.Equal(new[] { "Gate:on", "Gate:off" }, world.Events);
        Assert.False(untimed.activeStatus);
        Assert.True(timed.activeStatus);

        // After this wait about 4.9 s have passed since the hero was put inside, and 5.1 s after
        // the next one. The 5 s therefore run from the "on", and the "off" does not cut them
        // short.
        world.Wait(4.7f);
        Assert.True(timed.activeStatus);
        world.Wait(0.2f);
        Assert.False(timed.activeStatus);
        Assert.Equal(EResponderStatus.Inactive, timed.responderStatus);
    }

    /// <summary>
    /// The cooldown is 10 s * (1 - 0.5) = 5 s. It still holds at about 4.8 s, and by 5.1 s a second
    /// event has come although the hero never moved.
    /// </summary>
    [Fact]
    public void A_cooldown_halved_by_trap_cd_lasts_five_seconds_and_a_hero_inside_enters_anew()
    {
        using var world = new SceneWorld();
        world.Battle.SetBattleAttr(EBattleAttr.TrapCD, -0.5, false);
        var hero = world.AddHero(0f, 0f);
        var trigger = world.AddTrigger(0f, 0f, static t =>
        {
            t.Event = Gate;
            t.CDTime = 10f;
        });
        world.Wait(0.1f);
        Assert.Single(world.Events);
        var model = trigger.meshRenderer!;
        // The model starts with the Default material, so finding Cooling here shows that the
        // cooldown swapped it.
        Assert.Same(SceneWorld.Cooling, model.SharedMaterial);

        world.Wait(4.7f);
        Assert.True(trigger.IsInCooldown());
        Assert.Single(world.Events);

        world.Wait(0.3f);
        Assert.Equal(new[] { "Gate:on", "Gate:on" }, world.Events);
    }

    [Fact]
    public void A_fresh_trigger_is_not_cooling_whatever_the_trap_cd()
    {
        using var world = new SceneWorld();
        world.Battle.SetBattleAttr(EBattleAttr.TrapCD, 0.5, false);
        var hero = world.AddHero(10f, 0f);
        var trigger = world.AddTrigger(0f, 0f, static t =>
        {
            t.Event = Gate;
            t.CDTime = 10f;
        });

        // Asked before any frame has run: a longer cooldown must not make an unused trigger look
        // as if it were cooling.
        Assert.False(trigger.IsInCooldown());
        SceneWorld.Place(hero, 0f, 0f);
        world.Wait(0.1f);
        Assert.Equal(new[] { "Gate:on" }, world.Events);
        Assert.True(trigger.IsInCooldown());
    }

    [Fact]
    public void A_tap_trigger_fires_only_on_its_tap_and_a_tap_while_cooling_answers_false()
    {
        using var world = new SceneWorld();
        var hero = world.AddHero(0f, 0f);
        var trigger = world.AddTrigger(0f, 0f, static t =>
        {
            t.Event = Gate;
            t.TriggerType = ESceneTriggerType.Click;
            t.CDTime = 2f;
        });
        world.Wait(0.1f);
        // The hero is already seen inside and still nothing is sent, so the events below come from
        // the taps alone.
        Assert.True(trigger.playerEnter);
        Assert.Empty(world.Events);

        Assert.True(trigger.SceneButtonClick());
        // The refused tap adds no event, hence two entries for three taps.
        Assert.False(trigger.SceneButtonClick());
        world.Wait(2.1f);
        Assert.True(trigger.SceneButtonClick());
        Assert.Equal(new[] { "Gate:on", "Gate:on" }, world.Events);
    }

    [Fact]
    public void Only_the_heros_body_counts()
    {
        using var world = new SceneWorld();
        // The enemy has neither the player layer nor the tag that AddHero gives, so this does not
        // tell which of the two keeps it out.
        var enemy = world.Add<Enemy>(10f, 0f);
        var trigger = world.AddTrigger(0f, 0f, static t => t.Event = Gate);
        world.Wait(0.1f);

        SceneWorld.Place(enemy, 0f, 0f);
        world.Wait(0.1f);

        Assert.Empty(world.Events);
        Assert.False(trigger.playerEnter);
    }

    [Fact]
    public void A_trigger_without_an_event_fires_nothing()
    {
        using var world = new SceneWorld();
        world.AddHero(0f, 0f);
        // The hero stands inside from the start and a cooldown is set, so only the missing event
        // name explains the silence.
        var trigger = world.AddTrigger(0f, 0f, static t => t.CDTime = 3f);
        world.Wait(0.1f);

        Assert.Empty(world.Events);
        Assert.False(trigger.IsInCooldown());
    }
}
