using System.Numerics;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// Base of the UI elements that draw: a colour, a material (none: the default UI material), whether pointer
/// rays stop at it, and a mesh in the element's local units that subclasses build in <see cref="OnPopulateMesh"/>.
/// The mesh is rebuilt when something marks it dirty or the rectangle changes.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>A material float: above 0 draws the graphic in shades of grey (the look of a disabled control).</summary>
    public const string GrayscaleProperty = "_Grayscale";

    readonly VertexHelper _mesh = new();
    bool _meshDirty = true;
    Rect _meshRect;

    [field: Serialized]
    public Color Color
    {
        get => field;
        set => SetVertexField(ref field, value);
    } = Color.White;

    /// <summary>Whether pointer rays stop at this graphic.</summary>
    [field: Serialized]
    public bool RaycastTarget
    {
        get => field;
        set
        {
            if (field == value) return;
            field = value;
            if (IsRunning) SceneObject.Host.Canvases.DrawList.RaycastTargetsChanged();
        }
    } = true;

    /// <summary>The material drawn with; null draws with the default UI material.</summary>
    [field: Serialized]
    public Material? Material { get; set; }

    public RectTransform RectTransform => UIObjects.RectTransformOf(SceneObject);

    /// <summary>The nearest enabled canvas at or above this graphic, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh's coordinates refer to; null draws untextured (white).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>True when the material asks for grey drawing.</summary>
    public bool IsGray => Material is { } m && m.GetFloat(GrayscaleProperty) > 0f;

    /// <summary>What the window backend keeps for this graphic between frames (its laid-out text).</summary>
    internal object? BackendData { get; set; }

    /// <summary>Rises each time the mesh is rebuilt.</summary>
    internal int MeshVersion { get; private set; }

    /// <summary>Marks the mesh for a rebuild.</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>Stores a field that shapes the mesh and marks the mesh for rebuilding when it changed.</summary>
    protected void SetVertexField<T>(ref T slot, T value)
    {
        if (EqualityComparer<T>.Default.Equals(slot, value)) return;
        slot = value;
        SetVerticesDirty();
    }

    /// <summary>The rectangle the mesh covers, in local units.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>The current mesh, rebuilt first when it is dirty or the rectangle changed.</summary>
    public VertexHelper GetMesh()
    {
        var rect = RectTransform.Rect;
        if (_meshDirty || rect != _meshRect)
        {
            _meshRect = rect;
            _meshDirty = false;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            MeshVersion++;
        }
        return _mesh;
    }

    /// <summary>Builds the mesh into vh (already cleared). The base draws one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        vh.AddQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), Color, Vector2.Zero, Vector2.One);
    }

    protected override void OnEnable() => SetVerticesDirty();
}
