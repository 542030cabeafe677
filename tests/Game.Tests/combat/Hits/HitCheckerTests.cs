/*
 * Checks which node IDs HitChecker reports when attack shapes are cast against characters standing
 * in a small combat world. Each cast test builds its own CombatWorld, places characters at chosen
 * distances and angles around an attacker at the origin, casts shapes from the attacker's pose and
 * inspects the caller's result list. Between them the cases cover shape geometry, camp filtering,
 * duplicate IDs, the volume limit and allocations. The last test needs no combat world: it steps a
 * host to grow a trail, then checks the curve and the boxes made from it.
 */
using System.Numerics;
using Engine;
using Orvel.AM.Ranges;

namespace Game.Tests.Combat.Hits;

public sealed class HitCheckerTests
{
    const int Enemy = (int)CampMask.Enemy;

    /// <summary>
    /// Casts one shape from the attacker's own pose, camp and node ID with the shared Unit
    /// parameters. The mask defaults to Enemy, so a test passes one only when it wants other camps.
    /// The Boolean answer of CastAttackRanges is dropped here; tests that need it, or several
    /// shapes, call HitChecker directly.
    /// </summary>
    static List<int> Cast(ICharacter attacker, IItem shape, int campMask = Enemy, List<int>? result = null)
    {
        result ??= [];
        HitChecker.CastAttackRanges(attacker.Position, attacker.Rotation, CombatWorld.Ranges(shape), CombatWorld.Unit, result,
            campMask, attacker.CampType, attacker.NodeID);
        return result;
    }

    /// <summary>
    /// Targets stand 3 units away, inside the radius of 4, so only the angle decides. Half the
    /// opening is the limit on either side of forward: 90 gives 45, so 60 misses; 180 gives 90, so
    /// 60 hits and 120 misses; 270 gives 135, so both 120 and -120 hit and 180 misses.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, true)]
    [InlineData(90f, 60f, false)]
    [InlineData(90f, 180f, false)]
    [InlineData(180f, 0f, true)]
    [InlineData(180f, 60f, true)]
    [InlineData(180f, 120f, false)]
    [InlineData(270f, 60f, true)]
    [InlineData(270f, 120f, true)]
    [InlineData(270f, -120f, true)]
    [InlineData(270f, 180f, false)]
    public void A_sector_hits_targets_within_half_its_opening_of_forward(float angle, float targetDegrees, bool hit)
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var target = world.AddAt<Enemy>(targetDegrees, 3f);
        var sector = new SectorItem { radius = 4f, height = 4f, angle = angle, offset = new Vector3(0f, 1f, 0f) };

