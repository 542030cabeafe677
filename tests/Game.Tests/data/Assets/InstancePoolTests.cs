/*
 * Checks the pools that reuse scene instances: InstancePoolAsync, which loads its template itself,
 * InstanceDictPoolAsync, which keeps one such pool per path, and InstancePool, which is given a
 * loaded template. An instance goes from Allocate to the caller and back through Recycle, where it
 * waits inactive until it is reused or, with the cache full, is destroyed. An asynchronous pool
 * answers inside the call when it has a cached instance and on a later frame when it must create
 * one, so most tests collect instances through callbacks and step a GameAssetWorld until they
 * arrive. The template handle belongs to the pool and is released by Clear or by a failed load.
 */
using System.Numerics;
using Engine;
using Platform.Assets;

namespace Game.Tests.Data.Assets;

public sealed class InstancePoolTests : IDisposable
{
    /// <summary>
    /// Inside this class the name Path means this constant and hides System.IO.Path.
    /// </summary>
    const string Path = "Characters/Enemy";

    readonly GameAssetWorld world = new();
    readonly LogCapture log = new();

    public InstancePoolTests()
    {
        // The template is written at scale 3, so the later checks for scale 1 prove that the pool
        // resets the scale.
        world.Write("Characters/Enemy.json", """{"objects": [{"name": "Enemy", "scale": [3, 3, 3]}]}""");
        world.CreateManager(AssetPlayMode.EditorSimulate);
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    List<SceneObject> Make(InstancePoolAsync pool, int count)
    {
        var made = new List<SceneObject>();
        // The requests are all made before any frame runs, so they wait on the same template load.
        // Requests that the cache can serve are answered here, and the wait below then runs no
        // frame.
        for (int i = 0; i < count; i++) pool.Allocate(made.Add);
        world.RunUntil(() => made.Count == count);
        return made;
    }

    [Fact]
    public void New_instances_come_on_a_later_frame_from_one_shared_template_load()
    {
        var pool = new InstancePoolAsync(Path, null, 0, 20);
        var made = new List<SceneObject>();
        pool.Allocate(new Vector3(2, 0, 0), Quaternion.Identity, made.Add);
        pool.Allocate(made.Add);
        // The handle exists as soon as the first request is made, before the load has finished;
        // comparing it later shows that no second load was started.
        var handle = pool.TemplateHandle;
        Assert.Empty(made);

        world.RunUntil(() => made.Count == 2);

        Assert.Same(handle, pool.TemplateHandle);
        Assert.NotSame(made[0], made[1]);
        Assert.Equal("Enemy", made[0].Name);
        Assert.Equal(new Vector3(2, 0, 0), made[0].Transform.Position);
        Assert.Equal(Vector3.One, made[0].Transform.LocalScale);
        // Pooled instances carry no releasing component, since the pool's single handle keeps the
        // template for them all. Destroying one must not release it.
        Assert.Null(made[0].GetComponent<AutoReleaseInstance>());
        Assert.Null(AssetsMgr.Instance!.GetCacheHandle(Path));
    }

    [Fact]
    public void A_cached_instance_is_handed_out_inside_the_call_at_the_pose_asked()
    {
        var pool = new InstancePoolAsync(Path, null, 0, 20);
        var instance = Make(pool, 1)[0];
        pool.Recycle(instance);
        Assert.False(instance.ActiveSelf);
        // Waiting instances are children of the cache parent, which is itself inactive.
        Assert.Same(pool.CacheParent!.Transform, instance.Transform.Parent);

        SceneObject? got = null;
        pool.Allocate(new Vector3(0, 0, 7), Quaternion.Identity, go => got = go);

        Assert.Same(instance, got);
        Assert.True(instance.ActiveInHierarchy);
        // The instance has to leave the inactive cache parent, or it would stay inactive in the
        // hierarchy whatever its own flag says.
        Assert.Null(instance.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, 7), instance.Transform.Position);
    }

    [Fact]
    public void A_full_cache_destroys_what_comes_back()
    {
        var pool = new InstancePoolAsync(Path, null, 0, 20);
        // One more than the limit of 20: indexes 0 to 19 fill the cache, and index 20 comes back
        // to a full one and is destroyed.
        var made = Make(pool, 21);
        foreach (var go in made) pool.Recycle(go);

        Assert.True(pool.IsFull());
        Assert.Equal(20, pool.CacheCount);
        Assert.False(made[20].IsAlive);
        Assert.True(made[19].IsAlive);
    }

