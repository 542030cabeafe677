using System.Numerics;
using Engine.Documents;
using Engine.Mathematics;

namespace Engine;

/// <summary>One primitive of a skinned model: the bone it rides on (a path below the renderer's object), its pose on the bone and its tint.</summary>
[Serializable]
public sealed class SkinnedPart
{
    public string Bone = string.Empty;
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;
    public Vector3 Position;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
    public Color Tint = Color.White;

    /// <summary>From the part's mesh space to its bone's space.</summary>
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(Rotation)) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>
/// Draws a model of primitive parts, each on a bone, with one material; placed on the model's root. Bones are
/// found by path when the fields are set (or <see cref="RefreshBones"/> after changing <see cref="Parts"/>);
/// a part whose bone is missing rides on the root.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer, IFieldsApplied
{
    Transform?[] _bones = [];
    Matrix4x4[] _partMatrices = [];

    [field: Serialized]
    public List<SkinnedPart> Parts { get; set; } = new();

    internal override bool HasContent => _bones.Length > 0 || Parts.Count > 0;

    /// <summary>Finds every part's bone again; call after changing the parts.</summary>
    public void RefreshBones()
    {
        var parts = Parts;
        _bones = new Transform?[parts.Count];
        _partMatrices = new Matrix4x4[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            _bones[i] = string.IsNullOrEmpty(part.Bone) ? Transform : Transform.Find(part.Bone);
            if (_bones[i] is null) Log.Warning("SkinnedMeshRenderer on " + SceneObject.Name + ": no bone " + part.Bone);
            _partMatrices[i] = part.LocalMatrix;
        }
    }

    void IFieldsApplied.OnFieldsApplied() => RefreshBones();

    internal int PartCount
    {
        get
        {
            if (_bones.Length != Parts.Count) RefreshBones();
            return _bones.Length;
        }
    }

    internal SkinnedPart Part(int index) => Parts[index];

    /// <summary>A part's world matrix now.</summary>
    internal Matrix4x4 PartWorldMatrix(int index)
    {
        var bone = _bones[index];
        if (bone is null || !bone.IsAlive) bone = Transform;
        return _partMatrices[index] * bone.LocalToWorldMatrix;
    }

    protected override Bounds ComputeBounds()
    {
        int count = PartCount;
        if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
        var bounds = MeshBounds.Transform(MeshBounds.Of(Parts[0].Mesh), PartWorldMatrix(0));
        for (int i = 1; i < count; i++) bounds.Encapsulate(MeshBounds.Transform(MeshBounds.Of(Parts[i].Mesh), PartWorldMatrix(i)));
        return bounds;
    }
}
