namespace Engine;

/// <summary>
/// Base of the components that draw something: a shared material, per-renderer overrides, and the sorting
/// layer and order that decide the drawing order of see-through things. State only; the window backend draws.
/// </summary>
public abstract class Renderer : Component
{
    Material? _sharedMaterial;
    Material? _instance;
    MaterialPropertyBlock? _block;
    int _sortingLayerId = SortingLayer.DefaultId;
    internal int RegistryIndex = -1;

    /// <summary>The material in use, shared with every renderer that has it.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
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
            if (_instance is null && _sharedMaterial is not null)
            {
                _instance = new Material(_sharedMaterial) { Name = _sharedMaterial.Name + " (Instance)" };
                _sharedMaterial = _instance;
            }
            return _instance;
        }
        set => SharedMaterial = value;
    }

    public int SortingLayerId
    {
        get => _sortingLayerId;
        set => _sortingLayerId = SortingLayer.IsValid(value) ? value : SortingLayer.DefaultId;
    }

    /// <summary>The sorting layer's name; an unknown name selects "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToId(value);
    }

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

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

    protected override void OnEnable() => RendererRegistry.For(SceneObject.Host).Add(this);

    protected override void OnDisable() => RendererRegistry.For(SceneObject.Host).Remove(this);
}