    [Fact]
    public void An_instance_recycled_twice_is_logged_and_held_once()
    {
        var pool = new InstancePoolAsync(Path, null, 0, 20);
        var instance = Make(pool, 1)[0];
        pool.Recycle(instance);
        pool.Recycle(instance);

        // Comparing the whole list proves that only the second return is an error. Held twice, the
        // instance could be handed to two callers.
        Assert.Equal(["Pool Has Item: Enemy (SceneObject)"], log.Messages(LogType.Error));
        Assert.Equal(1, pool.CacheCount);
        Assert.True(pool.Contains(instance));
    }

    [Fact]
    public void Destroyed_cached_instances_still_count_but_are_never_handed_out()
    {
        var pool = new InstancePoolAsync(Path, null, 0, 20);
        foreach (var go in Make(pool, 2)) pool.Recycle(go);
        // Destroying the parent takes its children along, while the pool's own list still holds
        // the two dead references.
        Engine.Object.Destroy(pool.CacheParent);
        world.Frame();

        Assert.False(pool.IsEmpty());
        SceneObject? got = null;
        pool.Allocate(go => got = go);
        // Both dead entries are skipped, so the request falls through to creating a new instance,
        // which cannot arrive inside the call.
        Assert.Null(got);
        world.RunUntil(() => got is not null);
        Assert.True(got!.IsAlive);
        // The search for a live instance has dropped the dead entries, so the count is right
        // again.
        Assert.True(pool.IsEmpty());
    }

    [Fact]
    public void Pre_creating_more_than_the_limit_keeps_the_limit()
    {
        // The last two numbers are how many to create in advance and how many to keep: 5 are asked
        // for, but only 3 fit.
        var pool = new InstancePoolAsync(Path, null, 5, 3);
        world.RunUntil(() => pool.CacheCount == 3 && AssetPackageSystem.RunningOperationCount == 0);
        // Three is the expected count, but also one passed on the way to five; the extra frames
        // give any surplus instance time to appear.
        world.Frames(3);

        Assert.Equal(3, pool.CacheCount);
        var parent = pool.CacheParent!;
        Assert.Equal(3, parent.Transform.ChildCount);
        Assert.False(parent.ActiveSelf);
    }

    [Fact]
    public void Clearing_destroys_the_cache_and_releases_the_template_handle()
    {
        var pool = new InstancePoolAsync(Path, null, 0, 20);
        var made = Make(pool, 2);
        // Only the first instance is in the cache when it is cleared; the second is still out with
        // its user and survives.
        pool.Recycle(made[0]);
        var handle = pool.TemplateHandle!;

        pool.Clear();

        Assert.False(made[0].IsAlive);
        Assert.False(handle.IsValid);
        Assert.Null(pool.TemplateHandle);
        Assert.Null(pool.CacheParent);

        // After a clear a returned instance waits inactive at the scene root; a new allocation loads the template again.
        pool.Recycle(made[1]);
        Assert.Null(made[1].Transform.Parent);
        Assert.False(made[1].ActiveSelf);
        // The returned instance is served from the cache, so the template handle is still null
        // afterwards. Only the next request, with the cache empty, starts a load.
        Assert.Same(made[1], Make(pool, 1)[0]);
        Assert.Null(pool.TemplateHandle);
        Assert.Single(Make(pool, 1));
        Assert.NotNull(pool.TemplateHandle);
    }

    [Fact]
    public void A_template_that_fails_is_logged_released_and_tried_again_later()
    {
        var pool = new InstancePoolAsync("Characters/Later", null, 0, 20);
        bool got = false;
        pool.Allocate(_ => got = true);
        pool.Allocate(_ => got = true);
        // Taken before the frames run, because the pool drops its reference once the load has
        // failed.
        var failed = pool.TemplateHandle!;
        world.Frames(3);

        Assert.False(got);
        Assert.False(failed.IsValid);
        Assert.Null(pool.TemplateHandle);
        // Two requests were waiting, yet the failure is logged once, since they shared one load.
        Assert.Single(log.Messages(LogType.Error), m => m.StartsWith("InstancePoolAsync template failed to load: Characters/Later", StringComparison.Ordinal));

        // The content appears (a later package state): the next request loads it.
        world.Write("Characters/Later.json", """{"objects": [{"name": "Later"}]}""");
        // The package is taken down and set up again so that the new document becomes known; the
        // pool itself is kept and has to recover from its earlier failure.
        AssetPackageSystem.Destroy();
        var init = AssetsMgr.Instance!.InitAssetsSetting();
        world.RunUntil(() => init.IsCompleted);
        SceneObject? later = null;
        pool.Allocate(go => later = go);
        world.RunUntil(() => later is not null);
        Assert.Equal("Later", later!.Name);
    }

