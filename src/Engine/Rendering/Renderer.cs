using System.Numerics;
using Engine.Mathematics;

namespace Engine;

/// <summary>
/// Base of the components that draw something: a shared material, per-renderer overrides, and the sorting
/// layer and order that decide the drawing order of see-through things. State only; the window backend draws.
/// A subclass that overrides OnEnable or OnDisable calls the base.
/// </summary>
public abstract class Renderer : Component
{
    Material? _instance;
    MaterialPropertyBlock? _block;
    internal int RegistryIndex = -1;

    /// <summary>The material in use, shared with every renderer that has it.</summary>
    [field: Serialized]
    public Material? SharedMaterial { get; set; }

    /// <summary>
    /// This renderer's own material: on first read a copy of the shared one named "(Instance)" replaces it,
    /// so changes touch only this renderer. Setting it sets the shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (SharedMaterial is not { } shared) return null;
            if (!ReferenceEquals(shared, _instance))
            {
                _instance = new Material(shared) { Name = shared.Name + " (Instance)" };
                SharedMaterial = _instance;
            }
            return _instance;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The sorting layer's id; an unknown id reads as "Default".</summary>
    [field: Serialized]
    public int SortingLayerId
    {
        get => SortingLayer.IsValid(field) ? field : SortingLayer.DefaultId;
        set => field = value;
    } = SortingLayer.DefaultId;

    /// <summary>The sorting layer's name; an unknown name selects "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(SortingLayerId);
        set => SortingLayerId = SortingLayer.NameToId(value);
    }

    /// <summary>Order within the sorting layer: higher draws later (on top).</summary>
    [field: Serialized]
    public int SortingOrder { get; set; }

    /// <summary>True when the last draw step found the bounds inside an enabled camera's view that shows this layer.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>The world box around what this renderer draws.</summary>
    public Bounds Bounds => ComputeBounds();

    /// <summary>Whether the renderer draws anything at all (a mesh, a sprite, parts).</summary>
    internal virtual bool HasContent => true;

    protected virtual Bounds ComputeBounds() => new(Transform.Position, Vector3.Zero);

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

    protected override void OnEnable() => SceneObject.Host.Renderers.Add(this);

    protected override void OnDisable()
    {
        SceneObject.Host.Renderers.Remove(this);
        IsVisible = false;
    }
}
