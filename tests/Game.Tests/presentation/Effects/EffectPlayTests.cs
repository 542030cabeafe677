/*
 * Checks the path of an effect from the request to its return to the pool.
 * `EffectEmitter.PlayEffect` filters the request and hands out a playing id, then the instance
 * arrives, either later through loading or at once from the pool, and the callback runs. Requests
 * to stop or detach may come before the arrival, so many tests act while loading is pending and
 * use `RunUntil` to wait for it. The manager's counters then show whether any id, callback or
 * instance was left behind. Filter records and priority stacks are shared between plays, so the
 * order of calls matters.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation.Effects;

public sealed class EffectPlayTests
{
    static EffectPlayTests() => ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);

    /// <summary>
    /// Turns text such as "1,0;5,0" into points on the ground: the first number is x, the second is
    /// z, and y stays 0.
    /// </summary>
    static Vector3[] Points(string text) => text.Split(';').Select(p =>
    {
        var xy = p.Split(',').Select(float.Parse).ToArray();
        return new Vector3(xy[0], 0f, xy[1]);
    }).ToArray();

    /// <summary>
    /// Points 0.4 or 0.5 apart count as the same place and the second play is refused, while 1
    /// apart is far enough. At most three plays are accepted in one step. In the last case two
    /// plays are refused for their place, yet the point at x = 1 is still accepted, so refused
    /// plays do not count towards the three.
    /// </summary>
    [Theory]
    [InlineData("0,0;0.4,0", "TF")]
    [InlineData("0,0;0.5,0", "TF")]
    [InlineData("0,0;1,0;5,0", "TTT")]
    [InlineData("0,0;1,0;5,0;9,0", "TTTF")]
    [InlineData("0,0;0,0;0,0;1,0", "TFFT")]
    public void Plays_of_one_id_within_one_logic_step_are_limited_by_place_and_number(string points, string accepted)
    {
        using var world = new EffectWorld();
        // Zero switches off the thinning by playing count, so only the limits within one logic
        // step decide.
        world.Mgr!.EdgeEffectCount = 0;
        var positions = Points(points);
        var results = string.Concat(positions.Select(p => EffectEmitter.PlayEffect(1, 1, null, Vector3.Zero, 1f, p, Quaternion.Identity, 0, null, false, false, null).playingID > 0 ? "T" : "F"));
        Assert.Equal(accepted, results);
    }

    [Fact]
    public void The_first_play_of_the_next_logic_step_counts_from_one_again()
    {
        using var world = new EffectWorld();
        world.Mgr!.EdgeEffectCount = 0;
        for (int i = 0; i < 3; i++) EffectEmitter.PlayEffect(1, 1, null, Vector3.Zero, 1f, new Vector3(i * 2f, 0f, 0f), Quaternion.Identity, 0, null, false, false, null);
        // Moves on to the next logic step without running a frame. The three plays before it used
        // up the limit, and the one after it reuses the first position, so both the number and the
        // places must start afresh.
        GameLoop.Instance!.CurFrameIndex++;
        var next = EffectEmitter.PlayEffect(1, 1, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, 0, null, false, false, null);
        Assert.True(next.playingID > 0);
        Assert.Equal(1, EffectEmitter.RecordEffectPlayDatas[1].ExistNumber);
    }

    /// <summary>
    /// Two effects are playing. Thinning applies when the threshold is above 0, the count has
    /// reached it and the effect is of the filtered kind, which id 1 is and id 6 is not. The rule
    /// then acts as the share that may still play: 0 refuses the play and 1 lets it through. A
    /// threshold of 3 is not reached by two effects.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, true, false)]
    [InlineData(2, 1f, true, true)]
    [InlineData(2, 0f, false, true)]
    [InlineData(0, 0f, true, true)]
    [InlineData(3, 0f, true, true)]
    public void Filtered_effects_are_thinned_once_the_playing_count_reaches_the_threshold(int count, float rule, bool filtered, bool plays)
    {
        using var world = new EffectWorld();
        world.PlayAt(2, Vector3.Zero);
        world.PlayAt(2, Vector3.One);
        Assert.Equal(2, world.Mgr!.GetPlayingEffectCount());
        world.Mgr.EdgeEffectCount = count;
        world.Mgr.EdgeEffectRule = rule;
        var data = EffectEmitter.PlayEffect(filtered ? 1 : 6, 1, null, Vector3.Zero, 1f, new Vector3(9f, 0f, 0f), Quaternion.Identity, 0, null, false, false, null);
        Assert.Equal(plays, data.playingID > 0);
    }

    [Fact]
    public void Thinning_draws_leave_the_battles_generator_alone()
    {
        using var world = new EffectWorld();
        world.PlayAt(2, Vector3.Zero);
        // One effect is playing, so a threshold of 1 is already reached. With a rule of 0.5 the
        // check has to draw a number, which is the draw that must not come from `PureAPI`.
        world.Mgr!.EdgeEffectCount = 1;
        world.Mgr.EdgeEffectRule = 0.5f;
        PureAPI.SeedAllRandom(7);
        int expected = PureAPI.GetRandom(0, 1000000);
        // Seeding again puts the generator back to the start. The next draw equals the expected
        // one only if the 20 checks in between took nothing from it.
        PureAPI.SeedAllRandom(7);

        for (int i = 0; i < 20; i++) world.Mgr.IsEffectLimit();

        Assert.Equal(expected, PureAPI.GetRandom(0, 1000000));
    }

    /// <summary>
    /// Covers three failures in turn: no row for id 42, a row for id 5 that points to the missing
    /// asset 99, and an existing effect with neither a follow object nor a pose. They are reported
    /// as plain log messages and not as errors.
    /// </summary>
    [Theory]
    [InlineData(42, true, LogType.Log, "effectID not exist: 42")]
    [InlineData(5, true, LogType.Log, "assetData not exist: 99")]
    [InlineData(2, false, LogType.Log, "Please set a origin followViewObj or pos/rotate: 2")]
    public void Requests_that_cannot_play_log_and_return_the_empty_record(int id, bool withPose, LogType level, string message)
    {
        using var world = new EffectWorld();
        var data = EffectEmitter.PlayEffect(id, 1, null, Vector3.Zero, 1f, withPose ? Vector3.Zero : null, withPose ? Quaternion.Identity : null, 0, null, false, false, null);
        Assert.Equal(default, data);
        Assert.Contains(world.Log.Messages(level), m => m.Contains(message));
    }

    [Fact]
    public void Playing_ids_start_at_one_and_count_plays_whose_path_is_empty()
    {
        using var world = new EffectWorld();
        var first = world.PlayAt(2, Vector3.Zero);
        // This row has no path, so nothing will ever arrive, but the play still takes id 2 and the
        // next one gets 3. The stops below use that id and 0, and neither may touch the two
        // effects that are playing.
        var empty = EffectEmitter.PlayEffect(4, 1, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, 0, null, false, false, null);
        var third = world.PlayAt(2, Vector3.One);
        Assert.Equal((1, 2, 3), (first.playingID, empty.playingID, third.playingID));
        Assert.Contains("EffectName is null!!!", world.Log.Messages(LogType.Error));
        EffectEmitter.StopEffect(empty.playingID, false, 0);
        EffectEmitter.StopEffect(0, false, 0);
        Assert.Equal(2, world.Mgr!.GetPlayingEffectCount());
    }

    /// <summary>
    /// The static entry points must tolerate a missing manager, because callers do not check for
    /// one.
    /// </summary>
    [Fact]
    public void Without_a_manager_plays_return_the_empty_record_and_stops_do_nothing()
    {
        using var world = new EffectWorld(manager: false);
        Assert.Equal(default, EffectEmitter.PlayEffect(2, 1, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, 0, null, false, false, null));
        EffectEmitter.StopEffect(1, false, 0);
        EffectEmitter.EffectDetachFollow(1);
    }

    [Fact]
    public void A_stop_before_arrival_returns_the_instance_to_its_pool_without_callbacks()
    {
        using var world = new EffectWorld();
        int calls = 0;
        var data = EffectEmitter.PlayEffect(2, 1, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, 0, null, false, false, _ => calls++);
        world.Mgr!.AddLoadEffectCallback(data.playingID, _ => calls++);
        // Loading is still under way, so the stop can only be noted against the id. On arrival the
        // instance goes straight to the pool, both callbacks are dropped, and the note itself is
        // removed, which the zero counters show.
        EffectEmitter.StopEffect(data.playingID, false, 0);
        world.RunUntil(() => world.Mgr.LoadingCount == 0);
        Assert.Equal(0, calls);
        Assert.Equal(0, world.Mgr.GetPlayingEffectCount());
        Assert.Equal((0, 0), (world.Mgr.RemovedCount, world.Mgr.WaitingCallbackCount));
        Assert.False(world.Mgr.GetPool(EffectWorld.Spark).IsEmpty());
    }

    /// <summary>
    /// In neither case does an instance come into play. One is stopped and then loses its parent
    /// while loading, the other has a template that does not exist. The ids noted as stopped and
    /// the waiting callbacks must still be cleared, or they would pile up over a long battle.
    /// </summary>
    [Theory]
    [InlineData("parent gone")]
    [InlineData("template missing")]
    public void A_play_that_ends_without_an_instance_leaves_no_id_or_callback_behind(string ending)
    {
        using var world = new EffectWorld();
        var parent = new SceneObject("Parent");
        int calls = 0;
        int id = ending == "template missing" ? 3 : 2;
        var data = EffectEmitter.PlayEffect(id, 1, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, 0, parent.Transform, false, false, _ => calls++);
        world.Mgr!.AddLoadEffectCallback(data.playingID, _ => calls++);
        if (ending == "parent gone")
        {
            EffectEmitter.StopEffect(data.playingID, false, 0);
            Engine.Object.Destroy(parent);
        }
        world.RunUntil(() => world.Mgr.LoadingCount == 0);
        world.Frame();
        Assert.Equal(0, calls);
        Assert.Equal((0, 0, 0), (world.Mgr.RemovedCount, world.Mgr.WaitingCallbackCount, world.Mgr.GetPlayingEffectCount()));
        if (ending == "template missing") Assert.Contains(world.Log.Messages(LogType.Error), m => m.Contains(EffectWorld.Missing));
    }

    [Fact]
    public void A_stopped_instance_goes_back_to_its_pool_and_the_next_play_takes_it_inside_the_call()
    {
        using var world = new EffectWorld();
        Effect? first = null;
        var data = world.PlayAt(2, Vector3.Zero, e => first = e);
        Assert.NotNull(first);
        EffectEmitter.StopEffect(data.playingID, false, 0);
        Assert.Equal(0, world.Mgr!.GetPlayingEffectCount());
        Assert.Equal(0, first!.PlayingID);
        Assert.False(first.SceneObject.ActiveSelf);

        Effect? second = null;
        // There is no `RunUntil` after this play. The pool holds the instance, so the callback has
        // already run when the call returns. The id and position must be those of the new play.
        var again = EffectEmitter.PlayEffect(2, 1, null, Vector3.Zero, 1f, new Vector3(3f, 0f, 0f), Quaternion.Identity, 0, null, false, false, e => second = e);
        Assert.Same(first, second);
        Assert.Equal(again.playingID, second!.PlayingID);
        Assert.Equal(new Vector3(3f, 0f, 0f), second.Transform.Position);
    }

    /// <summary>
    /// The offset passed in gives x = 0.25, and the effect's own row adds the height: 0.5 for id 2
    /// and nothing for id 7. Without a follow path the parent is the actor's "View", and id 7 names
    /// "Socket" instead.
    /// </summary>
    [Theory]
    [InlineData(2, "View", 0.5f)]
    [InlineData(7, "Socket", 0f)]
    public void A_following_play_sits_under_the_effect_root_or_its_follow_path(int id, string parentName, float localY)
    {
        using var world = new EffectWorld();
        var actor = EffectWorld.Actor(new Vector3(4f, 0f, 2f));
        Effect? effect = null;
        EffectEmitter.PlayEffect(id, 1, actor, new Vector3(0.25f, 0f, 0f), 1f, null, null, 0, null, false, false, e => effect = e);
        world.RunUntil(() => effect is not null);
        Assert.Equal(parentName, effect!.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(0.25f, localY, 0f), effect.Transform.LocalPosition);
    }

    [Fact]
    public void A_world_play_whose_follow_transform_is_gone_on_arrival_is_discarded()
    {
        using var world = new EffectWorld();
        var holder = new SceneObject("Holder");
        int calls = 0;
        EffectEmitter.PlayEffect(6, 1, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, 0, holder.Transform, false, false, _ => calls++);
        // Destroyed while the effect is still loading. The play was tied to this transform, so its
        // instance is discarded on arrival and the callback does not run, although a world pose
        // was given.
        Engine.Object.Destroy(holder);
        world.RunUntil(() => world.Mgr!.LoadingCount == 0);
        Assert.Equal((0, 0), (calls, world.Mgr!.GetPlayingEffectCount()));
    }

    [Fact]
    public void A_world_play_with_a_live_follow_transform_stays_in_the_world()
    {
        using var world = new EffectWorld();
        var holder = new SceneObject("Holder");
        Effect? effect = null;
        EffectEmitter.PlayEffect(6, 1, null, Vector3.Zero, 1f, new Vector3(1f, 2f, 3f), Quaternion.Identity, 0, holder.Transform, false, false, e => effect = e);
        world.RunUntil(() => effect is not null);
        // The follow transform only decides whether the effect may appear. It does not become the
        // parent, and the given world position is kept.
        Assert.Null(effect!.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Transform.Position);
    }

    [Fact]
    public void Only_the_top_of_a_casters_priority_stack_is_shown()
    {
        using var world = new EffectWorld();
        var mgr = world.Mgr!;
        // Waits for loading to finish before the next play, so the order in which effects enter
        // the stack is the order of the calls.
        int Play(int priority)
        {
            var data = EffectEmitter.PlayEffect(2, 1, null, Vector3.Zero, 1f, Vector3.Zero, Quaternion.Identity, priority, null, false, false, null);
            world.RunUntil(() => mgr.LoadingCount == 0);
            return data.playingID;
        }
        int[] Shown(params int[] ids) => ids.Where(id => mgr.GetPlayingEffect(id) is not null).ToArray();

        int five = Play(5), eight = Play(8), eightAgain = Play(8);
        // Priority 8 beats 5, and of two equal priorities the later one is on top.
        Assert.Equal([eightAgain], Shown(five, eight, eightAgain));

        EffectEmitter.StopEffect(eightAgain, true, 1);
        // The effect below may have to be loaded again before it can show, so the test waits. It
        // comes back under its old id.
        world.RunUntil(() => mgr.LoadingCount == 0);
        Assert.Equal([eight], Shown(five, eight, eightAgain));

        // This one is hidden under the visible effect. Stopping it takes it off the stack without
        // changing what is shown, and one entry is left for caster 1.
        EffectEmitter.StopEffect(five, true, 1);
        Assert.Equal([eight], Shown(five, eight, eightAgain));
        Assert.Equal(1, mgr.OnlyStackCount(1));
    }

    /// <summary>
    /// `PlayOnlyEffect` is called directly here with a record made by hand. A refused request logs
    /// an error and must not begin loading, as the count of 0 shows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "PlayOnlyEffect priority is : 0")]
    [InlineData(3, 0, "PlayOnlyEffect casterEntityID is : 0")]
    public void Priority_plays_without_priority_or_caster_are_refused(int priority, int caster, string message)
    {
        using var world = new EffectWorld();
        world.Mgr!.PlayOnlyEffect(priority, new PlayEffectData { playingID = 9, casterEntityID = caster, resPath = EffectWorld.Spark }, null, null);
        Assert.Contains(message, world.Log.Messages(LogType.Error));
        Assert.Equal(0, world.Mgr.LoadingCount);
    }

    [Fact]
    public void A_detach_request_unparents_the_instance_when_it_arrives()
    {
        using var world = new EffectWorld();
        var actor = EffectWorld.Actor(new Vector3(4f, 0f, 2f));
        var data = EffectEmitter.PlayEffect(2, 1, actor, Vector3.Zero, 1f, null, null, 0, null, false, false, null);
        // The instance has not arrived yet, so the request is kept and applied on arrival. The
        // effect is first placed under the actor and then released, which is why it keeps the
        // world position (4, 0.5, 2), made of the actor's position and the row's height.
        EffectEmitter.EffectDetachFollow(data.playingID);
        world.RunUntil(() => world.Mgr!.GetPlayingEffect(data.playingID) is not null);
        var effect = world.Mgr!.GetPlayingEffect(data.playingID)!;
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(new Vector3(4f, 0.5f, 2f), effect.Transform.Position);
    }

    [Fact]
    public void Clearing_a_characters_effects_stops_every_effect_under_its_effect_root()
    {
        using var world = new EffectWorld();
        var actor = EffectWorld.Actor(Vector3.Zero);
        // The actor's transform serves as the effect root. The two effects sit at different places
        // below it, one under "View" and one under "Socket", so clearing has to search the whole
        // hierarchy.
        var character = new Player { effectRoot = actor.transform };
        var a = EffectEmitter.PlayEffect(2, 1, actor, Vector3.Zero, 1f, null, null, 0, null, false, false, null);
        var b = EffectEmitter.PlayEffect(7, 1, actor, Vector3.Zero, 1f, null, null, 0, null, false, false, null);
        world.RunUntil(() => world.Mgr!.GetPlayingEffectCount() == 2);
        character.ClearAllEffect();
        Assert.Equal(0, world.Mgr!.GetPlayingEffectCount());
        Assert.Empty(world.Mgr.GetEntityAllEffects(1));
        character.Destroy();
    }

    [Fact]
    public void A_hit_plays_its_effect_on_the_target()
    {
        using var world = new EffectWorld();
        var actor = EffectWorld.Actor(new Vector3(1f, 0f, 1f));
        // The target has a child named "Effect", and the hit's effect must end up under it and not
        // under the actor's "View".
        new SceneObject("Effect").Transform.SetParent(actor.transform, false);
        var target = new Player { Position = actor.Position };
        target.SetSceneObject(actor.sceneObject!);
        var config = new HitPointData();
        config.Extras.Add(new Character.Attacks.HitEffectConfig { effectID = 2 });
        HitPoint.HitEffect(config, 77, target);
        world.RunUntil(() => world.Mgr!.GetPlayingEffectCount() == 1);
        // The attacker's id 77 is recorded as the caster, so the effect is found under that id and
        // not under the target. `Single` also fails if the hit played more than one.
        var effect = world.Mgr!.GetEntityAllEffects(77).Single();
        Assert.Equal("Effect", effect.Transform.Parent?.SceneObject.Name);
        config.Extras.Clear();
        // There is no such effect, so the second hit plays nothing, and the count stays at the one
        // effect from the first hit.
        config.Extras.Add(new Character.Attacks.HitEffectConfig { effectID = 4242 });
        HitPoint.HitEffect(config, 77, target);
        Assert.Equal(1, world.Mgr.GetPlayingEffectCount());
        target.Destroy();
    }
}
