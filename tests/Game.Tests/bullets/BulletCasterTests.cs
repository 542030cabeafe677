/*
 * Checks that a bullet's GetCaster follows the character registry when the caster is removed,
 * destroyed in place or switched, and that a bullet without a caster stops striking. Each theory
 * case first lets the bullet find the hero, then makes one change, and compares the answer both
 * with GameLoop.GetNode and with the character the case expects. The constructor registers the
 * hero in a BulletWorld that is created and disposed per test.
 */
using System.Numerics;
using Bullets;

namespace Game.Tests.Bullets;

/// <summary>The bullet keeps the caster it found; every answer must still be the registry's.</summary>
public sealed class BulletCasterTests : IDisposable
{
    readonly BulletWorld world = new();
    readonly Player hero;

    public BulletCasterTests()
    {
        hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 10f);
    }

    public void Dispose() => world.Dispose();

    Bullet Fire()
    {
        var bullet = world.Fire(hero, 5001, hero.NodeID);
        world.Join();
        return bullet;
    }

    [Theory]
    [InlineData("caster removed")]
    [InlineData("caster destroyed in place")]
    [InlineData("caster switched")]
    [InlineData("caster switched to one not yet registered")]
    [InlineData("that one registered")]
    public void The_caster_is_what_the_registry_holds_after_a_change(string change)
    {
        BulletWorld.Config(5001, 4, 30);
        var bullet = Fire();
        // This first lookup matters: it makes the bullet hold the hero before the change, so a
        // stale answer would show up below.
        Assert.Same(hero, bullet.GetCaster());
        var other = world.Add<Enemy>(3f, 3f);
        // Has a node ID but is not in the registry, so a bullet can point to it while the lookup
        // still finds nothing.
        var unregistered = new Enemy();

        // Stays null for the removed caster and for the one not yet registered, where the registry
        // has no answer.
        ICharacter? expected = null;
        switch (change)
        {
            case "caster removed":
                CharacterMgr.Instance!.DestroyCharacter(hero);
                break;
            case "caster destroyed in place":
                // Destroyed but still registered: the registry answers it, so the bullet must too.
                GameLoop.CallDestroy(hero, true);
                expected = hero;
                break;
            case "caster switched":
                bullet.CasterNodeID = other.NodeID;
                expected = other;
                break;
            case "caster switched to one not yet registered":
                bullet.CasterNodeID = unregistered.NodeID;
                break;
            case "that one registered":
                bullet.CasterNodeID = unregistered.NodeID;
                // Asking while the character is absent makes the bullet miss once. The
                // registration that follows must still be noticed, so a miss may not be remembered
                // as final.
                Assert.Null(bullet.GetCaster());
                CharacterMgr.Instance!.CreateCharacter(unregistered);
                expected = unregistered;
                break;
        }

        Assert.Same(GameLoop.GetNode<ICharacter>(bullet.CasterNodeID), bullet.GetCaster());
        // The line above only proves agreement with the registry; this one also pins which
        // character, or null, that must be.
        Assert.Same(expected, bullet.GetCaster());
    }

    [Fact]
    public void A_bullet_whose_caster_was_removed_mid_flight_strikes_no_more()
    {
        var config = BulletWorld.Config(5001, 4, 30, false, new BulletAttackConfig { HitID = 8001 });
        foreach (var frame in config.frames) frame.attackRanges.AddRange(BulletWorld.Sphere(1.5f));
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, 5001, Vector3.Zero, false, 0, new Vector3(0f, 1f, 4f), null)!;
        world.Join();
        // Runs one step while the hero exists and no enemy does, so the bullet is in flight with
        // nothing struck when the caster goes.
        world.Step();
        var enemy = world.Add<Enemy>(0f, 4f);
        CharacterMgr.Instance!.DestroyCharacter(hero);

        world.Steps(3);

        // The enemy stands inside the 1.5 sphere for three steps and keeps its full 1000, so only
        // the missing caster holds the attack back.
        Assert.Equal(1000f, enemy.Attr[AttrHash.HPCur]);
        Assert.Empty(bullet.HitTargets!);
    }
}
