using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// One camera's opaque meshes and skinned parts, grouped by mesh, level of detail, texture, lighting and pass and drawn one
/// call per group: every copy's matrices, colour and flash go into one instance buffer, uploaded once per flush. Solid
/// groups go first without blending, then the backdrop (large parts such as the ground) near to far, so the pixels the
/// rest hides fail the depth test before shading; then see-through parts of opaque models, far to near, blended
/// without depth writes.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    /// <summary>What one copy brings, laid out as the instanced shader's attributes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        /// <summary>The model matrix until the flush, then model-view-projection.</summary>
        public Matrix4x4 Model;
        public Vector4 NormalX;
        public Vector4 NormalY;
        public Vector4 Color;
        public Vector4 Flash;
    }

    sealed class Group
    {
        public PrimitiveMesh Mesh;
        public int Level;
        public uint TextureId;
        public Texture2D Texture;
        public bool Lit;
        public InstancePass Pass;

        /// <summary>Alpha of every copy of a see-through group; 1 otherwise.</summary>
        public float Opacity;
        public Instance[] Items = new Instance[16];

        /// <summary>Each copy's drawing order within its group (backdrop and see-through groups).</summary>
        public float[] Keys = new float[16];
        public int Count;

        /// <summary>The flush that last drew the group.</summary>
        public long LastFlush;
    }

    readonly record struct GroupKey(PrimitiveMesh Mesh, int Level, uint TextureId, bool Lit, InstancePass Pass, float Opacity);

    const int ForgetAfterFlushes = 1024;

    const int GlFloat = 0x1406;
    static readonly int Stride = sizeof(Instance);

    readonly GpuResources _resources;
    readonly InstancedSurfaceShader _shader;
    readonly Dictionary<GroupKey, Group> _known = new();
    readonly List<GroupKey> _unused = new();

    /// <summary>This flush's groups, in drawing order once ordered.</summary>
    Group[] _groups = new Group[8];
    int _groupCount;
    long _flushes;
    uint _buffer;
    int _capacity;

    public InstanceBatch(GpuResources resources, InstancedSurfaceShader shader)
    {
        _resources = resources;
        _shader = shader;
    }

    /// <summary>
    /// Adds one copy of mesh at a level of detail (see <see cref="MeshDetail"/>) to a pass; depth, along the camera's view,
    /// orders the backdrop near to far and see-through copies far to near. A see-through copy takes its alpha from colour.
    /// </summary>
    public void Add(PrimitiveMesh mesh, int level, Texture2D texture, bool lit, in Matrix4x4 model, Color colour, Vector4 flashColour, float flashAmount,
        InstancePass pass = InstancePass.Solid, float depth = 0f)
    {
        float opacity = pass == InstancePass.SeeThrough ? colour.A : 1f;
        var group = Find(mesh, level, texture, lit, pass, opacity);
        if (group.Count == group.Items.Length)
        {
            Array.Resize(ref group.Items, group.Items.Length * 2);
            Array.Resize(ref group.Keys, group.Items.Length);
        }
        group.Keys[group.Count] = pass == InstancePass.SeeThrough ? -depth : depth;
        ref var item = ref group.Items[group.Count++];
        item.Model = model;
        // The normal matrix is the inverse of the model's 3 x 3 part (columns read by the shader); no inverse: flat.
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = default;
        item.NormalX = new Vector4(inverse.M11, inverse.M21, inverse.M31, inverse.M13);
        item.NormalY = new Vector4(inverse.M12, inverse.M22, inverse.M32, inverse.M23);
        item.Color = new Vector4(colour.R, colour.G, colour.B, inverse.M33);
        item.Flash = new Vector4(flashColour.X, flashColour.Y, flashColour.Z, flashAmount);
    }

    Group Find(PrimitiveMesh mesh, int level, Texture2D texture, bool lit, InstancePass pass, float opacity)
    {
        // A group keeps its arrays across frames under its own key, so they stop growing once the field has been seen,
        // whatever order the groups come in.
        var key = new GroupKey(mesh, level, texture.Id, lit, pass, opacity);
        if (!_known.TryGetValue(key, out var group))
        {
            group = new Group { Mesh = mesh, Level = level, TextureId = texture.Id, Lit = lit, Pass = pass, Opacity = opacity };
            _known.Add(key, group);
        }
        if (group.Count == 0)
        {
            group.Texture = texture;
            group.LastFlush = _flushes;
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            _groups[_groupCount++] = group;
        }
        return group;
    }

    /// <summary>Forgets the groups no flush has drawn for a while (textures unloaded, opacities of a fade that ended).</summary>
    void ForgetUnused()
    {
        if (++_flushes % ForgetAfterFlushes != 0) return;
        foreach (var (key, group) in _known)
            if (_flushes - group.LastFlush > ForgetAfterFlushes) _unused.Add(key);
        foreach (var key in _unused) _known.Remove(key);
        _unused.Clear();
    }

    /// <summary>Draws every group through the camera's view-projection and empties the batch; blending and depth writes are on after it.</summary>
    public void Flush(in Matrix4x4 viewProjection)
    {
        int total = 0;
        for (int i = 0; i < _groupCount; i++) total += _groups[i].Count;
        if (total == 0)
        {
            _groupCount = 0;
            ForgetUnused();
            return;
        }
        Order();
        ToClip(viewProjection);
        Upload(total);
        uint white = Rlgl.GetTextureIdDefault();
        // Solid copies write alpha 1 over whatever is there: blending would only cost.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        bool blending = false;
        int first = 0;
        for (int i = 0; i < _groupCount; i++)
        {
            var group = _groups[i];
            if (group.Count == 0) continue;
            if (group.Pass == InstancePass.SeeThrough && !blending)
            {
                blending = true;
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
            }
            Draw(group, first, group.TextureId != white);
            first += group.Count;
            group.Count = 0;
        }
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        _groupCount = 0;
        ForgetUnused();
    }

    /// <summary>Groups by pass (stable), and the copies of backdrop and see-through groups by their keys.</summary>
    void Order()
    {
        for (int i = 1; i < _groupCount; i++)
        {
            var group = _groups[i];
            int j = i - 1;
            for (; j >= 0 && _groups[j].Pass > group.Pass; j--) _groups[j + 1] = _groups[j];
            _groups[j + 1] = group;
        }
        for (int i = 0; i < _groupCount; i++)
        {
            var group = _groups[i];
            if (group.Pass != InstancePass.Solid && group.Count > 1) Array.Sort(group.Keys, group.Items, 0, group.Count);
        }
    }

    /// <summary>Each copy's model matrix times the camera's, so the vertex program makes one product per vertex.</summary>
    void ToClip(in Matrix4x4 viewProjection)
    {
        for (int i = 0; i < _groupCount; i++)
        {
            var group = _groups[i];
            var items = group.Items;
            for (int j = 0; j < group.Count; j++) items[j].Model *= viewProjection;
        }
    }

    void Upload(int total)
    {
        if (total > _capacity)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _capacity = Math.Max(total, _capacity * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        }
        int offset = 0;
        for (int i = 0; i < _groupCount; i++)
        {
            var group = _groups[i];
            if (group.Count == 0) continue;
            fixed (Instance* items = group.Items) Rlgl.UpdateVertexBuffer(_buffer, items, group.Count * Stride, offset);
            offset += group.Count * Stride;
        }
    }

    void Draw(Group group, int first, bool textured)
    {
        var mesh = _resources.Mesh(group.Mesh, group.Level);
        _shader.Begin(textured);
        _shader.SetLit(group.Lit);
        _shader.SetOpacity(group.Pass == InstancePass.SeeThrough ? group.Opacity : 1f);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(group.Texture.Id);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        int baseOffset = first * Stride;
        // Four columns of the model matrix, then the normal rows, colour and flash: eight vec4 attributes.
        for (int a = 0; a < 8; a++)
        {
            uint location = (uint)(InstancedSurfaceShader.FirstInstanceLocation + a);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, Stride, baseOffset + a * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, group.Count);
        for (int a = 0; a < 8; a++) Rlgl.DisableVertexAttribute((uint)(InstancedSurfaceShader.FirstInstanceLocation + a));
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _capacity = 0;
        _shader.Dispose();
    }
}

/// <summary>Where a copy goes in the instanced draw, in drawing order.</summary>
internal enum InstancePass
{
    /// <summary>Opaque, drawn first.</summary>
    Solid,

    /// <summary>Opaque and large on screen (the ground), drawn after the solid copies, near to far.</summary>
    Backdrop,

    /// <summary>A part whose own colour is not fully opaque, on a model otherwise opaque: blended, far to near, last.</summary>
    SeeThrough,
}
