/*
 * Checks what the bullet manager sets up when it creates a bullet: start position, rotation, view
 * scale, the reuse of view objects and the entries behind its lookups. Tests first register a
 * config through BulletWorld.Config and adjust it, since creation reads it, then create a bullet
 * for the hero and compare its pose, view object or listing. Vectors are compared by distance
 * because the poses come from float arithmetic.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Bullets;

public sealed class BulletCreationTests : IDisposable
{
    readonly BulletWorld world = new();
    readonly Player hero;

    public BulletCreationTests()
    {
        hero = world.Add<Player>(0f, 0f);
    }

    public void Dispose() => world.Dispose();

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);

    /// <summary>
    /// A given point replaces the one found by StartPath: shift (1, 0, 0) + point (4, 0, 0) +
    /// offset (0, 0, 1) = (5, 0, 1). Without it the muzzle counts: (1, 0, 0) + (1, 1.5, 1) + (0, 0,
    /// 1) = (2, 1.5, 2). The hero is not turned, so the offset keeps its direction.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, 0f, 1f)]
    [InlineData(false, 2f, 1.5f, 2f)]
    public void The_start_is_the_shift_plus_the_point_plus_the_turned_offset(bool withTransPos, float x, float y, float z)
    {
        var config = BulletWorld.Config(5001, 4, 10);
        config.StartPath = "Hand/Muzzle";
        config.Offset = new Vector3(0f, 0f, 1f);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(hero.transform, false);
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(hand.Transform, false);
        muzzle.Transform.Position = new Vector3(1f, 1.5f, 1f);

        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, 5001, new Vector3(1f, 0f, 0f), false, 0,
            withTransPos ? new Vector3(4f, 0f, 0f) : null, null)!;

        AssertNear(new Vector3(x, y, z), bullet.Position);
        Assert.Equal(bullet.Position, bullet.StartPos);
        // The view object must already stand at the logic position on creation, before any step
        // has run.
        AssertNear(bullet.Position, bullet.transform!.Position);
    }

    /// <summary>
    /// Config angles and source angles are summed axis by axis: yaw 45 + 90 = 135, and pitch 10
    /// stays 10 beside a yaw of 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 0f, 90f, 0f, 135f)]
    [InlineData(10f, 0f, 0f, 90f, 10f, 90f)]
    public void Start_angles_add_per_axis(float rotX, float rotY, float rotZ, float sourceYaw, float pitch, float yaw)
    {
        var config = BulletWorld.Config(5001, 4, 10);
        config.Rotate = new Vector3(rotX, rotY, rotZ);
        hero.Rotation = Rotations.Euler(0f, sourceYaw, 0f);

        var bullet = world.Fire(hero, 5001, hero.NodeID);

        var euler = Rotations.ToEuler(bullet.Rotation);
        // Compared to two decimals, because the angles have been through a quaternion and back.
        Assert.Equal(pitch, euler.X, 2);
        Assert.Equal(yaw, euler.Y, 2);
        Assert.Equal(bullet.Rotation, bullet.StartRotation);
    }

    [Fact]
    public void The_view_scale_is_assist_size_times_config_scale()
    {
        var config = BulletWorld.Config(5001, 4, 10);
        config.Scale = new Vector3(1f, 1f, 2f);
        // The three lists each get one entry, so the ID, its size and its ATR share index 0.
        world.Combat.Battle.assistBulletIDs.Add(5001);
        world.Combat.Battle.assistBulletSizes.Add(1.2f);
        world.Combat.Battle.assistBulletATRs.Add(1f);

        var bullet = world.Fire(hero, 5001, hero.NodeID);

        // The size multiplies each axis: 1.2 * (1, 1, 2) = (1.2, 1.2, 2.4).
        AssertNear(new Vector3(1.2f, 1.2f, 2.4f), bullet.transform!.LocalScale);
    }

    [Fact]
    public void A_recycled_view_object_keeps_its_volumes_and_takes_the_new_id()
    {
        // These values make the bullet end within a single step, which releases its view object
        // for the second shot.
        BulletWorld.Config(5001, 1, 0);
        var first = world.Fire(hero, 5001, hero.NodeID);
        var go = first.sceneObject!;
        var colliders = go.GetComponentInChildren<BodyColliders>(true);
        world.Join();
        world.Step();
        Assert.Null(world.Mgr.GetBullet(first.NodeID));
        // The object is switched off and kept, not destroyed, which is what lets the next bullet
        // take it.
        Assert.False(go.ActiveInHierarchy);

        var second = world.Fire(hero, 5001, hero.NodeID);

        Assert.Same(go, second.sceneObject);
        Assert.Same(colliders, go.GetComponentInChildren<BodyColliders>(true));
        // The colliders survive the reuse, so their node ID must be rewritten; otherwise they
        // would still point to the bullet that is gone.
        Assert.Equal(second.NodeID, colliders!.NodeID);
        Assert.Equal("Bullet_5001_" + second.NodeID + "_" + hero.NodeID, go.Name);
        Assert.True(go.ActiveInHierarchy);
    }

    [Fact]
    public void Lookups_list_by_caster_and_camp()
    {
        BulletWorld.Config(5001, 4, 30);
        var enemy = world.Add<Enemy>(5f, 5f);
        var mine = world.Fire(hero, 5001, hero.NodeID);
        var theirs = world.Fire(enemy, 5001, enemy.NodeID);
        // No character has the ID 4242, so this bullet has no caster to take a camp from. It is
        // found by its own ID but is missing from the hero's enemy list.
        var orphan = world.Fire(hero, 5001, 4242);
        var marked = world.Fire(enemy, 5001, enemy.NodeID);
        // Marks the bullet for destruction without removing it at once: it leaves the enemy list
        // but is still listed under its caster.
        marked.DestroyBullet();

        Assert.Empty(world.Mgr.GetEnemyBullets(0));
        Assert.Equal([theirs], world.Mgr.GetEnemyBullets(hero.CampType));
        Assert.Equal([theirs, marked], world.Mgr.GetBulletsByCasterEntityID(enemy.NodeID));
        Assert.Same(orphan, world.Mgr.GetBullet(orphan.NodeID));
        Assert.Null(world.Mgr.GetBullet(-7));
        Assert.Same(mine, world.Mgr.GetBullet(mine.NodeID));
    }

    [Fact]
    public void An_unknown_config_creates_nothing()
    {
        Assert.Null(world.Fire(hero, 404));

        Assert.Contains(world.Logs.Messages(LogType.Error), m => m == BulletMgr.ConfigNullMessage);
        // The refusal must also leave the manager's list empty, with no half-built bullet behind.
        Assert.Empty(world.Mgr.mBulletList!.AsList());
    }
}
