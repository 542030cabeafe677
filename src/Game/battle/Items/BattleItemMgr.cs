/*
 * Creates, tracks and removes the items lying on the battle ground. Ctor subscribes to the two
 * drop events, and each drop goes through CreateItem, which builds a BattleItem, gives it a view
 * from the pool, starts loading its sprite and adds it to the tree and to mItems. When an item is
 * collected, its Dead calls RecycleItemGo for the view and then DestroyItem for the item. New
 * items go to the end of mItems, so the queries walk it backwards to meet the newest first.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Nodes;

/// <summary>
/// The battle's items on the ground: turns each drop into a <see cref="BattleItem"/> with a pooled flat-sprite
/// view, and answers which items lie where. The eighth battle manager.
/// </summary>
public sealed class BattleItemMgr : SingletonNode<BattleItemMgr>
{
    public const string CachePoolName = "ItemCachePool";
    public const string RootName = "BattleItemRoot";
    public const string SpriteChildName = "ItemSprite";
    public const string ViewNamePrefix = "Item_";
    public const string NoRowError = "CreateItem config is null error, itemID:";
    public const string NoSpriteError = "ItemID sprite resources is NUll !!!";
    public const string RecycleNullError = "RecycleItemGo go is null";
    public const float ItemHeight = 0.1f;
    public const float DropJitter = 0.2f;
    const float FlatScaleY = 1.414f;

    /// <summary>The pick-up pet, set by its AI; null when there is none.</summary>
    public Follower? pickUpPet;

    /// <summary>
    /// Kept in creation order; GetAllItemInRange and GetAllItems rely on it.
    /// </summary>
    readonly List<BattleItem> mItems = new();
    readonly List<BattleItem> mNewestFirst = new();
    ObjectPool<SceneObject>? mViewPool;
    /// <summary>
    /// An inactive parent that keeps pooled views out of sight; made when the first view comes
    /// back.
    /// </summary>
    SceneObject? mCachePool;
    SceneObject? mRoot;
    Action<DropItem>? mOnDrop;
    /// <summary>
    /// Raised before use, so the first item gets OrderID 1.
    /// </summary>
    int mCounter;
    int mGroundLayer;
    int mDefaultLayer;

    public override void Ctor()
    {
        base.Ctor();
        mGroundLayer = SortingLayer.NameToId("Ground");
        mDefaultLayer = SortingLayer.NameToId("Default");
        mViewPool = new ObjectPool<SceneObject>(static () => NewView());
        // The delegate is kept in a field so that Destroy removes the same one that was added
        // here.
        mOnDrop ??= OnDrop;
        EventMgr.Instance.AddListener(EventDefine.EnemyDropItem, mOnDrop);
        EventMgr.Instance.AddListener(EventDefine.BuffGenerateItem, mOnDrop);
    }

    public override void Destroy()
    {
        if (mOnDrop is not null)
        {
            EventMgr.Instance.RemoveListener(EventDefine.EnemyDropItem, mOnDrop);
            EventMgr.Instance.RemoveListener(EventDefine.BuffGenerateItem, mOnDrop);
        }
        if (Engine.Object.Alive(mCachePool)) Engine.Object.Destroy(mCachePool);
        if (Engine.Object.Alive(mRoot)) Engine.Object.Destroy(mRoot);
        mCachePool = null;
        mRoot = null;
        mItems.Clear();
        // A manager that is no longer the current Instance skips the base clean-up, but its
        // listeners and scene objects are gone by then.
        if (ReferenceEquals(Instance, this)) base.Destroy();
    }

    /// <summary>
    /// The outer object carries position, rotation and scale, and the child carries the renderer.
    /// LoadSprite finds the child by name, so the name must stay the same in both places.
    /// </summary>
    static SceneObject NewView()
    {
        var view = new SceneObject(ViewNamePrefix);
        var sprite = new SceneObject(SpriteChildName);
        sprite.AddComponent<SpriteRenderer>();
        sprite.Transform.SetParent(view.Transform, false);
        return view;
    }

    void OnDrop(DropItem dropItem) => CreateItem(dropItem);

    /// <summary>A drop becomes an item lying flat at height 0.1 near the drop point; a drop without a row creates nothing.</summary>
    public BattleItem? CreateItem(DropItem dropItem)
    {
        var row = CfgReader.CfgBattleItem is null ? null : CfgReader.GetBattleItemData(dropItem.ItemID);
        if (row is null)
        {
            Log.Error(NoRowError + dropItem.ItemID.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        // Made with the first item, and again if the old root has been destroyed.
        if (!Engine.Object.Alive(mRoot)) mRoot = new SceneObject(RootName);
        // Items are never handed back: only their views are pooled.
        var item = new BattleItem
        {
            row = row,
            ItemState = ItemState.Dropping,
            ItemID = dropItem.ItemID,
            Count = dropItem.Count,
            OrderID = ++mCounter,
        };
        float u = PureAPI.GetRandom(-DropJitter, DropJitter);
        float w = PureAPI.GetRandom(-DropJitter, DropJitter);
        // The height of the drop point is ignored. The separate x and z offsets, up to 0.2 each
        // way, keep drops from one spot from lying exactly on each other.
        item.Position = new Vector3(dropItem.Position.X + u, ItemHeight, dropItem.Position.Z + w);
        // A row scale of 2 gives (2, 2.828, 1).
        item.LocalScale = item.sourceScale = new Vector3(row.Scale, row.Scale * FlatScaleY, 1f);
        item.pickUpRange = row.CollectDistance;
        var view = AllocateItemGo(item);
        item.SetSceneObject(view);
        // A quarter turn about the x axis lays the upright sprite flat on the ground.
        view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        LoadSprite(view, row);
        // Without an effect row effectPlayingID stays 0, which DestroyItem reads as nothing to
        // stop.
        if (EffectEmitter.Row(row.EffectID) is not null)
        {
            var at = view.Transform;
            item.effectPlayingID = EffectEmitter.PlayEffect(row.EffectID, -1, null, System.Numerics.Vector3.Zero, 1f, at.Position, System.Numerics.Quaternion.Identity, 0, at, true, true, null).playingID;
        }
        AddChild(item);
        mItems.Add(item);
        view.Transform.SetParent(mRoot!.Transform, true);
        return item;
    }

    void LoadSprite(SceneObject view, CfgBattleItemData row)
    {
        var renderer = view.Transform.Find(SpriteChildName)?.SceneObject.GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        // A view from the pool still shows its last item's sprite, so it is blanked until the new
        // one has loaded.
        renderer.Sprite = null;
        int tag = row.Tag;
        // Tag 0 goes on the Default layer and other tags on Ground, with the tag also used as the
        // sorting order: tag 3 means Ground, order 3.
        int layer = tag == 0 ? mDefaultLayer : mGroundLayer;
        AssetsMgr.Instance?.LoadSpriteAsync(row.Path ?? string.Empty, sprite =>
        {
            // The item exists whether or not its sprite loads; after a failure it has no picture
            // but can still be collected.
            if (sprite is null)
            {
                Log.Error(NoSpriteError);
                return;
            }
            // The load may finish after the view has been destroyed, for example when the battle
            // has ended.
            if (!Engine.Object.Alive(renderer)) return;
            renderer.Sprite = sprite;
            renderer.SortingLayerId = layer;
            renderer.SortingOrder = tag;
        });
    }

    /// <summary>The newest live item whose ground distance to centerPos is strictly below range; null when none.</summary>
    public BattleItem? GetAllItemInRange(Vector3 centerPos, float range)
    {
        float limit = range * range;
        for (int i = mItems.Count - 1; i >= 0; i--)
        {
            var item = mItems[i];
            float x = item.Position.X - centerPos.X;
            float z = item.Position.Z - centerPos.Z;
            // The range test is needed because squaring hides the sign: -2 would otherwise act
            // like 2. An item offset by (3, 4) is not within range 5, since 25 is not below 25.
            if (x * x + z * z < limit && range > 0f) return item;
        }
        return null;
    }

    /// <summary>Every live item, newest first (a buffer reused by the next call).</summary>
    public List<BattleItem> GetAllItems()
    {
        // The buffer is separate from mItems, so a caller can collect items while walking it.
        mNewestFirst.Clear();
        for (int i = mItems.Count - 1; i >= 0; i--) mNewestFirst.Add(mItems[i]);
        return mNewestFirst;
    }

    public SceneObject AllocateItemGo(BattleItem item)
    {
        var view = mViewPool!.Allocate();
        view.Name = ViewNamePrefix + item.ItemID.ToString(CultureInfo.InvariantCulture);
        // The view leaves the inactive cache parent first, since under it the view would stay
        // hidden even when set active.
        view.Transform.SetParent(null, true);
        view.SetActive(true);
        return view;
    }

    public void RecycleItemGo(SceneObject? go)
    {
        // A view that is null or destroyed is logged and kept out of the pool, so that a later
        // item does not receive it.
        if (!Engine.Object.Alive(go))
        {
            Log.Error(RecycleNullError);
            return;
        }
        if (!Engine.Object.Alive(mCachePool))
        {
            mCachePool = new SceneObject(CachePoolName);
            mCachePool.SetActive(false);
        }
        go.Transform.SetParent(mCachePool.Transform, false);
        mViewPool!.Recycle(go);
    }

    public void DestroyItem(BattleItem item)
    {
        // The id is cleared after the stop, so a second call does not stop the effect again.
        if (item.effectPlayingID != 0) EffectEmitter.StopEffect(item.effectPlayingID, false, 0);
        item.effectPlayingID = 0;
        mItems.Remove(item);
        RemoveChild(item);
    }
}