    [Fact]
    public void Preloading_with_no_path_logs_and_loads_nothing()
    {
        var pool = new InstancePoolAsync("", null, 0, 20);
        // An empty path is reported at once and leaves no handle behind.
        pool.PreloadAsset();
        Assert.Contains("InstancePoolAsync PreloadAsset: the template path is empty", log.Messages(LogType.Error));
        Assert.Null(pool.TemplateHandle);

        var loaded = new InstancePoolAsync(Path, null, 0, 20);
        loaded.PreloadAsset();
        var handle = loaded.TemplateHandle;
        // A second preload keeps the handle of the first instead of loading again.
        loaded.PreloadAsset();
        Assert.Same(handle, loaded.TemplateHandle);
    }

    [Fact]
    public void A_given_cache_parent_is_used_and_deactivated()
    {
        var parent = new SceneObject("EffectCache");
        var pool = new InstancePoolAsync(Path, parent, 0, 20);
        Assert.Same(parent, pool.CacheParent);
        Assert.False(parent.ActiveSelf);
        var other = new InstancePoolAsync(Path, null, 0, 20);
        var shared = new InstancePoolAsync(Path, null, 0, 20);
        // Pools that are given no parent share one hidden object, so destroying it affects the
        // waiting instances of them all.
        Assert.Same(other.CacheParent, shared.CacheParent);
        Assert.Equal(InstancePoolAsync.HiddenParentName, other.CacheParent!.Name);
    }

    [Fact]
    public void The_dictionary_pool_makes_pools_on_use_and_fresh_ones_after_a_clear()
    {
        var dict = new InstanceDictPoolAsync(null);
        // Asking about an unknown path answers "empty" without making a pool, as the count of 0
        // shows.
        Assert.True(dict.IsEmpty(Path));
        Assert.Equal(0, dict.PoolCount);

        SceneObject? made = null;
        dict.Allocate(Path, go => made = go);
        world.RunUntil(() => made is not null);
        // The instance came from another path. The dictionary files it under the path given here
        // and does not check its origin, which makes the second pool.
        dict.Recycle("Characters/Other", made);
        Assert.Equal(2, dict.PoolCount);
        Assert.False(dict.IsEmpty("Characters/Other"));
        var firstParent = dict.PoolOf("Characters/Other")!.CacheParent;

        dict.Clear();
        Assert.Equal(0, dict.PoolCount);
        Assert.False(made!.IsAlive);
        dict.Recycle(Path, new SceneObject("Stray"));
        // Clearing also destroys the shared hidden parent, so a pool made afterwards must create a
        // new one; reusing the old reference would hang instances on a dead object.
        Assert.NotSame(firstParent, dict.PoolOf(Path)!.CacheParent);
        Assert.True(dict.PoolOf(Path)!.CacheParent!.IsAlive);
    }

    [Fact]
    public void The_synchronous_pool_reuses_instances_of_a_loaded_template()
    {
        var template = AssetsMgr.Instance!.LoadAssetSync<Document>(Path)!.GetAssetObject<Document>()!;
        // With a template at hand, the two instances are created in the constructor, so the pool
        // is filled before any frame runs.
        var pool = new InstancePool(template, null, 2, 2);
        Assert.False(pool.IsEmpty());

        var parent = new SceneObject("Parent");
        var a = pool.Allocate(parent.Transform, new Vector3(1, 2, 3));
        Assert.True(a.ActiveInHierarchy);
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The position given together with a parent is local to that parent.
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);

        var b = pool.Allocate();
        // The first two requests used up the prepared instances, so this one creates a third. When
        // all three come back, the limit of 2 leaves no room for it and it is destroyed.
        var c = pool.Allocate();
        pool.Recycle(a);
        pool.Recycle(b);
        pool.Recycle(c);
        Assert.False(c.IsAlive);
        Assert.False(a.ActiveSelf);
        // The instance returned last is handed out first: a and b are waiting, and b comes back.
        Assert.Same(b, pool.Allocate());
    }
}
