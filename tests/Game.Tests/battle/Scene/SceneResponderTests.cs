/*
 * Checks scene responders in a small SceneWorld: how scene events switch them on and off, and what
 * the teleport, the dynamic block, the skill caster and the AI trigger do with that. Events are
 * either sent by name through the static EventMgr or fired by placing a character inside a
 * trigger, followed by a short wait for the world to notice. Recording subclasses stand in for
 * responders and characters, so the tests can compare the exact calls and their order.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle.SceneParts;

/// <summary>Responders switched by scene events, the dynamic block on the path grid and the AI trigger's filters.</summary>
public sealed class SceneResponderTests
{
    sealed class RecordingResponder : SceneResponder
    {
        /// <summary>
        /// Holds the calls in order, repeats included, so a doubled or missing switch shows up in
        /// the comparison.
        /// </summary>
        public readonly List<bool> Calls = new();

        public override void OnActiveEvent(bool value, SceneTrigger? trigger) => Calls.Add(value);
    }

    sealed class HearingEnemy : Enemy
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Does not call the base method, so the event is only noted and no enemy AI has to exist.
        /// </summary>
        public override void FireAIEvent(string eventName, bool enter, SceneAITrigger? trigger) => Heard.Add(eventName);
    }

    /// <summary>
    /// The counterpart that is no enemy, needed to show that the AI trigger filters by kind.
    /// </summary>
    sealed class HearingFollower : Follower
    {
        public readonly List<string> Heard = new();

        public override void FireAIEvent(string eventName, bool enter, SceneAITrigger? trigger) => Heard.Add(eventName);
    }

    /// <summary>
    /// The trigger is null, as for an event that no character set off; the type arguments are
    /// spelled out because null gives the compiler no type to infer.
    /// </summary>
    static void Send(string name, bool on) => EventMgr.Instance.Dispatch<string, bool, SceneTrigger?>(EventDefine.SceneEvent, name, on, null);

    [Theory]
    [InlineData(0f, new[] { true, false }, EResponderStatus.Inactive)]
    [InlineData(5f, new[] { true }, EResponderStatus.Active)]
    public void A_responder_whose_end_event_is_its_event_switches_straight_off_without_effect_time(float effectTime, bool[] calls, EResponderStatus status)
    {
        using var world = new SceneWorld();
        var responder = world.AddResponder<RecordingResponder>("R", r =>
        {
            r.Event = "Door";
            r.EndEvent = "Door";
            r.EffectTime = effectTime;
        });

        // One event both starts and ends the responder. Without effect time it goes on and off
        // within this dispatch, giving true and false; with 5 s it stays active.
        Send("Door", true);

        Assert.Equal(calls, responder.Calls);
        Assert.Equal(status, responder.responderStatus);
    }

    [Fact]
    public void An_active_responder_switched_on_again_acts_again_and_off_events_of_other_names_pass_by()
    {
        using var world = new SceneWorld();
        var responder = world.AddResponder<RecordingResponder>("R", static r => r.Event = "Door");

        Send("Door", true);
        Send("Window", false);
        Send("Door", true);
        Send("Door", false);
        Send("Door", false);

        // Five events make three calls: the other name is ignored, the second on acts again, and
        // the second off finds the responder already inactive.
        Assert.Equal(new[] { true, true, false }, responder.Calls);
    }

    [Fact]
    public void A_disabled_responder_does_not_listen()
    {
        using var world = new SceneWorld();
        var responder = world.AddResponder<RecordingResponder>("R", static r => r.Event = "Door");
        responder.SceneObject.SetActive(false);

        Send("Door", true);

        Assert.Empty(responder.Calls);
    }

    [Fact]
    public void A_teleport_moves_the_character_of_the_firing_trigger_and_nothing_without_a_trigger()
    {
        using var world = new SceneWorld();
        var hero = world.AddHero(10f, 0f);
        var teleport = world.AddResponder<SceneTeleport>("Exit", static r => r.Event = "Warp", new Vector3(6f, 0f, 8f));
        world.Wait(0.1f);

        // Without a trigger there is no character to move, so the hero stays where it is.
        teleport.ActiveResponder(true, null);
        Assert.Equal(new Vector3(10f, 0f, 0f), hero.bindCharacter!.Position);

        world.AddTrigger(0f, 0f, static t => t.Event = "Warp");
        // The trigger lies at the origin, so placing the hero there makes it fire with the hero as
        // its character.
        SceneWorld.Place(hero, 0f, 0f);
        world.Wait(0.1f);
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 8f), hero.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_dynamic_block_holds_its_area_on_the_path_grid_once()
    {
        using var world = new SceneWorld();
        var grid = new AstarMapMgr();
        GameLoop.AddChild(null, grid);
        // 20 by 20 cells of size 1 from the corner (-10, -10), so the world origin checked below
        // lies inside the grid.
        grid.OnGridLoaded(Characters.CharacterWorld.Grid(20, 20, 1f, new Vector3(-10f, 0f, -10f)));
        var block = world.AddResponder<SceneDynamicBlock>("Gate", static r => r.Event = "Open");
        var bar = new SceneObject("Bar") { Layer = LayerMask.NameToLayer("DynamicBlock") };
        bar.Transform.SetParent(block.Transform, false);
        bar.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 1f);
        // The bar was created active; the block itself hides it once it has run. This wait and the
        // ones below give it time to carry its state over to the grid.
        world.Wait(0.04f);
        var cell = grid.AStartMap!.GetGridInfo(grid.WorldPosToGridPos(Vector3.Zero))!;
        Assert.False(bar.ActiveSelf);
        Assert.Equal(0, cell.characterCount2);

        Send("Open", true);
        world.Wait(0.04f);
        // A repeated on acts again, but the area may be counted only once. With a count of 2, the
        // single off below would leave the cell blocked.
        Send("Open", true);
        world.Wait(0.04f);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(1, cell.characterCount2);

        Send("Open", false);
        world.Wait(0.04f);
        Assert.False(bar.ActiveSelf);
        Assert.Equal(0, cell.characterCount2);
        // The test added the grid to the loop itself, so it takes it out again.
        GameLoop.RemoveChild(null, grid);
    }

    [Fact]
    public void A_skill_caster_with_auto_skill_casts_once_per_cooldown()
    {
        using var world = new SceneWorld();
        var caster = world.AddResponder<SceneCastSkill>("Caster", static r =>
        {
            r.autoSkill = true;
            r.AutoSkillCD = 2f;
        });
        var casts = new List<float>();
        // Starts from the caster's present value, so only a change during the loop counts as a
        // cast.
        float last = caster.lastSkillTime;
        for (int i = 0; i < 300; i++)
        {
            world.Wait(SceneWorld.Step);
            if (caster.lastSkillTime != last) casts.Add(last = caster.lastSkillTime);
        }

        Assert.InRange(casts.Count, 2, 3);
        // The cooldown is checked only when the world steps, so a cast may come up to two steps
        // late but never early.
        for (int i = 1; i < casts.Count; i++) Assert.InRange(casts[i] - casts[i - 1], 2f, 2f + 2 * SceneWorld.Step);
    }

    // Enemy kind only; template 0 takes any config id; the cooldown counts from the last event passed on.
    [Fact]
    public void An_ai_trigger_speaks_only_to_its_kind_and_template_at_most_once_per_cooldown()
    {
        using var world = new SceneWorld();
        var ai = new SceneObject("AI") { Layer = LayerMask.NameToLayer("Machine") };
        // Kept inactive while its fields are set, so the trigger starts up with its event,
        // template and cooldown in place.
        ai.SetActive(false);
        var sphere = ai.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        var trigger = ai.AddComponent<SceneAITrigger>();
        trigger.Event = SceneAITrigger.StopMoveToAttack;
        // This event needs a parameter: without one it is logged as an error and not passed on.
        trigger.Params = ["2.5"];
        trigger.CDTime = 3f;
        trigger.TemplateID = 2001;
        ai.SetActive(true);
        var wrongTemplate = world.Add<HearingEnemy>(10f, 0f);
        ((Enemy)wrongTemplate.bindCharacter!).EnemyConfigID = 2002;
        var follower = world.Add<HearingFollower>(10f, 3f);
        var first = world.Add<HearingEnemy>(10f, 6f);
        ((Enemy)first.bindCharacter!).EnemyConfigID = 2001;
        var second = world.Add<HearingEnemy>(10f, 9f);
        ((Enemy)second.bindCharacter!).EnemyConfigID = 2001;
        world.Wait(0.1f);

        // All three enter together: the first has the wrong template, the follower is the wrong
        // kind, and only the third is spoken to, which starts the cooldown.
        foreach (var body in new[] { wrongTemplate, follower, first }) SceneWorld.Place(body, 0f, 0f);
        world.Wait(0.1f);
        SceneWorld.Place(first, 10f, 6f);
        // Has the right kind and template, but enters about 0.1 s into the 3 s cooldown and so
        // hears nothing.
        SceneWorld.Place(second, 0f, 0f);
        world.Wait(0.1f);

        Assert.Empty(((HearingEnemy)wrongTemplate.bindCharacter!).Heard);
        Assert.Empty(((HearingFollower)follower.bindCharacter!).Heard);
        Assert.Equal(new[] { SceneAITrigger.StopMoveToAttack }, ((HearingEnemy)first.bindCharacter!).Heard);
        Assert.Empty(((HearingEnemy)second.bindCharacter!).Heard);

        // The event belongs to entering, so the enemy must leave, wait out the cooldown and come
        // in again.
        SceneWorld.Place(second, 10f, 9f);
        world.Wait(3f);
        SceneWorld.Place(second, 0f, 0f);
        world.Wait(0.1f);
        Assert.Single(((HearingEnemy)second.bindCharacter!).Heard);
    }

    [Fact]
    public void Stop_move_to_attack_without_parameters_is_logged_once_and_fires_nothing()
    {
        using var world = new SceneWorld();
        var ai = new SceneObject("Ambush AI") { Layer = LayerMask.NameToLayer("Machine") };
        var sphere = ai.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        var trigger = ai.AddComponent<SceneAITrigger>();
        trigger.Event = SceneAITrigger.StopMoveToAttack;
        var enemy = world.Add<HearingEnemy>(10f, 0f);
        world.Wait(0.1f);

        // Two visits, so that an error logged on each entry would appear twice.
        for (int i = 0; i < 2; i++)
        {
            SceneWorld.Place(enemy, 0f, 0f);
            world.Wait(0.1f);
            SceneWorld.Place(enemy, 10f, 0f);
            world.Wait(0.1f);
        }

        Assert.Empty(((HearingEnemy)enemy.bindCharacter!).Heard);
        // The message ends with the object's name, which tells which trigger lacks its parameters.
        // Only errors that start with the trigger's class name are compared, so others do not
        // matter.
        Assert.Equal(new[] { SceneAITrigger.NoParamsError + "Ambush AI" },
            world.Logs.Messages(LogType.Error).Where(static m => m.StartsWith(nameof(SceneAITrigger), StringComparison.Ordinal)));
    }
}
