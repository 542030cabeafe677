using System.Numerics;
using Engine;
using Orvel.AM;
using Orvel.AM.Ranges;

/// <summary>
/// An actor's pooled body volumes on "BodyRange", each on its own child object with a <see cref="ColliderData"/>
/// tag. Each update maps the frame's box and sphere body ranges onto the first volumes and disables the rest;
/// volumes are only ever added.
/// </summary>
public sealed class BodyColliders : Component
{
    public const string ObjectName = "BodyColliders";
    const string LayerName = "BodyRange";

    /// <summary>The layer of a bullet's volumes: no hit test asks for it, so a bullet's hit query never meets the other bullets.</summary>
    public static readonly int BulletLayer = LayerMask.NameToLayer("BulletRange");

    public int NodeID;
    public readonly List<BoxCollider> mBoxColliderList = [];
    public readonly List<SphereCollider> mSphereColliderList = [];
    public int mCurBoxColliderIndex;
    public int mCurSphereColliderIndex;
    public bool mIsTrigger = true;
    public int mBodyRangeMask = LayerMask.NameToLayer(LayerName);
    public readonly List<ColliderData> mColliderDatas = [];

    /// <summary>The child "BodyColliders" of parent at its origin, carrying a new set.</summary>
    public static BodyColliders Create(SceneObject parent)
    {
        var go = new SceneObject(ObjectName);
        PlaceUnder(go, parent.Transform);
        return go.AddComponent<BodyColliders>();
    }

    public void UpdateNodeID(int nodeID)
    {
        NodeID = nodeID;
        for (int i = 0; i < mColliderDatas.Count; i++) mColliderDatas[i].NodeID = nodeID;
    }

    public void SetIsTrigger(bool isTrigger)
    {
        mIsTrigger = isTrigger;
        for (int i = 0; i < mBoxColliderList.Count; i++) mBoxColliderList[i].IsTrigger = isTrigger;
        for (int i = 0; i < mSphereColliderList.Count; i++) mSphereColliderList[i].IsTrigger = isTrigger;
    }

    /// <summary>Boxes and spheres take the next pooled volume of their kind (offset and size local, unscaled); other shapes are ignored.</summary>
    public void UpdateBodyRanges(List<RangeConfig>? ranges)
    {
        mCurBoxColliderIndex = 0;
        mCurSphereColliderIndex = 0;
        int count = ranges?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            switch (ranges![i].value)
            {
                case BoxItem box:
                    UpdateBoxCollider(mCurBoxColliderIndex++, true, box.offset, box.size);
                    break;
                case SphereItem sphere:
                    UpdateSphereCollider(mCurSphereColliderIndex++, true, sphere.offset, sphere.radius);
                    break;
            }
        }
        for (int i = mCurBoxColliderIndex; i < mBoxColliderList.Count; i++) mBoxColliderList[i].Enabled = false;
        for (int i = mCurSphereColliderIndex; i < mSphereColliderList.Count; i++) mSphereColliderList[i].Enabled = false;
    }

    public BoxCollider? GetBoxCollider(int index) => GetCollider(mBoxColliderList, index);

    public SphereCollider? GetSphereCollider(int index) => GetCollider(mSphereColliderList, index);

    /// <summary>Volume index of the list, made on demand on a new tagged child at the end of the list.</summary>
    T? GetCollider<T>(List<T> list, int index) where T : Collider, new()
    {
        if (index >= list.Count)
        {
            var volume = CreateColliderGo(typeof(T).Name).AddComponent<T>();
            volume.IsTrigger = mIsTrigger;
            list.Add(volume);
        }
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>A child of this object at its origin with a tag of the current node id.</summary>
    public SceneObject CreateColliderGo(string name)
    {
        var go = new SceneObject(name);
        PlaceUnder(go, Transform);
        var tag = go.AddComponent<ColliderData>();
        tag.NodeID = NodeID;
        mColliderDatas.Add(tag);
        return go;
    }

    public void UpdateBoxCollider(int index, bool isShow, Vector3 offset, Vector3 size)
    {
        if (GetBoxCollider(index) is not { } box) return;
        SetBoxLayerMask(index);
        box.Enabled = isShow;
        box.Center = offset;
        box.Size = size;
    }

    public void UpdateSphereCollider(int index, bool isShow, Vector3 offset, float radius)
    {
        if (GetSphereCollider(index) is not { } sphere) return;
        SetSphereLayerMask(index);
        sphere.Enabled = isShow;
        sphere.Center = offset;
        sphere.Radius = radius;
    }

    public void SetBoxLayerMask(int index) => SetLayerMask(mBoxColliderList[index].SceneObject);

    public void SetSphereLayerMask(int index) => SetLayerMask(mSphereColliderList[index].SceneObject);

    public void SetLayerMask(SceneObject go)
    {
        if (go.Layer != mBodyRangeMask) go.Layer = mBodyRangeMask;
    }

    static void PlaceUnder(SceneObject go, Transform parent)
    {
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
    }
}
