/*
 * Checks how the PlayEffect buff action starts, scales, restarts and stops an effect on the holder
 * of a buff. Holder makes an enemy with or without a loaded view, Apply writes the action and buff
 * rows and steps the buff manager once, and Arrive runs the effects until none is loading. The
 * tests then compare the action's PlayingID with what the effect manager reports as playing. The
 * managers hang on the static GameLoop, so Dispose must take off what the constructor put on.
 */
using System.Numerics;
using Buffs;
using Engine;

namespace Game.Tests.Combat;

using Characters;
using Presentation.Effects;

/// <summary>The buff action that plays an effect on its holder, against a real effect manager and templates.</summary>
public sealed class EffectBuffActionTests : IDisposable
{
    /// <summary>
    /// A static constructor runs before the first instance's field initializers, so the component
    /// types are registered before the effect world below is built.
    /// </summary>
    static EffectBuffActionTests() => ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);

    // Row 8 plays the spark template in the world; row 2 follows the holder's view.
    readonly EffectWorld effects = new();
    /// <summary>
    /// Built in the constructor body, because a field initializer would run ahead of ResetForTests.
    /// </summary>
    readonly CharacterMgr characters;
    readonly BuffMgr buffs = new();

    public EffectBuffActionTests()
    {
        CharacterMgr.ResetForTests();
        characters = new CharacterMgr();
        GameLoop.AddChild(null, characters);
        GameLoop.AddChild(null, buffs);
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, buffs);
        GameLoop.RemoveChild(null, characters);
        CharacterMgr.ResetForTests();
        effects.Dispose();
    }

    /// <summary>
    /// With viewReady false the enemy is registered and alive but has no scene object, which leaves
    /// the test to choose when Show delivers the view.
    /// </summary>
    Enemy Holder(bool viewReady)
    {
        var enemy = CharacterWorld.Make<Enemy>(1f, 1f);
        characters.CreateCharacter(enemy);
        CharacterWorld.SetHealth(enemy, 100f, 100f);
        if (viewReady) Show(enemy);
        return enemy;
    }

    /// <summary>
    /// Plays the part of a finished view load: the scene object is set first, then the character is
    /// told that it has arrived.
    /// </summary>
    static void Show(ICharacter character)
    {
        character.SetSceneObject(new SceneObject("View"));
        character.OnViewObjLoaded();
    }

    /// <summary>
    /// The holder is its own caster, and args become the action row's text arguments in order:
    /// effect ID, scale, ignoreRotate. The single logic step lets the buff enter before its action
    /// is returned. Both Single calls throw unless there is exactly one buff with exactly one
    /// action.
    /// </summary>
    PlayEffect Apply(ICharacter holder, float duration, params string[] args)
    {
        BuffWorld.Action(79401, "PlayEffect", args);
        BuffWorld.Buff(79041, [79401], duration: duration);
        buffs.AddBuff(79041, true, holder.NodeID, holder.NodeID, holder.NodeID, holder.NodeID);
        buffs.UpdateLogic(GameLoop.LogicDeltaTime);
        return (PlayEffect)buffs.GetBuffs(holder.NodeID, 79041).Single().BuffActions.Single();
    }

    /// <summary>
    /// Effects load over several frames, so a test must call this before it asks the manager for a
    /// playing effect.
    /// </summary>
    void Arrive() => effects.RunUntil(() => effects.Mgr!.LoadingCount == 0);

    [Fact]
    public void A_holder_whose_view_is_loading_gets_the_effect_once_when_the_view_becomes_ready()
    {
        var enemy = Holder(viewReady: false);
        var action = Apply(enemy, 5f, "8");
        // A PlayingID of 0 means that the action has started nothing.
        Assert.Equal(0, action.PlayingID);

        Show(enemy);
        int playing = action.PlayingID;
        Assert.True(playing > 0);
        // A second ready notice must not start a second effect, hence the unchanged ID and the
        // count of 1 below.
        enemy.NotifyViewReady();
        Arrive();
        Assert.Equal(playing, action.PlayingID);
        Assert.Equal(1, effects.Mgr!.GetPlayingEffectCount());
    }

    [Fact]
    public void A_buff_that_ends_before_the_view_is_ready_plays_nothing_later()
    {
        var enemy = Holder(viewReady: false);
        Apply(enemy, 0.1f, "8");
        // Ten steps outlast the 0.1 s buff, so it is gone before the view appears.
        for (int i = 0; i < 10; i++) buffs.UpdateLogic(GameLoop.LogicDeltaTime);
        Assert.Empty(buffs.GetBuffs(enemy.NodeID, 79041));

        Show(enemy);
        Arrive();
        Assert.Equal(0, effects.Mgr!.GetPlayingEffectCount());
    }

    [Fact]
    public void The_effect_plays_at_the_holder_and_stops_when_the_buff_ends()
    {
        var enemy = Holder(viewReady: true);
        var action = Apply(enemy, 0.5f, "2");
        Arrive();
        var effect = effects.Mgr!.GetPlayingEffect(action.PlayingID);
        Assert.NotNull(effect);
        // Being parented to the holder's effect root is what makes the row 2 effect follow the
        // view.
        Assert.Same(enemy.GetEffectRoot(), effect.Transform.Parent);

        for (int i = 0; i < 20; i++) buffs.UpdateLogic(GameLoop.LogicDeltaTime);
        Assert.Null(effects.Mgr.GetPlayingEffect(action.PlayingID));
        Assert.Equal(0, effects.Mgr.GetPlayingEffectCount());
    }

    [Theory]
    [InlineData("", 1f)]
    [InlineData("2.5", 2.5f)]
    public void The_scale_argument_scales_the_effect_and_defaults_to_one(string scale, float expected)
    {
        var enemy = Holder(viewReady: true);
        var action = Apply(enemy, 5f, "8", scale);
        Arrive();
        Assert.Equal(new Vector3(expected), effects.Mgr!.GetPlayingEffect(action.PlayingID)!.Transform.LocalScale);
    }

    /// <summary>
    /// Each row spoils one argument: the scale, then ignoreRotate, then the effect ID. The invalid
    /// action still sits in the buff's list, which is why Apply can return it.
    /// </summary>
    [Theory]
    [InlineData("8", "x", "")]
    [InlineData("8", "1", "y")]
    [InlineData("z", "1", "")]
    public void Arguments_that_do_not_parse_make_the_action_invalid(string id, string scale, string ignoreRotate)
    {
        var enemy = Holder(viewReady: true);
        var action = Apply(enemy, 5f, id, scale, ignoreRotate);
        Assert.False(action.IsValid);
        Assert.Equal(0, action.PlayingID);
        Assert.Contains(effects.Log.Messages(LogType.Error), m => m.StartsWith("BuffAction Args is invalid: 79401"));
    }

    [Fact]
    public void Changing_an_argument_stops_the_first_effect_before_the_second_plays()
    {
        var enemy = Holder(viewReady: true);
        var action = Apply(enemy, 5f, "8");
        Arrive();
        int first = action.PlayingID;

        // UpdateArgs counts arguments from 1, so index 2 is the scale and the text "2" doubles the
        // effect.
        Assert.True(action.UpdateArgs(2, "2", false));
        Arrive();
        Assert.NotEqual(first, action.PlayingID);
        Assert.Null(effects.Mgr!.GetPlayingEffect(first));
        Assert.Equal(new Vector3(2f), effects.Mgr.GetPlayingEffect(action.PlayingID)!.Transform.LocalScale);
        Assert.Equal(1, effects.Mgr.GetPlayingEffectCount());
    }

    /// <summary>
    /// Index 1 is the effect ID and index 2 the scale; both must be refused without touching the
    /// effect that already plays.
    /// </summary>
    [Theory]
    [InlineData(1, "abc")]
    [InlineData(2, "abc")]
    public void A_changed_argument_that_does_not_parse_logs_and_keeps_the_effect(int index, string value)
    {
        var enemy = Holder(viewReady: true);
        var action = Apply(enemy, 5f, "8", "1.5");
        Arrive();
        int playing = action.PlayingID;

        Assert.False(action.UpdateArgs(index, value, false));
        Assert.Contains("Error:PlayEffect UpdateArgs params index:" + index + " value:" + value, effects.Log.Messages(LogType.Error));
        Assert.Equal(playing, action.PlayingID);
        Assert.NotNull(effects.Mgr!.GetPlayingEffect(playing));
        // A raw float is refused too, at the same index that takes the text "2" in the test above.
        Assert.False(action.UpdateArgs(2, 0.5f, false));
    }
}
