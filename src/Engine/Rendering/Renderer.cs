namespace Engine;

/// <summary>
/// Base of the components that draw something: a shared material, per-renderer overrides, and the sorting
/// layer and order that decide the drawing order of see-through things. State only; the window backend draws.
/// A subclass that overrides OnEnable or OnDisable calls the base.
/// </summary>
public abstract class Renderer : Component
{
    [Serialized] Material? sharedMaterial;
    [Serialized] int sortingLayerId = SortingLayer.DefaultId;
    [Serialized] int sortingOrder;
    Material? _instance;
    MaterialPropertyBlock? _block;
    internal int RegistryIndex = -1;

    /// <summary>The material in use, shared with every renderer that has it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            if (!ReferenceEquals(value, _instance)) _instance = null;
        }
    }

    /// <summary>
    /// This renderer's own material: on first read a copy of the shared one named "(Instance)" replaces it,
    /// so changes touch only this renderer. Setting it sets the shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_instance is null && sharedMaterial is not null)
            {
                _instance = new Material(sharedMaterial) { Name = sharedMaterial.Name + " (Instance)" };
                sharedMaterial = _instance;
            }
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The sorting layer's id; an unknown id selects "Default".</summary>
    public int SortingLayerId
    {
        get => SortingLayer.IsValid(sortingLayerId) ? sortingLayerId : SortingLayer.DefaultId;
        set => sortingLayerId = SortingLayer.IsValid(value) ? value : SortingLayer.DefaultId;
    }

    /// <summary>The sorting layer's name; an unknown name selects "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(SortingLayerId);
        set => sortingLayerId = SortingLayer.NameToId(value);
    }

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>The overrides in effect, or null when there are none.</summary>
    internal MaterialPropertyBlock? PropertyBlock => _block is { IsEmpty: false } ? _block : null;

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies this renderer's overrides into block (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (_block is null) block.Clear();
        else block.Properties.CopyFrom(_block.Properties);
    }

    /// <summary>Replaces this renderer's overrides by a copy of block; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.Properties.CopyFrom(block.Properties);
    }

    protected override void OnEnable() => HostLocal<RendererRegistry>.For(SceneObject.Host).Add(this);

    protected override void OnDisable() => HostLocal<RendererRegistry>.For(SceneObject.Host).Remove(this);
}
