/*
 * Checks which passive triggers a hit raises, for whom and in what order. A global handler and the
 * per-character handlers added by Listen all write lines into one shared list, so comparing the
 * whole list also proves that nothing else was raised. The tests then drive HitPoint directly and
 * read that list. Because the global event is static, passive state is reset both before the
 * handler is attached and when the test ends.
 */
using System.Numerics;

namespace Game.Tests.Combat.Passive;

public sealed class HitPassiveRaiseTests : IDisposable
{
    readonly CombatWorld world = new();
    readonly List<string> raised = new();
    readonly PassiveSkillComponent.PSEventHandler global;

    /// <summary>
    /// The reset must come before the subscription, so that the test starts from clean static state
    /// with its own handler attached.
    /// </summary>
    public HitPassiveRaiseTests()
    {
        PassiveSkillComponent.ResetForTests();
        global = (trigger, target, p) => raised.Add("global " + trigger + " " + target?.GetType().Name + " " + p);
        PassiveSkillComponent.OnGlobalPSEvent += global;
    }

    public void Dispose()
    {
        PassiveSkillComponent.ResetForTests();
        world.Dispose();
    }

    /// <summary>
    /// Gives the character a passive component, both as a child and in its field, and logs each
    /// raise as name, trigger, target type and parameter. For these hits the parameter is the
    /// HitID, 8001.
    /// </summary>
    void Listen(ICharacter character, string who)
    {
        var passives = new PassiveSkillComponent();
        character.AddChild(passives);
        character.passiveSkillComponent = passives;
        passives.OnPSEvent += (trigger, target, p) => raised.Add(who + " " + trigger + " " + target?.GetType().Name + " " + p);
    }

    static HitPointData Hit(float moveTime = 0f, Vector3 force = default) =>
        new() { HitID = 8001, HitCampMask = (int)CampMask.Enemy, ForceMoveDecayTime = moveTime, HitLevel = 5, BeHitTrun = BeHitTrun.RelativeDir, ForceMove = force };

    [Fact]
    public void A_hit_without_damage_still_raises_the_attack_triggers()
    {
        var hero = world.Add<Player>(0f, 0f);
        var ally = world.Add<Player>(0f, 2f);
        Listen(hero, "hero");
        Listen(ally, "ally");

        HitPoint.AttackDamage(Hit(), hero, ally, out _);

        Assert.Equal(1000f, ally.Attr[AttrHash.HPCur]);
        // Health stays at 1000, so the health triggers TargetHp and ChangeHp must be absent while
        // both sides still hear of the attack.
        Assert.Equal(["hero Attack Player 8001", "ally BeAttack Player 8001"], raised);
    }

    [Fact]
    public void A_damaging_hit_tells_attacker_and_target_in_order()
    {
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 50f);
        Listen(hero, "hero");
        Listen(enemy, "enemy");

        HitPoint.AttackDamage(Hit(), hero, enemy, out _);

        // Health triggers come before attack triggers, and within each pair the attacker hears
        // first. Each side receives the other as the target.
        Assert.Equal(["hero TargetHp Enemy 8001", "enemy ChangeHp Player 8001", "hero Attack Enemy 8001", "enemy BeAttack Player 8001"], raised);
    }

    [Fact]
    public void A_followers_damaging_hit_raises_FollowerAttack_and_a_kill_FollowerKill_with_its_count()
    {
        var follower = world.Add<Follower>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        follower.Attr.SetAttr(AttrHash.AttackVal, 5000f);
        follower.killCount = 3f;

        HitPoint.AttackDamage(Hit(), follower, enemy, out _);

        Assert.Equal(4f, follower.killCount);
        // The kill raises the count from 3 to 4 before FollowerKill is sent, so the trigger
        // carries 4, and its target is the follower itself. FollowerAttack carries 0 instead of
        // the HitID. The filter leaves out the global health lines, which are not under test here.
        Assert.Equal(["global FollowerAttack Enemy 0", "global FollowerKill Follower 4"], raised.Where(r => r.StartsWith("global Follower", StringComparison.Ordinal) && !r.Contains("Hp")));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_knock_back_with_lift_raises_HitFly_for_the_attacker(float lift, bool expected)
    {
        var hero = world.Add<Player>(0f, 0f);
        var enemy = world.Add<Enemy>(0f, 2f);
        Listen(hero, "hero");

        // Only the upward part of the force differs between the rows. The push of 3 along z is
        // present in both, so a purely horizontal knock-back must not count as a hit fly.
        HitPoint.ForceMoveAndHitFly(Hit(0.5f, new Vector3(0f, lift, 3f)), hero, enemy, hero);

        Assert.Equal(expected, raised.Contains("hero HitFly Enemy 8001"));
    }
}
