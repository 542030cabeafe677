/*
 * Wears a bullet out, lets the manager take it back, and checks that the next CreateBullet returns
 * the same object with no trace of its last use. UsedAndRemoved sets hooks, timings, hits and view
 * state before the removal; FireAt then gets the object again, and Shape turns its fields into
 * text by reflection for comparison with a new bullet. Further tests check that warmed-up rounds
 * allocate no memory and that bullets destroyed while the game shuts down are not kept. Configs
 * 5001 and 5002 must be cached before UsedAndRemoved runs.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Bullets;
using Engine;

namespace Game.Tests.Bullets;

/// <summary>A removed bullet's object, components and view come back for the next bullet, which must not tell it from a new one.</summary>
public sealed class BulletReuseTests : IDisposable
{
    const int Flash = 7006;
    readonly BulletWorld world = new();
    readonly EffectMgr effects = new();
    readonly Player hero;

    public BulletReuseTests()
    {
        // The manager has to be in the loop before bullets play effects; the twelve waiting
        // instances let those plays finish inside the call.
        GameLoop.AddChild(null, effects);
        BulletWorld.CacheEffectInstances(effects, Flash, 12);
        hero = world.Add<Player>(0f, 0f);
        hero.Attr.SetAttr(AttrHash.AttackVal, 1f);
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, effects);
        world.Dispose();
    }

    /// <summary>A flying, striking bullet config with a travelling effect and the journal's probe.</summary>
    BulletConfig Striking()
    {
        // The probe must stay the first action, since the allocation test removes it by index 0;
        // the reuse test counts on three actions.
        var config = BulletWorld.Config(5001, 4, 30, false,
            world.Probe(), new TrackLineConfig { Speed = 0.3f }, new BulletAttackConfig { HitID = 8001 });
        config.EffectID = Flash;
        // Each frame gets both ranges, so a strike does not depend on which frame is playing.
        foreach (var frame in config.frames)
        {
            frame.attackRanges.AddRange(BulletWorld.Sphere(1.5f));
            frame.bodyRanges.AddRange(BulletWorld.Sphere(0.3f));
        }
        return config;
    }

    Bullet FireAt(Vector3 at)
    {
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, 5001, Vector3.Zero, false, 0, at, null)!;
        world.Join();
        return bullet;
    }

    /// <summary>A bullet that struck, took hooks and timings, moved its view, then was removed.</summary>
    Bullet UsedAndRemoved(out int oldNodeID, List<string> heard)
    {
        var target = world.Add<Enemy>(0f, 4f);
        var used = FireAt(new Vector3(0f, 1f, 4f));
        oldNodeID = used.NodeID;
        used.onHitTarget += _ => heard.Add("hit");
        used.onDead += _ => heard.Add("dead");
        // Answering false skips the penetration roll, so a hit cannot end the bullet by a failed
        // roll before its three steps are over.
        used.onBulletPenetrate += _ => false;
        used.AddEffect(TriggerTiming.End, Flash);
        used.AddBullet(TriggerTiming.HitWallGround, 5002);
        used.SetSound(TriggerTiming.End, "SFX_Hit_Arrow");
        used.SingleLockTargetNodeID = target.NodeID;
        used.extraFloat = 3f;
        used.AutoFindTargetPos = new Vector3(1f, 2f, 3f);
        used.mBlockArea = new MapList<string, BlockAreaData>();
        used.BulletArrayStatistics = new BulletArrayStatistics(0.1f, 0.5f, 2f);
        world.Steps(3);
        used.mMoveViewComponent!.UpdateView(1f / 60f);
        // Without a recorded hit, the later check for an empty target list would prove nothing.
        Assert.NotEmpty(used.HitTargets!);
        used.DestroyBullet();
        world.Step();
        Assert.Null(world.Mgr.GetBullet(oldNodeID));
        // Hooks may have fired during this use and its removal; once the list is cleared, an entry
        // can only come from the next use.
        heard.Clear();
        return used;
    }

    [Fact]
    public void A_reused_bullet_reads_field_for_field_as_a_new_one_with_its_components_and_view()
    {
        Striking();
        BulletWorld.Config(5002, 1, 1);
        var used = UsedAndRemoved(out _, []);

        var reused = FireAt(new Vector3(2f, 1f, -6f));
        Assert.Same(used, reused);
        // The order matters: the first FireAt takes the one kept object, so this one has to build
        // a new bullet. Both start at the same position because Shape compares positions too.
        var fresh = FireAt(new Vector3(2f, 1f, -6f));
        Assert.NotSame(used, fresh);

        Assert.Equal(Shape(fresh), Shape(reused));
        Assert.Equal(fresh.Childs.Select(c => c.GetType()), reused.Childs.Select(c => c.GetType()));
        for (int i = 0; i < fresh.Childs.Count; i++) Assert.Equal(Shape(fresh.Childs[i]), Shape(reused.Childs[i]));
        // Shape leaves node ids out and shows the scene object only as set, so the new id in the
        // view's name and in its colliders is checked here.
        Assert.Equal("Bullet_5001_" + reused.NodeID + "_" + hero.NodeID, reused.sceneObject!.Name);
        Assert.Equal(reused.NodeID, reused.sceneObject.GetComponentInChildren<BodyColliders>(true)!.NodeID);
    }

    [Fact]
    public void A_reused_bullet_runs_its_actions_anew_under_a_new_id_and_its_last_use_hears_nothing()
    {
        Striking();
        BulletWorld.Config(5002, 1, 1);
        var heard = new List<string>();
        var used = UsedAndRemoved(out int oldNodeID, heard);
        world.Journal.Lines.Clear();

        var reused = FireAt(new Vector3(0f, 1f, 4f));
        Assert.Same(used, reused);
        Assert.NotEqual(oldNodeID, reused.NodeID);
        Assert.Null(GameLoop.GetNode(oldNodeID));
        Assert.Same(reused, GameLoop.GetNode(reused.NodeID));
        Assert.Empty(reused.HitTargets!);
        Assert.Equal(-1, reused.FrameIndex);

        world.Steps(2);
        Assert.Equal(1, reused.FrameIndex);
        // Three nodes for three actions show that the nodes of the last use were not added to.
        Assert.Equal(3, reused.ActionNodes!.Count);
        Assert.Single(world.Journal.Lines, l => l.StartsWith("p:Enter", StringComparison.Ordinal));
        Assert.NotEmpty(reused.HitTargets!);
        reused.DestroyBullet();
        world.Step();
        Assert.Empty(heard);
    }

    [Fact]
    public void Bullets_created_and_expiring_allocate_nothing_once_their_objects_come_back()
    {
        var config = Striking();
        // The probe writes a new string per hook, which would count as allocation.
        config.actions.RemoveAt(0);
        BulletWorld.CacheEffectInstances(effects, 7001, 2);
        var target = world.Add<Enemy>(0f, 4f);
        // Huge health keeps the target alive through the hits of all six rounds.
        target.Attr.SetAttr(AttrHash.HPMax, 1e12f);
        target.Attr.SetAttr(AttrHash.HPCur, 1e12f);
        void Round()
        {
            for (int i = 0; i < 10; i++) FireAt(new Vector3(-1f + i * 0.2f, 1f, 4f));
            // Bullets live 30 steps, so 31 see all ten removed before the next round fires.
            world.Steps(31);
        }
        // Warm-up rounds create the ten bullets and let collections grow to their working size
        // before anything is measured.
        for (int warm = 0; warm < 3; warm++) Round();
        Assert.Empty(world.Mgr.mBulletList!.AsList());

        // The world's record of floating numbers would grow with the hits.
        world.Combat.Floats.Capacity = world.Combat.Floats.Count + 10000;
        // Read after the capacity was raised, so that the growth of that list is not counted; the
        // counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Ten are free after six rounds of ten, so the same objects served each round.
        Assert.Equal(10, world.Mgr.FreeBulletCount);
    }

    [Fact]
    public void Bullets_removed_with_the_battle_are_not_kept_for_reuse()
    {
        BulletWorld.Config(5001, 4, 30);
        FireAt(Vector3.Zero);
        GameLoop.IsDestroy = true;
        try
        {
            world.Mgr.DestroyBullet(world.Mgr.mBulletList!.AsList()[0]);
        }
        finally
        {
            // The flag is static, so it is put back even when the call throws; otherwise Dispose
            // and later tests would run with it set.
            GameLoop.IsDestroy = false;
        }
        Assert.Equal(0, world.Mgr.FreeBulletCount);
    }

    /// <summary>
    /// Every field of the object down to <see cref="Node"/>, as text: values as they read (node ids left out, as
    /// a new use has a new one), hooks and references as set or not, collections by their count.
    /// </summary>
    static List<string> Shape(object target)
    {
        var lines = new List<string>();
        for (var type = target.GetType(); type is not null && type != typeof(object); type = type.BaseType)
        {
            // GetFields on a derived type omits the private fields of its bases, so the loop
            // visits each level, and DeclaredOnly keeps inherited fields from being listed twice.
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // These names are plain text: if one of the fields or the NodeID property is
                // renamed, its id enters the comparison and the test fails.
                if (field.Name is "<NodeID>k__BackingField" or "mEffectRequestNodeID" or "EffectPlayingID") continue;
                lines.Add(type.Name + "." + field.Name + " = " + Describe(field.GetValue(target)));
            }
        }
        return lines;
    }

    /// <summary>
    /// The IDictionary arm must precede ICollection, which dictionaries also implement. It sums the
    /// sizes of inner collections: lists of 2 and 1 read "entries 3", and a map that kept its keys
    /// with emptied lists reads "entries 0", like a new one.
    /// </summary>
    static string Describe(object? value) => value switch
    {
        null => "null",
        string or ValueType => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        Delegate => "hook",
        IDictionary map => "entries " + map.Values.Cast<object>().Sum(v => v is ICollection inner ? inner.Count : 1),
        ICollection collection => "count " + collection.Count,
        _ => "set",
    };
}
