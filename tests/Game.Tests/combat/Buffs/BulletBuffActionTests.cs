/*
 * Tests the buff actions that fire bullets, run lightning chains or summon followers on death. The
 * constructor puts a bullet manager on the game loop beside the BuffWorld, and xUnit builds and
 * disposes both for every test case. Tests write an action row with positional string arguments,
 * apply its buff and count or inspect the caster's bullets. World steps advance buffs but not the
 * bullet manager, so bullets stay where they are until a test kills one to move a chain on.
 */
using System.Numerics;
using Bullets;
using Buffs;

namespace Game.Tests.Combat;

/// <summary>The bullet buff actions on a buff manager with a bullet manager beside it.</summary>
public sealed class BulletBuffActionTests : IDisposable
{
    const int Shot = 6201;
    readonly BuffWorld world = new();
    readonly BulletMgr bullets;

    public BulletBuffActionTests()
    {
        Tests.Bullets.BulletWorld.Config(Shot, 4, 2000);
        bullets = new BulletMgr();
        GameLoop.AddChild(null, bullets);
    }

    public void Dispose()
    {
        // The bullet manager goes first, while the world it was built on still exists.
        GameLoop.RemoveChild(null, bullets);
        BulletHelper.ResetForTests();
        world.Dispose();
    }

    sealed class Lookup : IBuffAction
    {
        protected override bool OnAdded() => true;
        protected override void OnEnter() { }
        protected override void OnExit() { }
        protected override void OnReset() { }
    }

    [Theory]
    [InlineData("bullet")]
    [InlineData("character")]
    [InlineData("missing")]
    public void An_actions_caster_holder_and_source_are_found_as_bullets_only_when_they_are_bullets(string kind)
    {
        var hero = world.Add<Player>();
        var shot = bullets.CreateBullet(hero.NodeID, hero, Shot)!;
        int id = kind switch { "bullet" => shot.NodeID, "character" => hero.NodeID, _ => 999999 };
        var buff = new Buff();
        // One id fills every role, so the three lookups must agree: the bullet for a bullet id,
        // and null for a character or an unknown id.
        buff.Init(79001, 1, false, id, id, id, id, 0f, null, 1f);
        var action = new Lookup();
        action.Init(buff, 79101);
        var expected = kind == "bullet" ? shot : null;

        Assert.Same(expected, action.GetCasterBullet());
        Assert.Same(expected, action.GetHolderBullet());
        Assert.Same(expected, action.GetSourceBullet());
        // Reset cuts the action off from its buff, so the lookup finds nothing even for a bullet
        // id.
        action.Reset();
        Assert.Null(action.GetHolderBullet());
    }

    /// <summary>
    /// Bullets marked for destruction are still in the manager's list, so they are left out of the
    /// count.
    /// </summary>
    int Count(ICharacter caster) => bullets.GetBulletsByCasterEntityID(caster.NodeID).Count(b => !b.IsForceDestroy);

    [Fact]
    public void Interval_volleys_come_at_add_the_first_step_and_each_crossed_multiple()
    {
        // The ninth argument is the interval of 2 s. One volley comes at add and one at the first
        // step, then one each as 2 s and 4 s are crossed, giving 1, 2, 3 and 4.
        BuffWorld.Action(79101, "PlayBullets", Shot.ToString(), "0", "1", "0", "", "", "", "", "2");
        BuffWorld.Buff(79001, [79101], duration: 10f);
        var hero = world.Add<Player>();

        world.Apply(79001, hero);
        Assert.Equal(1, Count(hero));
        world.Steps(1);
        Assert.Equal(2, Count(hero));
        world.Seconds(2f);
        Assert.Equal(3, Count(hero));
        world.Seconds(2f);
        Assert.Equal(4, Count(hero));
    }

    [Fact]
    public void The_cap_destroys_the_oldest_live_bullets_of_the_ids_before_a_volley()
    {
        // The eighth argument caps live bullets at 3, and the two ids make a volley of two. With
        // three already flying, 3 + 2 - 3 = 2 of the oldest must go first.
        BuffWorld.Action(79101, "PlayBullets", Shot + "|" + Shot, "0", "1", "0", "", "", "", "3");
        BuffWorld.Buff(79001, [79101], duration: 10f, maxLayer: 1);
        var hero = world.Add<Player>();
        var old = Enumerable.Range(0, 3).Select(_ => bullets.CreateBullet(hero.NodeID, hero, Shot)!).ToList();

        world.Apply(79001, hero);

        Assert.True(old[0].IsForceDestroy);
        Assert.True(old[1].IsForceDestroy);
        Assert.False(old[2].IsForceDestroy);
        Assert.Equal(3, Count(hero));
    }

