/*
 * Covers the physical shapes of combat in three steps: BodyColliders keeping pooled trigger
 * volumes for an object, HitChecker finding such a volume and reporting the node id on its tag,
 * and WallGroundCheck telling whether a shape touches the level. Each test creates its own
 * CombatWorld first, since the objects and queries that follow work in it.
 */
using System.Numerics;
using Engine;
using Orvel.AM.Ranges;

namespace Game.Tests.Combat.Bodies;

public sealed class BodyCollidersTests
{
    [Fact]
    public void Volumes_are_pooled_disabled_when_unused_and_reused_without_new_objects()
    {
        using var world = new CombatWorld();
        var owner = new SceneObject("Bullet");
        var bodies = BodyColliders.Create(owner);
        bodies.UpdateNodeID(7);
        // The two boxes get volumes; the cylinder, the sector and the null entry get none, as the
        // final tag count shows.
        var two = CombatWorld.Ranges(new BoxItem { size = new Vector3(1f, 2f, 3f) }, new BoxItem(), new CylinderItem(), new SectorItem(), null);

        bodies.UpdateBodyRanges(two);
        var second = bodies.mBoxColliderList[1];
        // One box and one sphere are wanted now, so the second box is switched off and kept, and a
        // sphere volume is added.
        bodies.UpdateBodyRanges(CombatWorld.Ranges(new BoxItem(), new SphereItem { radius = 2f }));
        Assert.False(second.Enabled);
        bodies.UpdateBodyRanges(two);

        // Going back to two boxes must enable the same object again and switch off the sphere,
        // with the box list still at two.
        Assert.Same(second, bodies.mBoxColliderList[1]);
        Assert.True(second.Enabled);
        Assert.Equal(2, bodies.mBoxColliderList.Count);
        Assert.False(bodies.mSphereColliderList[0].Enabled);
        Assert.Equal(new Vector3(1f, 2f, 3f), bodies.mBoxColliderList[0].Size);
        Assert.All(bodies.mBoxColliderList, b => Assert.Equal(LayerMask.NameToLayer("BodyRange"), b.SceneObject.Layer));
        Assert.All(bodies.mBoxColliderList, b => Assert.True(b.IsTrigger));
        Assert.Same(owner.Transform, bodies.Transform.Parent);

        // The new id must reach the tags made under id 7 as well as the third box, which is
        // created only afterwards.
        bodies.UpdateNodeID(9);
        bodies.UpdateBodyRanges(CombatWorld.Ranges(new BoxItem(), new BoxItem(), new BoxItem()));
        Assert.All(bodies.mColliderDatas, tag => Assert.Equal(9, tag.NodeID));
        // Three boxes and the one pooled sphere make four tags; a disabled volume keeps its tag.
        Assert.Equal(4, bodies.mColliderDatas.Count);
    }

    [Fact]
    public void A_pooled_body_volume_is_found_by_the_hit_tests_through_its_tag()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        // Placed 17 units beyond the cast, so the enemy can be found only through the volume
        // carrying its node id.
        var enemy = world.Add<Enemy>(0f, 20f);
        var owner = new SceneObject("Shell");
        owner.Transform.Position = new Vector3(0f, 0f, 3f);
        var bodies = BodyColliders.Create(owner);
        bodies.UpdateNodeID(enemy.NodeID);
        // With the owner at z = 3, this sphere is centred on (0, 1, 3), the same point as the cast
        // sphere below.
        bodies.UpdateBodyRanges(CombatWorld.Ranges(new SphereItem { radius = 0.5f, offset = new Vector3(0f, 1f, 0f) }));
        var result = new List<int>();

        HitChecker.CastAttackRanges(hero.Position, hero.Rotation, CombatWorld.Ranges(new SphereItem { radius = 1f, offset = new Vector3(0f, 1f, 3f) }),
            CombatWorld.Unit, result, (int)CampMask.Enemy, hero.CampType, hero.NodeID);

        Assert.Equal([enemy.NodeID], result);
    }

    /// <summary>
    /// The ground spheres have radius 0.5: centred at height 0.3 one dips below zero, at height 1
    /// the other stays clear. The remaining shapes sit at height 1.2, so only walls can decide
    /// their result.
    /// </summary>
    [Theory]
    [InlineData("sphere on the ground", true)]
    [InlineData("sphere above the ground", false)]
    [InlineData("sector facing away from a wall", false)]
    [InlineData("sector facing a wall", true)]
    [InlineData("annulus around a post", false)]
    [InlineData("annulus over a post", true)]
    [InlineData("box turned onto a wall", true)]
    public void Ground_and_wall_checks_answer_whether_a_shape_touches_the_level(string name, bool touches)
    {
        using var world = new CombatWorld();
        // The near face is at z = -2.75, within the sector's radius of 3.5. Unrotated, the sector
        // faces +z, away from the wall, so only the half turn makes it touch.
        Characters.Movement.MovementWorld.AddBox("Wall", new Vector3(0f, 1f, -3f), new Vector3(10f, 2f, 0.5f), "Wall");
        Characters.Movement.MovementWorld.AddBox("Post", new Vector3(20f, 1f, 0f), new Vector3(0.2f, 2f, 0.2f), "Wall");
        Characters.Movement.MovementWorld.AddBox("Side", new Vector3(-30f, 1f, 0f), new Vector3(0.5f, 2f, 10f), "Wall");
        // The post is 0 from the first annulus centre, inside the hole of radius 1, and 2 from the
        // second, between radii 1 and 3. The box offset of -2 on z becomes -2 on x after the
        // quarter turn, reaching the side wall at x = -30. The cast in the first arm gives the
        // arms the common type IItem.
        var (pos, rotation, shape) = name switch
        {
            "sphere on the ground" => (Vector3.Zero, Quaternion.Identity, (IItem)new SphereItem { radius = 0.5f, offset = new Vector3(0f, 0.3f, 0f) }),
            "sphere above the ground" => (Vector3.Zero, Quaternion.Identity, new SphereItem { radius = 0.5f, offset = new Vector3(0f, 1f, 0f) }),
            "sector facing away from a wall" => (new Vector3(0f, 1.2f, 0f), Quaternion.Identity, new SectorItem { radius = 3.5f, height = 0.5f, angle = 90f }),
            "sector facing a wall" => (new Vector3(0f, 1.2f, 0f), Engine.Mathematics.Rotations.Euler(0f, 180f, 0f), new SectorItem { radius = 3.5f, height = 0.5f, angle = 90f }),
            "annulus around a post" => (new Vector3(20f, 1.2f, 0f), Quaternion.Identity, new AnnulusItem { innerRadius = 1f, outterRadius = 3f, height = 0.5f }),
            "annulus over a post" => (new Vector3(18f, 1.2f, 0f), Quaternion.Identity, new AnnulusItem { innerRadius = 1f, outterRadius = 3f, height = 0.5f }),
            _ => (new Vector3(-28f, 1.2f, 0f), Engine.Mathematics.Rotations.Euler(0f, 90f, 0f), new BoxItem { size = new Vector3(0.2f, 0.2f, 0.2f), offset = new Vector3(0f, 0f, -2f) }),
        };

        bool touched = WallGroundCheck.CastRanges(pos, rotation, CombatWorld.Ranges(shape), CombatWorld.Unit);

        Assert.Equal(touches, touched);
    }
}
