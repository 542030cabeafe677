/*
 * Covers which physics layer a body is on and when it is kinematic. A body has a source layer and
 * may carry a temporary one on top, which runs out by a timer or is reverted by name; a change is
 * granted or refused by comparing the request with both. The kinematic tests cover the delayed
 * switch and the push types, the last of which lets the hero alone shove a body. Timers advance
 * with the physics steps, so the tests count steps of 0.02 seconds.
 */
using System.Numerics;
using Engine;
using Movement;

namespace Game.Tests.Characters.Movement;

public sealed class LayerAndKinematicTests
{
    /// <summary>
    /// An empty name stands for no temporary layer, which the body stores as 0.
    /// </summary>
    static int L(string name) => string.IsNullOrEmpty(name) ? 0 : LayerMask.NameToLayer(name);

    /// <summary>
    /// While CharacterTr is the temporary layer, a temporary CharacterAir is refused but a lasting
    /// one goes through. With CharacterAir as the temporary layer, a temporary CharacterTr is still
    /// granted. Asking for the lasting layer the body already has is refused.
    /// </summary>
    [Theory]
    [InlineData("Character", "", "Character", false, false)]
    [InlineData("Character", "", "CharacterTr", true, true)]
    [InlineData("Character", "", "CharacterAir", false, true)]
    [InlineData("Character", "CharacterTr", "CharacterAir", true, false)]
    [InlineData("Character", "CharacterTr", "CharacterAir", false, true)]
    [InlineData("Character", "CharacterAir", "CharacterEx", true, false)]
    [InlineData("Character", "CharacterAir", "CharacterTr", true, true)]
    [InlineData("CharacterAir", "", "Character", false, false)]
    [InlineData("CharacterAir", "", "CharacterTr", false, true)]
    [InlineData("CharacterAir", "", "Character", true, true)]
    [InlineData("CharacterTr", "", "Character", false, false)]
    public void A_layer_change_follows_the_priority_rule(string source, string temp, string target, bool isTemp, bool allowed)
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f, layer: L(source));
        // Written straight to the field, so the view itself stays on its source layer; that is why
        // a refused change is expected to read back the source.
        body.tempLayer = L(temp);

        Assert.Equal(allowed, body.ChangePhysicsLayer(L(target), false, isTemp, 1f));
        Assert.Equal(allowed ? L(target) : L(source), body.GetLayer());
        // The request passes false for fixPenetrate, which takes effect only if the change is
        // granted; otherwise the body keeps its initial true.
        Assert.Equal(!allowed, body.fixPenetrate);
    }

    /// <summary>
    /// Two seconds are 100 steps of 0.02. With a frame skip of 1 every other step is executed and
    /// the timer is not scaled up for it, so the layer lasts 200 steps.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 200)]
    public void A_timed_layer_runs_on_executed_steps_only(int frameSkip, int expectedSteps)
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        body.SetFrameSkip(frameSkip);

        Assert.True(body.ChangePhysicsLayer(GlobalDefine.LayerCharacterTr, false, true, 2f));
        int steps = 0;
        while (body.GetLayer() == GlobalDefine.LayerCharacterTr && steps < 1000)
        {
            world.Steps(1);
            steps++;
        }

        Assert.InRange(steps, expectedSteps - 2, expectedSteps + 2);
        Assert.Equal(GlobalDefine.LayerCharacter, body.GetLayer());
        Assert.Equal(0, body.tempLayer);
        Assert.True(body.fixPenetrate);
    }

    [Fact]
    public void Reverting_from_a_layer_the_body_is_not_on_changes_nothing()
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        body.ChangePhysicsLayer(GlobalDefine.LayerCharacterTr, false, true, 2f);

        // A revert must name the layer that is in force. Naming another one leaves the temporary
        // layer and its fixPenetrate setting in place.
        Assert.False(body.RevertPhysicsLayer(GlobalDefine.LayerCharacterAir));
        Assert.Equal(GlobalDefine.LayerCharacterTr, body.GetLayer());
        Assert.False(body.fixPenetrate);
        Assert.True(body.RevertPhysicsLayer(GlobalDefine.LayerCharacterTr));
        Assert.Equal(GlobalDefine.LayerCharacter, body.GetLayer());
    }

    [Fact]
    public void A_delayed_kinematic_switch_lands_a_tenth_of_a_second_later()
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        body.SetIsKinematic(true);

        // The first value applies at once and the second after 0.1 s, or 5 steps: not yet after 4
        // steps, done after 6.
        body.SetIsKinematicDelay(false, true);
        Assert.False(body.rb!.IsKinematic);
        world.Steps(4);
        Assert.False(body.rb.IsKinematic);
        world.Steps(2);
        Assert.True(body.rb.IsKinematic);
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(3, true, true)]
    public void Push_types_make_bodies_plain_kinematic_or_pushable_by_the_hero(int pushType, bool kinematic, bool pushable)
    {
        using var world = new MovementWorld();
        var body = world.Add<Enemy>(0f, 0f);
        body.SetIsKinematic(true);

        ICharacter.SetChatacterPushType(body.GetCharacter()!, pushType);
        // Repeated on purpose: setting type 3 twice must leave a single PlayerPushable on the
        // body.
        ICharacter.SetChatacterPushType(body.GetCharacter()!, pushType);
        // Eight steps are 0.16 s, enough to outlast a delayed kinematic switch of 0.1 s.
        world.Steps(8);

        Assert.Equal(kinematic, body.rb!.IsKinematic);
        Assert.Equal(pushable ? 1 : 0, body.GetComponents<PlayerPushable>().Length);
    }

    [Fact]
    public void A_pushable_body_gives_way_only_while_the_hero_touches_it()
    {
        using var world = new MovementWorld();
        var enemy = world.Add<Enemy>(2f, 0f);
        ICharacter.SetChatacterPushType(enemy.GetCharacter()!, 3);
        var other = world.Add<Enemy>(-2f, 0f);
        var hero = world.Add<Player>(0f, 0f, layer: GlobalDefine.LayerPlayer);
        hero.SceneObject.Tag = PlayerPushable.MainPlayerTag;
        hero.SetMainPlayer(true);
        world.Steps(10);
        Assert.True(enemy.rb!.IsKinematic);

        // Another body walking into it finds it immovable.
        other.MoveDir(new Vector3(0f, 0f, 1f), false);
        // From here the walker would cover 30 × 0.06 = 1.8 units, while only 0.5 lies between the
        // two capsules, so it is sure to run into the enemy.
        other.Transform.Position = new Vector3(2f, 0f, -1.5f);
        world.Steps(30);
        Assert.True(enemy.rb.IsKinematic);
        Assert.Equal(0f, enemy.Transform.Position.Z, 3);
        other.StopMove();
        // Moved out of reach, so that the hero is the only body left that can touch the enemy.
        other.Transform.Position = new Vector3(-5f, 0f, 0f);

        hero.MoveDir(new Vector3(1f, 0f, 0f), false);
        bool gaveWay = false;
        for (int i = 0; i < 60; i++)
        {
            world.Steps(1);
            // Collected over all steps, because the body may turn kinematic again whenever contact
            // breaks.
            gaveWay |= !enemy.rb.IsKinematic;
        }
        Assert.True(gaveWay);
        Assert.True(enemy.Transform.Position.X > 2.2f, enemy.Transform.Position.ToString());

        hero.MoveDir(new Vector3(-1f, 0f, 0f), false);
        world.Steps(40);
        Assert.True(enemy.rb.IsKinematic);
        // The contact count must return to 0 once the hero has walked off, or the body would go on
        // counting as touched.
        Assert.Equal(0, enemy.GetComponent<PlayerPushable>()!.couter);
    }
}