    /// <summary>
    /// An empty string or a lone 0 turns the rotation off. Otherwise both arguments need three
    /// parts, so "0|30" makes the action invalid, and the buff is still added but fires nothing.
    /// </summary>
    [Theory]
    [InlineData("0", "", true)]
    [InlineData("", "", true)]
    [InlineData("0|30", "0|30|0", false)]
    [InlineData("0|-30|0", "0|30|0", true)]
    public void Random_rotation_arguments_are_off_or_three_numbers_each(string min, string max, bool valid)
    {
        BuffWorld.Action(79101, "PlayBullets", Shot.ToString(), "0", "1", "0", min, max);
        BuffWorld.Buff(79001, [79101]);
        var hero = world.Add<Player>();

        world.Apply(79001, hero);

        Assert.Equal(valid, world.First(hero, 79001)!.BuffActions[0].IsValid);
        Assert.Equal(valid ? 1 : 0, Count(hero));
    }

    /// <summary>
    /// With a 1 s interval, 1.5 s holds three volleys: at add, at the first step and when 1 s is
    /// crossed.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 3)]
    public void A_volley_fires_only_when_its_draw_passes_the_chance(string probability, int expected)
    {
        BuffWorld.Action(79101, "PlayBullets", Shot.ToString(), "0", probability, "0", "", "", "", "", "1");
        BuffWorld.Buff(79001, [79101], duration: 10f);
        var hero = world.Add<Player>();

        world.Apply(79001, hero);
        world.Seconds(1.5f);

        Assert.Equal(expected, Count(hero));
    }

    [Fact]
    public void A_half_chance_fires_the_volleys_whose_seeded_draw_passes()
    {
        BuffWorld.Action(79101, "PlayBullets", Shot.ToString(), "0", "0.5", "0", "", "", "", "", "1");
        BuffWorld.Buff(79001, [79101], duration: 30f);
        var hero = world.Add<Player>();
        PureAPI.SeedRandomForTests(7);
        var draws = new Random(7);
        // One draw per volley: at add, then at the first step of each of the 20 seconds begun.
        int expected = Enumerable.Range(0, 21).Count(_ => draws.NextDouble() <= 0.5);
        // Seeded again right before the buff is applied, so the volleys draw the same sequence as
        // the local Random(7) and a stray earlier draw cannot shift it.
        PureAPI.SeedRandomForTests(7);

        world.Apply(79001, hero);
        world.Seconds(19.5f);

        Assert.Equal(expected, Count(hero));
        // Rules out a seed for which all 21 draws pass or all fail, since that would not show the
        // chance at work.
        Assert.InRange(expected, 1, 20);
    }

