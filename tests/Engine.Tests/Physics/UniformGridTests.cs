/*
 * Compares UniformGrid with plain scans over a list of the same colliders, under random changes
 * and searches from fixed seeds. The two area tests demand exact agreement by bounds and no
 * duplicates, while the ray test demands that no collider really hit is missing. A proxy is
 * changed first and the grid told afterwards, through Update for a new shape and Relist for a new
 * kind or layer. Results are compared by id, so ids must be unique within a test.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.PhysicsTests;

public class UniformGridTests
{
    static ColliderProxy Sphere(int id, Vector3 center, float radius)
    {
        var proxy = new ColliderProxy(id);
        proxy.SetShape(WorldShape.Sphere(center, radius));
        return proxy;
    }

    /// <summary>
    /// The reference answer: it tests bounds, not exact shapes, so a sphere whose box meets the
    /// area counts even if the ball itself does not.
    /// </summary>
    static HashSet<int> BruteForce(IEnumerable<ColliderProxy> all, Bounds area) =>
        all.Where(p => p.Bounds.Intersects(area)).Select(p => p.Id).ToHashSet();

    [Fact]
    public void Searches_find_exactly_the_colliders_whose_bounds_meet_the_area_through_moves_and_removals()
    {
        var random = new Engine.Mathematics.Random(3);
        // Positions up to 60 either way span 30 cells of size 4, so x and z alone give 900 cells
        // for 64 buckets, and a search must drop strangers that share a bucket.
        var grid = new UniformGrid(cellSize: 4f, bucketCount: 64); // few buckets: many cells share one
        var live = new List<ColliderProxy>();
        for (int i = 0; i < 300; i++)
        {
            var proxy = Sphere(i, new Vector3(random.Range(-50f, 50f), random.Range(-1f, 3f), random.Range(-50f, 50f)), random.Range(0.2f, 6f));
            grid.Add(proxy);
            live.Add(proxy);
        }
        // Id 1000 stays clear of the spheres' 0 to 299. At 120 wide the box would cover 30 cells a
        // side, and the assertion below makes sure the oversized case is really exercised.
        var ground = new ColliderProxy(1000);
        ground.SetShape(WorldShape.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(60, 0.5f, 60)));
        grid.Add(ground);
        live.Add(ground);
        Assert.True(ground.Oversized);

        var found = new List<ColliderProxy>();
        for (int round = 0; round < 200; round++)
        {
            // Move, remove and re-add some colliders.
            var moved = live[random.Range(0, live.Count - 1)];
            // The pick can also be the ground, which then becomes a sphere of ordinary size, so
            // Update has to cope with a collider that stops being oversized.
            moved.SetShape(WorldShape.Sphere(new Vector3(random.Range(-60f, 60f), 0, random.Range(-60f, 60f)), random.Range(0.2f, 9f)));
            grid.Update(moved);
            if (round % 7 == 0)
            {
                var removed = live[random.Range(0, live.Count - 1)];
                grid.Remove(removed);
                live.Remove(removed);
                // Every second removal is undone at once, so the grid must accept a proxy it has
                // just let go; the others stay out and must not be found again.
                if (round % 14 == 0)
                {
                    grid.Add(removed);
                    live.Add(removed);
                }
            }

            var center = new Vector3(random.Range(-60f, 60f), random.Range(-2f, 2f), random.Range(-60f, 60f));
            var area = new Bounds(center, new Vector3(random.Range(0.1f, 20f), random.Range(0.1f, 4f), random.Range(0.1f, 20f)));
            found.Clear();
            grid.Collect(area, found);
            // A collider can lie in several cells but must be reported once. The comparison of
            // sets below would hide a repeat.
            Assert.Equal(found.Count, found.Distinct().Count());
            Assert.Equal(BruteForce(live, area), found.Select(p => p.Id).ToHashSet());
        }
        // Of 301 colliders 29 are removed, in rounds 0, 7 and so on to 196, and 15 of those are
        // put back, which leaves 287.
        Assert.Equal(live.Count, grid.Count);
    }

    [Fact]
    public void Rays_collect_every_collider_they_pass_through()
    {
        var random = new Engine.Mathematics.Random(5);
        var grid = new UniformGrid(cellSize: 2f, bucketCount: 256);
        var all = new List<ColliderProxy>();
        for (int i = 0; i < 400; i++)
        {
            var proxy = Sphere(i, new Vector3(random.Range(-40f, 40f), 0, random.Range(-40f, 40f)), random.Range(0.3f, 3f));
            grid.Add(proxy);
            all.Add(proxy);
        }
        var found = new List<ColliderProxy>();
        for (int trial = 0; trial < 200; trial++)
        {
            var origin = new Vector3(random.Range(-50f, 50f), random.Range(-1f, 1f), random.Range(-50f, 50f));
            var direction = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-0.05f, 0.05f), random.Range(-1f, 1f)));
            // Every third ray is endless, so the search must come to an end without a length to
            // stop it.
            float length = trial % 3 == 0 ? float.PositiveInfinity : random.Range(1f, 80f);
            found.Clear();
            grid.CollectAlongRay(origin, direction, length, found);
            var ids = found.Select(p => p.Id).ToHashSet();
            foreach (var proxy in all)
            {
                // Checked one way: each collider the exact ray test hits must be among the
                // candidates, while extra candidates are allowed.
                if (ShapeRaycast.Raycast(proxy.Shape, origin, direction, length, out _, out _)) Assert.Contains(proxy.Id, ids);
            }
        }
        // A vertical ray sees the collider under it.
        found.Clear();
        // Straight down, the direction has no x or z part, so the ray stays in one column of
        // cells.
        grid.CollectAlongRay(all[0].Shape.Center + new Vector3(0, 10, 0), -Vector3.UnitY, 100f, found);
        Assert.Contains(all[0], found);
    }

    // Colliders on six layers, of every kind, moved, switched between kinds and between layers, some of them too
    // large for the cells; each search with its own masks per kind finds exactly what it asks for.
    [Fact]
    public void Searches_by_masks_per_kind_find_exactly_those_through_switches()
    {
        var random = new Engine.Mathematics.Random(7);
        var grid = new UniformGrid(cellSize: 4f, bucketCount: 64);
        var all = new List<ColliderProxy>();
        for (int i = 0; i < 300; i++)
        {
            // Six of the 300, at i = 0, 50 up to 250, have radius 40 and so span 20 cells.
            var proxy = Sphere(i, new Vector3(random.Range(-40f, 40f), 0, random.Range(-40f, 40f)), i % 50 == 0 ? 40f : random.Range(0.2f, 4f));
            proxy.Layer = random.Range(0, 5);
            proxy.IsTrigger = random.Range(0, 2) == 0;
            proxy.OnDynamicBody = random.Range(0, 2) == 0;
            grid.Add(proxy);
            all.Add(proxy);
        }
        var found = new List<ColliderProxy>();
        for (int round = 0; round < 300; round++)
        {
            var changed = all[random.Range(0, all.Count - 1)];
            if (round % 4 == 0) changed.IsTrigger = !changed.IsTrigger;
            else if (round % 4 == 1) changed.OnDynamicBody = !changed.OnDynamicBody;
            else if (round % 4 == 2) changed.Layer = random.Range(0, 5);
            else
            {
                changed.SetShape(WorldShape.Sphere(new Vector3(random.Range(-40f, 40f), 0, random.Range(-40f, 40f)), random.Range(0.2f, 4f)));
                grid.Update(changed);
            }
            // Called after each kind of change, including a plain move that Update has already
            // handled and a layer drawn the same as before, so a needless call must do no harm.
            grid.Relist(changed);

            // Six bits cover layers 0 to 5: a mask of 5 asks for layers 0 and 2, and 0 asks for
            // none of that kind.
            var masks = new GridMasks(random.Range(0, 63), random.Range(0, 63), random.Range(0, 63));
            var area = new Bounds(new Vector3(random.Range(-40f, 40f), 0, random.Range(-40f, 40f)), new Vector3(random.Range(1f, 20f), 2f, random.Range(1f, 20f)));
            found.Clear();
            grid.Collect(area, found, masks);
            // Trigger is tested first, so a trigger on a dynamic body answers to the Trigger mask
            // and not to Moving.
            int MaskOf(ColliderProxy p) => p.IsTrigger ? masks.Trigger : p.OnDynamicBody ? masks.Moving : masks.Still;
            var expected = all.Where(p => p.Bounds.Intersects(area) && (MaskOf(p) & (1 << p.Layer)) != 0);
            Assert.Equal(expected.Select(p => p.Id).ToHashSet(), found.Select(p => p.Id).ToHashSet());
            Assert.Equal(found.Count, found.Distinct().Count());
        }
    }
}