        Assert.Equal(hit, Cast(hero, sector).Contains(target.NodeID));
    }

    [Fact]
    public void An_annulus_misses_a_target_inside_its_inner_radius_and_hits_one_mid_ring()
    {
        // The ring spans distances 2 to 4. One enemy stands at 0.2, in the hole, and the other at
        // 3, so the exact list must hold just the second.
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var centre = world.Add<Enemy>(0f, 0.2f);
        var ring = world.AddAt<Enemy>(40f, 3f);
        var annulus = new AnnulusItem { innerRadius = 2f, outterRadius = 4f, height = 4f, offset = new Vector3(0f, 1f, 0f) };

        var hits = Cast(hero, annulus);

        Assert.Equal([ring.NodeID], hits);
        Assert.DoesNotContain(centre.NodeID, hits);
    }

    // An enemy attacker too: the enemy camp's bodies sit on their own layer, asked only when the mask may take them.
    [Theory]
    [InlineData((int)CampMask.Self, false, true, false, false)]
    [InlineData((int)CampMask.Teammate, false, false, true, false)]
    [InlineData((int)CampMask.Enemy, false, false, false, true)]
    [InlineData((int)(CampMask.Self | CampMask.Enemy), false, true, false, true)]
    [InlineData((int)CampMask.Self, true, true, false, false)]
    [InlineData((int)CampMask.Teammate, true, false, true, false)]
    [InlineData((int)CampMask.Enemy, true, false, false, true)]
    [InlineData((int)(CampMask.Teammate | CampMask.Enemy), true, false, true, true)]
    public void The_camp_mask_chooses_self_teammates_and_the_other_camp(int mask, bool enemyAttacks, bool self, bool mate, bool foe)
    {
        using var world = new CombatWorld();
        // The roles swap with enemyAttacks so that teammate and foe are judged relative to the
        // attacker, not by a fixed camp. As the hero's ally, the Follower is placed in the Player
        // camp explicitly.
        ICharacter attacker = enemyAttacks ? world.Add<Enemy>(0f, 0f) : world.Add<Player>(0f, 0f);
        ICharacter ally = enemyAttacks ? world.Add<Enemy>(1.5f, 0f) : world.Add<Follower>(1.5f, 0f, (int)CampType.Player);
        ICharacter other = enemyAttacks ? world.Add<Player>(-1.5f, 0f) : world.Add<Enemy>(-1.5f, 0f);

        // The box reaches 3 units to each side of the attacker, so it covers all three characters,
        // at x = 0, 1.5 and -1.5. Whoever is absent from the hits was therefore dropped by the
        // mask, not by distance.
        var hits = Cast(attacker, new BoxItem { size = new Vector3(6f, 4f, 6f), offset = new Vector3(0f, 1f, 0f) }, mask);

        Assert.Equal(self, hits.Contains(attacker.NodeID));
        Assert.Equal(mate, hits.Contains(ally.NodeID));
        Assert.Equal(foe, hits.Contains(other.NodeID));
        // Whichever side attacks, the enemy's hit collider must be on EnemyBodyRange. Without this
        // check the rows could pass with all bodies sharing one layer.
        var enemy = enemyAttacks ? attacker : other;
        Assert.Equal(LayerMask.NameToLayer("EnemyBodyRange"), ((Movement.RigidbodyMovement)enemy.movement!).hitCollider!.Layer);
    }

    [Fact]
    public void An_unselectable_character_is_never_hit_even_by_self()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        // The Self mask would otherwise take the hero, as the camp mask cases show, so an empty
        // result can only come from the status.
        hero.Status.AddStatus(StatusHash.Unselectable, false);

        Assert.Empty(Cast(hero, new SphereItem { radius = 3f }, (int)CampMask.Self));
    }

    [Fact]
    public void Ids_are_added_once_across_shapes_volumes_and_what_the_list_already_held()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var target = world.Add<Enemy>(0f, 2f);
        // A second trigger volume carrying the target's node ID makes one character reachable
        // through two colliders. It sits on BodyRange, not on the layer of enemy bodies.
        var second = new SceneObject("Extra") { Layer = LayerMask.NameToLayer("BodyRange") };
        second.Transform.Position = new Vector3(0f, 1f, 2.5f);
        var box = second.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        second.AddComponent<ColliderData>().NodeID = target.NodeID;
        var big = new BoxItem { size = new Vector3(4f, 4f, 8f), offset = new Vector3(0f, 1f, 0f) };
        // The box spans z from -4 to 4 and the sphere z from -1 to 5, so both cover the target at
        // z = 2 and the extra volume at 2.5. The null entry and the default RectItem must be
        // tolerated without adding an ID.
        var ranges = CombatWorld.Ranges(big, new SphereItem { radius = 3f, offset = new Vector3(0f, 1f, 2f) }, null, new RectItem());
        var result = new List<int> { 99 };

        Assert.True(HitChecker.CastAttackRanges(hero.Position, hero.Rotation, ranges, CombatWorld.Unit, result, Enemy, hero.CampType, hero.NodeID));
        // The 99 stays in front because a cast appends to the list and does not clear it. Callers
        // that want fresh hits must clear it themselves.
        Assert.Equal([99, target.NodeID], result);

        // Now the target's ID is in the list before the cast, so the duplicate check must also
        // cover entries that this cast did not add.
        result.Clear();
        result.Add(target.NodeID);
        HitChecker.CastAttackRanges(hero.Position, hero.Rotation, ranges, CombatWorld.Unit, result, Enemy, hero.CampType, hero.NodeID);
        Assert.Equal([target.NodeID], result);
    }

    [Fact]
    public void A_box_over_only_the_attackers_own_body_answers_true_and_adds_nothing()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var result = new List<int>();

        bool touched = HitChecker.CastAttackRanges(hero.Position, hero.Rotation, CombatWorld.Ranges(new BoxItem { offset = new Vector3(0f, 1f, 0f) }), CombatWorld.Unit,
            result, Enemy, hero.CampType, hero.NodeID);

        // The answer reports that a volume was touched, before the camp filter has its say: the
        // hero's own body counts although the Enemy mask keeps its ID out. Callers must not read
        // true as "something was added". With no ranges at all the answer is false.
        Assert.True(touched);
        Assert.Empty(result);
        Assert.False(HitChecker.CastAttackRanges(hero.Position, hero.Rotation, new List<Orvel.AM.RangeConfig>(), CombatWorld.Unit, result, Enemy, hero.CampType, hero.NodeID));
    }

    [Fact]
    public void A_query_considers_at_most_the_buffer_of_volumes()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        int count = HitChecker.BufferSize + 20;
        // Enemies stand 0.001 apart along x, so the whole row stays well inside the box, which is
        // 4 wide. With 20 more bodies than the buffer holds, the surplus must be cut off.
        for (int i = 0; i < count; i++) world.Add<Enemy>(0.001f * i, 3f);

        // The box covers z from 2 to 4, away from the hero at the origin, so the hero's own body
        // does not use up a buffer slot and the count comes out at exactly BufferSize.
        var hits = Cast(hero, new BoxItem { size = new Vector3(4f, 4f, 2f), offset = new Vector3(0f, 1f, 3f) });

        Assert.Equal(HitChecker.BufferSize, hits.Count);
    }

    [Fact]
    public void Shapes_take_the_offset_and_both_scales()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        var far = world.Add<Enemy>(0f, 6f);
        // With offsets alone the centre would lie at z = 1 + 2 = 3 and the radius of 1 would end
        // at z = 4, two units short of the enemy at z = 6. The hit therefore depends on the scale
        // of 2 being applied as well.
        var sphere = CombatWorld.Ranges(new SphereItem { radius = 1f, offset = new Vector3(0f, 1f, 1f) });
        var result = new List<int>();

        HitChecker.CastAttackRanges(hero.Position, hero.Rotation, sphere, new HitCheckExParam(new Vector3(0f, 0f, 2f), 1f, 2f), result,
            Enemy, hero.CampType, hero.NodeID);
        Assert.Equal([far.NodeID], result);
    }

    [Fact]
    public void Casting_allocates_nothing_once_warm()
    {
        using var world = new CombatWorld();
        var hero = world.Add<Player>(0f, 0f);
        // Steps of 18 degrees spread 20 enemies over the full circle, so every shape, the sectors
        // included, has bodies to filter.
        for (int i = 0; i < 20; i++) world.AddAt<Enemy>(i * 18f, 2.5f);
        var ranges = CombatWorld.Ranges(new SectorItem { radius = 4f, height = 4f, angle = 270f },
            new AnnulusItem { innerRadius = 1f, outterRadius = 4f, height = 4f }, new CylinderItem { radius = 3f, height = 3f },
            new SectorItem { radius = 4f, height = 4f, angle = 120f });
        // Room for 64 IDs exceeds the 20 enemies, so growth of the list itself cannot show up as
        // an allocation.
        var result = new List<int>(64);
        // Warm-up runs let one-time costs, such as first-use buffers and compilation, fall before
        // the measurement starts.
        for (int i = 0; i < 3; i++)
        {
            result.Clear();
            HitChecker.CastAttackRanges(hero.Position, hero.Rotation, ranges, CombatWorld.Unit, result, Enemy, hero.CampType, hero.NodeID);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            result.Clear();
            HitChecker.CastAttackRanges(hero.Position, hero.Rotation, ranges, CombatWorld.Unit, result, Enemy, hero.CampType, hero.NodeID);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Guards against an empty success: a cast that found nothing could also allocate nothing.
        Assert.NotEmpty(result);
    }

    [Fact]
    public void A_trails_curve_is_its_points_in_order_and_a_bend_wider_than_the_box_allows_splits_it_into_two_boxes()
    {
        using var test = new Data.TestHost();
        var trail = new SceneObject("Blade").AddComponent<TrailRenderer>();
        // Points live for 10 seconds while the six steps take only 0.6, so none expires before the
        // curve is read.
        trail.Time = 10f;
        trail.MinVertexDistance = 0.5f;
        // The repeated (2, 0, 0) is a step without movement. It falls below the minimum vertex
        // distance of 0.5 and must add no point, which is why the expected curve is the distinct
        // path of five points.
        Vector3[] path = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 1f), new(2f, 0f, 2f)];
        foreach (var point in path)
        {
            trail.Transform.Position = point;
            test.Host.Step(0.1f);
        }

        var curve = HitChecker.GetTrailRendererCurve(trail);
        Assert.Equal(path.Distinct(), curve);
        Assert.Empty(HitChecker.GetTrailRendererCurve(null));

        // Width 10: a run closes at any bend above 2 x atan2(1.118, 10), about 12.8 degrees.
        var boxes = HitChecker.ConvertCurve2Box(curve, 10f, 1f);
        Assert.Equal(2, boxes.Count);
        // The right angle at (2, 0, 0) ends the first run and starts the second, and both share
        // that point. The runs are x from 0 to 2, centred on (1, 0, 0), and z from 0 to 2, centred
        // on (2, 0, 1). Each box size is width, height, then run length, here 10, 1 and 2.
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), boxes[0].center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 1f), boxes[1].center) < 1e-4f);
        Assert.Equal(new Vector3(10f, 1f, 2f), boxes[1].size);
    }
}