    [Theory]
    [InlineData("1", 10f, true)]
    [InlineData("0", 10f, false)]
    [InlineData("1", 70f, false)]
    public void Ground_volleys_drop_onto_the_ground_layer_within_its_ray(string onGround, float height, bool dropped)
    {
        var ground = new Engine.SceneObject("Ground") { Layer = Engine.LayerMask.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, so its top face lies at height 0, where dropped
        // bullets must land.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<Engine.BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        BuffWorld.Action(79101, "PlayBullets", Shot.ToString(), "0", "1", "0", "", "", onGround);
        BuffWorld.Buff(79001, [79101], duration: 10f);
        var hero = world.Add<Player>(2f, 3f);
        // Add places a character by x and z alone, so the height is set afterwards. From 10 the
        // ray reaches the ground, but from 70 it does not and the bullet keeps its height.
        hero.Position = new Vector3(2f, height, 3f);

        world.Apply(79001, hero);

        var bullet = Assert.Single(bullets.GetBulletsByCasterEntityID(hero.NodeID));
        Assert.Equal(dropped, MathF.Abs(bullet.Position.Y) < 1e-3f);
        Assert.Equal(new Vector2(2f, 3f), new Vector2(bullet.Position.X, bullet.Position.Z));
        if (dropped) Assert.Equal(Vector3.Zero, bullet.CurVelocity);
    }

    /// <summary>
    /// Applies a chain buff and returns its running action, so tests can read Chains. In arg2 the
    /// first part is the chance, the second the pause in steps, the third the reach and the fourth
    /// the number of target slots. An optional arg3 holds the rounds and the steps between them.
    /// </summary>
    LightningChainAttack Chain(ICharacter holder, string arg2, string arg3 = "")
    {
        BuffWorld.Action(79102, "LightningChainAttack", Shot.ToString(), arg2, arg3);
        BuffWorld.Buff(79002, [79102], duration: 100f);
        world.Apply(79002, holder);
        return (LightningChainAttack)world.First(holder, 79002)!.BuffActions[0];
    }

    [Fact]
    public void A_chain_hops_to_the_nearest_then_its_teammate_after_the_pause_and_ends_with_nobody_left()
    {
        var hero = world.Add<Player>();
        var near = world.Add<Enemy>(2f, 0f);
        var far = world.Add<Enemy>(5f, 0f);
        var chain = Chain(hero, "1|3|5|4|1");

        world.Steps(1);
        var first = Assert.Single(bullets.GetBulletsByCasterEntityID(hero.NodeID));
        Assert.Equal(near.NodeID, first.SingleLockTargetNodeID);

        // The chain waits for its bullet to end and then pauses. With a pause of 3, three steps
        // bring nothing new and the fourth fires from the near enemy at the far one, 3 units away.
        first.Dead();
        world.Steps(3);
        Assert.Single(bullets.GetBulletsByCasterEntityID(hero.NodeID));
        world.Steps(1);
        var second = bullets.GetBulletsByCasterEntityID(hero.NodeID).Last();
        Assert.Equal(far.NodeID, second.SingleLockTargetNodeID);
        Assert.True(Vector3.Distance(near.Position, second.StartPos) < 1e-3f);

        second.Dead();
        world.Steps(5);
        // Two targets fill the first two of four slots. Slots that found nobody stay 0.
        Assert.Equal([near.NodeID, far.NodeID, 0, 0], chain.Chains![0]);
    }

    /// <summary>
    /// The first row fails its draw, and the second reaches 1 unit while the enemy stands at 2.
    /// Either way the chain is recorded, with all its slots at 0.
    /// </summary>
    [Theory]
    [InlineData("0|3|5|4|1", 0)]
    [InlineData("1|3|1|4|1", 0)]
    public void A_chain_without_a_passing_draw_or_target_ends_without_a_bullet(string arg2, int expected)
    {
        var hero = world.Add<Player>();
        world.Add<Enemy>(2f, 0f);
        var chain = Chain(hero, arg2);

        world.Steps(2);

        Assert.Equal(expected, bullets.GetBulletsByCasterEntityID(hero.NodeID).Count);
        Assert.Equal([0, 0, 0, 0], chain.Chains![0]);
    }

    [Fact]
    public void Chains_start_every_interval_up_to_the_round_count()
    {
        var hero = world.Add<Player>();
        // Three rounds, 30 steps apart. The last 60 steps leave room for two more starts, but the
        // count stops at three.
        var chain = Chain(hero, "1|3|5|4|1", "3|30");

        world.Steps(1);
        Assert.Single(chain.Chains!);
        world.Steps(30);
        Assert.Equal(2, chain.Chains!.Count);
        world.Steps(60);
        Assert.Equal(3, chain.Chains!.Count);
    }

    [Fact]
    public void A_chain_never_jumps_back_to_the_holder_side()
    {
        var hero = world.Add<Player>();
        var enemy = world.Add<Enemy>(2f, 0f);
        // The follower stands 1 unit from the enemy, well within the reach of 5, so distance
        // cannot be why its slot stays 0.
        world.Add<Follower>(3f, 0f);
        var chain = Chain(hero, "1|0|5|3|1");

        world.Steps(1);
        bullets.GetBulletsByCasterEntityID(hero.NodeID)[0].Dead();
        world.Steps(2);

        Assert.Equal([enemy.NodeID, 0, 0], chain.Chains![0]);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_death_summon_refuses_an_enemy_caster(bool enemyCaster, bool hasComponent)
    {
        BuffWorld.Action(79103, "DeadCallFollower", "3001", "1");
        BuffWorld.Buff(79003, [79103]);
        var hero = world.Add<Player>();
        // The hero has the component in both cases, so the caster is what decides between a valid
        // summon and the logged refusal.
        hero.AddChild(new FollowerComponent());
        var holder = world.Add<Enemy>(2f, 0f);
        ICharacter caster = enemyCaster ? world.Add<Enemy>(4f, 0f) : hero;

        world.Apply(79003, holder, caster);

        Assert.Equal(enemyCaster, world.Errors.Contains(DeadCallFollower.EnemyCasterMessage));
        Assert.Equal(hasComponent, world.First(holder, 79003)!.BuffActions[0].IsValid && !enemyCaster);
    }
}
