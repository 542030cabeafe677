/*
 * Turns an effect renderer's current state into world-space quads, or into mesh draws for mesh
 * particles. Draw picks the path by type: trails and lines load their points into the shared
 * ribbon builder and go on to DrawRibbon, while particles are first ordered through the shared
 * index and depth arrays. Both quad paths call Begin, which changes GL state once per open batch,
 * and leave their vertices pending. The camera matrices apply when those vertices are sent, so
 * Flush belongs before the camera changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// Draws particles, trails and lines after the opaque world: quads built on the CPU into raylib's reused batch,
/// so consecutive effects of one texture and blend go out in one draw call; depth-tested, no depth writes.
/// Alpha-blended particles are drawn far to near. The batch stays open across effects; <see cref="Flush"/>
/// sends it before anything else draws.
/// </summary>
internal sealed class EffectRenderer
{
    readonly GpuResources _resources;
    /// <summary>
    /// True from the first Begin until Flush; while it holds, culling and depth writes are already
    /// off and quads may be pending.
    /// </summary>
    bool _open;
    readonly RibbonBuilder _ribbon = new();
    /// <summary>
    /// Sort keys parallel to _order, holding negated distance along the view direction; only the
    /// first count entries belong to the particles being drawn.
    /// </summary>
    float[] _depths = new float[256];
    int[] _order = new int[256];

    public EffectRenderer(GpuResources resources)
    {
        _resources = resources;
    }

    public void Draw(Renderer renderer, in CameraView view)
    {
        switch (renderer)
        {
            case ParticleRenderer particles:
                DrawParticles(particles, view);
                break;
            case TrailRenderer trail:
                _ribbon.AddTrail(trail);
                DrawRibbon(trail, view);
                break;
            case LineRenderer line:
                _ribbon.AddLine(line);
                DrawRibbon(line, view);
                break;
        }
    }

    /// <summary>Whether a renderer is one this draws.</summary>
    public static bool Handles(Renderer renderer) => renderer is ParticleRenderer or TrailRenderer or LineRenderer;

    /// <summary>
    /// Uses the points that Draw has just put into _ribbon; fewer than two span no quad, so it
    /// returns before any batch state is touched.
    /// </summary>
    void DrawRibbon(Renderer renderer, in CameraView view)
    {
        if (_ribbon.PointCount < 2) return;
        _ribbon.Build(view.Position);
        var values = SurfaceValues.Resolve(renderer.SharedMaterial, renderer.PropertyBlock);
        Begin(renderer.SharedMaterial, values);
        var v = _ribbon.Vertices;
        Rlgl.Begin(DrawMode.Quads);
        // Vertices come in pairs, one per edge, and neighbouring pairs share a quad: six vertices
        // give quads at i = 0 and i = 2. The second pair is emitted in reverse so the corners run
        // round the outline instead of crossing.
        for (int i = 0; i + 3 < v.Length; i += 2)
        {
            Vertex(v[i], values.Color, 0f);
            Vertex(v[i + 1], values.Color, 1f);
            Vertex(v[i + 3], values.Color, 1f);
            Vertex(v[i + 2], values.Color, 0f);
        }
        Rlgl.End();
    }

    static void Vertex(in RibbonVertex vertex, Color tint, float v)
    {
        var c = ColorConversion.ToRaylib(vertex.Color * tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(vertex.Along, v);
        Rlgl.Vertex3f(vertex.Position.X, vertex.Position.Y, vertex.Position.Z);
    }

    void DrawParticles(ParticleRenderer renderer, in CameraView view)
    {
        var system = renderer.System;
        if (system is null || system.ParticleCount == 0) return;
        var particles = system.Particles;
        var values = SurfaceValues.Resolve(renderer.SharedMaterial, renderer.PropertyBlock);
        int count = particles.Length;
        // Both arrays grow together and never shrink, at least doubling to limit reallocations:
        // 300 particles take them from 256 to 512.
        if (_order.Length < count)
        {
            _order = new int[Math.Max(count, _order.Length * 2)];
            _depths = new float[_order.Length];
        }
        for (int i = 0; i < count; i++)
        {
            // The previous draw left its own order here, so the indices restart at identity;
            // additive particles skip the sort and keep it.
            _order[i] = i;
            _depths[i] = -Vector3.Dot(ParticleRenderer.WorldPosition(system, particles[i]) - view.Position, view.Forward);
        }
        var shader = renderer.SharedMaterial?.Shader ?? Engine.Shader.Standard;
        // Far to near (ascending negated depth) for see-through particles; additive ones add up in any order.
        if (shader.Blend != ShaderBlend.Additive) Array.Sort(_depths, _order, 0, count);

        if (renderer.RenderMode == ParticleRenderMode.Mesh)
        {
            DrawParticleMeshes(renderer, system, particles, values);
            return;
        }
        // One pair of axes serves the whole system, so billboards lie parallel to the camera's
        // plane rather than each turning towards its position.
        var cameraRotation = view.Camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Begin(renderer.SharedMaterial, values);
        Rlgl.Begin(DrawMode.Quads);
        for (int k = 0; k < count; k++)
        {
            ref readonly var p = ref particles[_order[k]];
            var at = ParticleRenderer.WorldPosition(system, p);
            Vector3 a, b;
            switch (renderer.RenderMode)
            {
                case ParticleRenderMode.Stretch:
                {
                    // The quad runs along the velocity and its width turns to face the camera. A
                    // particle almost at rest has no direction and takes the camera's up; one
                    // moving straight along the line of sight makes the cross product vanish and
                    // takes the camera's right.
                    var velocity = ParticleRenderer.WorldVelocity(system, p);
                    float speed = velocity.Length();
                    var axis = speed > 1e-5f ? velocity / speed : up;
                    var side = Vector3.Cross(axis, view.Position - at);
                    float sideLength = side.Length();
                    side = sideLength > 1e-6f ? side / sideLength : right;
                    // Size 0.5 with length scale 2, at speed 10 with velocity scale 0.1, gives 1 +
                    // 1 = 2, so b reaches 1 to either side of the centre.
                    float length = p.Size * renderer.LengthScale + speed * renderer.VelocityScale;
                    a = side * (p.Size * 0.5f);
                    b = axis * (length * 0.5f);
                    break;
                }
                case ParticleRenderMode.HorizontalBillboard:
                    (a, b) = Turned(Vector3.UnitX, Vector3.UnitZ, p.Rotation, p.Size * 0.5f);
                    break;
                default:
                    (a, b) = Turned(right, up, -p.Rotation, p.Size * 0.5f);
                    break;
            }
            var c = ColorConversion.ToRaylib(p.Color * values.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // a and b are half extents, so the four corners circle the centre, with v = 0 on the
            // +b edge.
            Corner(at - a + b, 0f, 0f);
            Corner(at - a - b, 0f, 1f);
            Corner(at + a - b, 1f, 1f);
            Corner(at + a + b, 1f, 0f);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Rotates the two axes within their own plane and scales them to half extents: at 90 degrees A
    /// becomes up * half and B becomes -right * half.
    /// </summary>
    static (Vector3 A, Vector3 B) Turned(Vector3 right, Vector3 up, float degrees, float half)
    {
        (float sin, float cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return ((right * cos + up * sin) * half, (up * cos - right * sin) * half);
    }

    static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    /// <summary>
    /// Relies on _order as DrawParticles has just filled it.
    /// </summary>
    void DrawParticleMeshes(ParticleRenderer renderer, ParticleSystem system, ReadOnlySpan<Particle> particles, in SurfaceValues values)
    {
        if (renderer.Mesh == PrimitiveMesh.None) return;
        // Meshes bypass the quad batch, so pending quads must go out first to keep the drawing
        // order; Flush also ends the blend mode, hence SetBlend comes after it.
        Flush();
        var shader = _resources.Shader;
        var texture = _resources.Textures.Get(values.Texture);
        var mesh = _resources.Mesh(renderer.Mesh);
        SetBlend(renderer.SharedMaterial);
        for (int k = 0; k < particles.Length; k++)
        {
            ref readonly var p = ref particles[_order[k]];
            // Row-vector order: scale, then spin about z, then move, so the rotation turns the
            // mesh about its own origin.
            var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateRotationZ(p.Rotation * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(ParticleRenderer.WorldPosition(system, p));
            shader.Set(texture, ColorConversion.ToRaylib(p.Color * values.Color), new Vector4(0, 0, 1, 1), values.FlashColor, values.FlashAmount, values.Lit);
            RL.DrawMesh(mesh, shader.Material, GlFrame.ToRaylib(world));
        }
        RL.EndBlendMode();
    }

    /// <summary>Opens the batch for an effect: a new blend sends what came before, a new texture starts a new draw.</summary>
    void Begin(Material? material, in SurfaceValues values)
    {
        if (!_open)
        {
            // Culling and the depth mask act when vertices are sent, not when they are queued, so
            // earlier geometry must leave before they change.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            _open = true;
        }
        SetBlend(material);
        Rlgl.SetTexture(_resources.Textures.Get(values.Texture).Id);
    }

    /// <summary>
    /// A missing material blends as alpha.
    /// </summary>
    static void SetBlend(Material? material)
    {
        var blend = material?.Shader.Blend ?? ShaderBlend.AlphaBlend;
        RL.BeginBlendMode(blend == ShaderBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
    }

    /// <summary>Sends the effects drawn so far; call before anything else draws.</summary>
    public void Flush()
    {
        // With nothing open this leaves GL untouched, so repeated calls are harmless. Culling and
        // depth writes stay off afterwards; FrameRenderer.End turns them back on.
        if (!_open) return;
        _open = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }
}
