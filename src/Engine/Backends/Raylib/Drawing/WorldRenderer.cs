using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws the renderers one camera sees: opaque meshes and skinned parts first with depth writes, instanced one call
/// per mesh, level of detail, texture and lighting (round parts small on screen get coarser meshes, a box within a pixel;
/// parts as large as the view last; see <see cref="InstanceBatch"/>), with an opaque model's see-through parts (a ground
/// shadow's tint) blended after them; then see-through meshes (a blending program or a colour under full alpha, added or
/// mixed as the program says) and sprites, particles, trails and lines with depth tests but no depth writes, by sorting
/// layer, sorting order, then far to near.
/// </summary>
internal sealed class WorldRenderer
{
    struct SortedDraw
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public float Depth;
        public int Id;
    }

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    static readonly Comparison<SortedDraw> SortOrder = static (a, b) =>
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };
    static readonly Vector4 WholeTexture = new(0, 0, 1, 1);

    readonly GpuResources _resources;
    readonly EffectRenderer _effects;
    SortedDraw[] _sorted = new SortedDraw[64];
    int _sortedCount;

    public WorldRenderer(GpuResources resources)
    {
        _resources = resources;
        _effects = new EffectRenderer(resources);
    }

    /// <summary>Draws the registry's renderers through view; the camera's matrices and viewport are already set.</summary>
    public void Draw(RendererRegistry registry, in CameraView view)
    {
        if (registry.Count == 0) return;
        _sortedCount = 0;
        var detail = MeshDetail.Of(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        for (int i = 0; i < registry.Count; i++)
        {
            var renderer = registry[i];
            if (!renderer.IsVisible || (view.CullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            switch (renderer)
            {
                case SkinnedMeshRenderer skinned:
                    var surface = SurfaceValues.Resolve(skinned.SharedMaterial, skinned.PropertyBlock);
                    if (surface.SeeThrough) Queue(skinned, view);
                    else AddParts(skinned, surface, detail);
                    break;
                case MeshRenderer mesh when mesh.Mesh != PrimitiveMesh.None:
                    var values = SurfaceValues.Resolve(mesh.SharedMaterial, mesh.PropertyBlock);
                    if (values.SeeThrough) Queue(mesh, view);
                    else AddMesh(mesh, values, detail);
                    break;
                case SpriteRenderer { Sprite: not null } sprite:
                    Queue(sprite, view);
                    break;
                case var effect when EffectRenderer.Handles(effect):
                    Queue(effect, view);
                    break;
            }
        }
        _resources.Instances.Flush(view.View * view.Projection);
        if (_sortedCount > 0) DrawSorted(view);
        Array.Clear(_sorted, 0, _sortedCount);
    }

    /// <summary>True when a camera of cullingMask has a visible renderer to draw.</summary>
    public static bool Sees(RendererRegistry registry, int cullingMask)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            var renderer = registry[i];
            if (renderer.IsVisible && (cullingMask & (1 << renderer.SceneObject.Layer)) != 0) return true;
        }
        return false;
    }

    void Queue(Renderer renderer, in CameraView view)
    {
        if (_sortedCount == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
        _sorted[_sortedCount++] = new SortedDraw
        {
            Renderer = renderer,
            Layer = SortingLayer.GetLayerValueFromId(renderer.SortingLayerId),
            Order = renderer.SortingOrder,
            Depth = Vector3.Dot(renderer.Transform.Position - view.Position, view.Forward),
            Id = renderer.InstanceId,
        };
    }

    void DrawSorted(in CameraView view)
    {
        _sorted.AsSpan(0, _sortedCount).Sort(SortOrder);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _sortedCount; i++)
        {
            var next = _sorted[i].Renderer;
            if (!EffectRenderer.Handles(next)) _effects.Flush();
            switch (next)
            {
                case MeshRenderer mesh:
                    DrawMesh(mesh, SurfaceValues.Resolve(mesh.SharedMaterial, mesh.PropertyBlock));
                    break;
                case SkinnedMeshRenderer skinned:
                    DrawParts(skinned, SurfaceValues.Resolve(skinned.SharedMaterial, skinned.PropertyBlock));
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite);
                    break;
                case var effect:
                    _effects.Draw(effect, view);
                    break;
            }
        }
        _effects.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void AddMesh(MeshRenderer renderer, in SurfaceValues values, in MeshDetail detail)
    {
        AddShape(renderer.Mesh, renderer.Transform.LocalToWorldMatrix, detail, _resources.Textures.Get(values.Texture), values, values.Color);
    }

    /// <summary>
    /// One shape of an opaque renderer into the batch at its level of detail (a round one within a pixel goes as a box):
    /// a large one as backdrop, one whose own colour is not opaque as see-through, an invisible one not at all.
    /// </summary>
    void AddShape(PrimitiveMesh mesh, in Matrix4x4 world, in MeshDetail detail, Texture2D texture, in SurfaceValues values, Color colour)
    {
        if (colour.A <= 0f) return;
        var pass = colour.A < 1f ? InstancePass.SeeThrough : detail.IsBackdrop(world) ? InstancePass.Backdrop : InstancePass.Solid;
        float depth = pass == InstancePass.Solid ? 0f : detail.Depth(world);
        int level = detail.Level(mesh, world);
        if (level == MeshDetail.BoxLevel) _resources.Instances.Add(MeshDetail.BoxMesh(mesh), 0, texture, values.Lit, MeshDetail.BoxFit(mesh) * world, colour, values.FlashColor, values.FlashAmount, pass, depth);
        else _resources.Instances.Add(mesh, level, texture, values.Lit, world, colour, values.FlashColor, values.FlashAmount, pass, depth);
    }

    void AddParts(SkinnedMeshRenderer renderer, in SurfaceValues values, in MeshDetail detail)
    {
        var texture = _resources.Textures.Get(values.Texture);
        int count = renderer.PartCount;
        for (int i = 0; i < count; i++)
        {
            var part = renderer.Part(i);
            if (part.Mesh == PrimitiveMesh.None) continue;
            AddShape(part.Mesh, renderer.PartWorldMatrix(i), detail, texture, values, values.Color * part.Tint);
        }
    }

    void DrawMesh(MeshRenderer renderer, in SurfaceValues values)
    {
        var shader = _resources.Shader;
        shader.Set(_resources.Textures.Get(values.Texture), ColorConversion.ToRaylib(values.Color), WholeTexture, values.FlashColor, values.FlashAmount, values.Lit);
        RL.BeginBlendMode(BlendOf(values));
        RL.DrawMesh(_resources.Mesh(renderer.Mesh), shader.Material, GlFrame.ToRaylib(renderer.Transform.LocalToWorldMatrix));
        RL.EndBlendMode();
    }

    static BlendMode BlendOf(in SurfaceValues values) => values.Blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha;

    /// <summary>Each part on its bone, tinted by its own colour over the material's.</summary>
    void DrawParts(SkinnedMeshRenderer renderer, in SurfaceValues values)
    {
        var shader = _resources.Shader;
        var texture = _resources.Textures.Get(values.Texture);
        int count = renderer.PartCount;
        RL.BeginBlendMode(BlendOf(values));
        for (int i = 0; i < count; i++)
        {
            var part = renderer.Part(i);
            if (part.Mesh == PrimitiveMesh.None) continue;
            shader.Set(texture, ColorConversion.ToRaylib(values.Color * part.Tint), WholeTexture, values.FlashColor, values.FlashAmount, values.Lit);
            RL.DrawMesh(_resources.Mesh(part.Mesh), shader.Material, GlFrame.ToRaylib(renderer.PartWorldMatrix(i)));
        }
        RL.EndBlendMode();
    }

    void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var values = SurfaceValues.Resolve(renderer.SharedMaterial, renderer.PropertyBlock);
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        var uvRect = new Vector4(rect.X / texture.Width, rect.Y / texture.Height, rect.Width / texture.Width, rect.Height / texture.Height);
        var size = sprite.Size;
        float sx = renderer.FlipX ? -1f : 1f;
        float sy = renderer.FlipY ? -1f : 1f;
        // The unit quad is centred on the origin; move it so the pivot sits there, then mirror about the pivot.
        var local = Matrix4x4.CreateTranslation(0.5f - sprite.Pivot.X, 0.5f - sprite.Pivot.Y, 0f) * Matrix4x4.CreateScale(size.X * sx, size.Y * sy, 1f);
        var colour = values.Color * renderer.Color;
        _resources.Shader.Set(_resources.Textures.Get(texture), ColorConversion.ToRaylib(colour), uvRect, values.FlashColor, values.FlashAmount, lit: false);
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_resources.Mesh(PrimitiveMesh.Quad), _resources.Shader.Material, GlFrame.ToRaylib(local * renderer.Transform.LocalToWorldMatrix));
    }
}
