/*
 * Gives render textures their GPU framebuffers on demand and runs post-processing passes as one
 * textured quad over a target. A request for a texture's framebuffer or colour image goes through
 * Get, which reuses the Target stored in the texture's BackendData or makes one. Draw picks a
 * compiled program for the material's shader, feeds it the source and the material's values, and
 * then returns to the camera target. SetCameraTarget must therefore run before a Draw or a copy,
 * since both rebind what it recorded. Calls need a current graphics context, the constructor's
 * probe included, and Resources must be set before ordinary textures are drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>
/// The window's render textures (a framebuffer with a colour image and, when asked, a depth buffer each) and
/// full-screen draws through the built-in programs. A program that is not a full-screen one copies.
/// </summary>
internal sealed unsafe class RenderTargets : IRenderTargetDevice, IDisposable
{
    /// <summary>
    /// GPU side of one render texture, reachable both from the texture's BackendData and from
    /// _targets, so that Dispose can free it without the texture's help.
    /// </summary>
    sealed class Target
    {
        /// <summary>
        /// Compared with _generation before the ids below are used; a Target of another generation
        /// counts as absent.
        /// </summary>
        public required int Generation;
        /// <summary>
        /// Weak, so that the list does not keep an abandoned texture alive; its GPU images can
        /// still be freed through the ids here.
        /// </summary>
        public required WeakReference<RenderTexture> Owner;
        public uint Framebuffer;
        public Texture2D Color;
    }

    readonly int _generation;
    readonly List<Target> _targets = new();
    /// <summary>
    /// Compiled passes by shader, filled on first use by Programs and owned here until Dispose.
    /// </summary>
    readonly Dictionary<Engine.Shader, PostPass[]> _programs = new();
    uint _bound;
    int _boundX, _boundY, _boundWidth, _boundHeight;

    public RenderTargets(int generation)
    {
        _generation = generation;
        SupportsHdr = ProbeHalfFloat();
    }

    public bool SupportsHdr { get; }

    /// <summary>Where a full-screen draw with no destination goes: a framebuffer (0: the window) and its viewport.</summary>
    public void SetCameraTarget(uint framebuffer, int x, int y, int width, int height)
    {
        _bound = framebuffer;
        (_boundX, _boundY, _boundWidth, _boundHeight) = (x, y, width, height);
    }

    /// <summary>The render texture's framebuffer, made when it has none.</summary>
    public uint Framebuffer(RenderTexture texture) => Get(texture)?.Framebuffer ?? 0;

    /// <summary>The colour image of a render texture, for sampling.</summary>
    public Texture2D ColorOf(RenderTexture texture) => Get(texture) is { } target ? target.Color : TextureCache.White;

    /// <summary>
    /// Creates lazily. A failed creation leaves BackendData null and IsCreated false, so the next
    /// request tries again and logs again. A dead texture yields null without an attempt, which
    /// Framebuffer turns into 0 and ColorOf into the white texture.
    /// </summary>
    Target? Get(RenderTexture texture)
    {
        if (!texture.IsAlive) return null;
        if (texture.BackendData is Target target && target.Generation == _generation && texture.IsCreated) return target;
        var made = Create(texture);
        texture.BackendData = made;
        texture.IsCreated = made is not null;
        return made;
    }

    Target? Create(RenderTexture texture)
    {
        var format = texture.ActualFormat == RenderTextureFormat.DefaultHDR ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Failed(texture);
        uint colour = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture.Depth > 0)
        {
            // A renderbuffer can't be sampled, which is enough for depth testing. Its id isn't
            // kept because rlgl deletes the depth attachment together with the framebuffer.
            uint depth = Rlgl.LoadTextureDepth(texture.Width, texture.Height, true);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadTexture(colour);
            Rlgl.UnloadFramebuffer(framebuffer);
            return Failed(texture);
        }
        var image = new Texture2D { Id = colour, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
        // Bilinear lets passes blend neighbouring texels with one fetch; clamping stops fetches
        // past an edge from bringing in the opposite side.
        RL.SetTextureFilter(image, TextureFilter.Bilinear);
        RL.SetTextureWrap(image, TextureWrap.Clamp);
        var made = new Target { Generation = _generation, Owner = new WeakReference<RenderTexture>(texture), Framebuffer = framebuffer, Color = image };
        _targets.Add(made);
        return made;
    }

    static Target? Failed(RenderTexture texture)
    {
        Log.Error("Render texture " + texture.Name + " (" + texture.Width + " x " + texture.Height + ") could not be made.");
        return null;
    }

    /// <summary>
    /// Does nothing for a texture without a Target of this generation. With BackendData cleared, a
    /// later use of a live texture makes new images.
    /// </summary>
    public void Release(RenderTexture texture)
    {
        if (texture.BackendData is not Target target || target.Generation != _generation) return;
        Free(target);
        _targets.Remove(target);
        texture.BackendData = null;
    }

    static void Free(Target target)
    {
        Rlgl.UnloadTexture(target.Color.Id);
        Rlgl.UnloadFramebuffer(target.Framebuffer);
    }

    public void Draw(Texture source, RenderTexture? destination, Material material, int pass)
    {
        // A shader without full-screen sources falls back to the copy program. The pass index must
        // not be negative; one past the end uses the last pass, so pass 5 of a two-pass program
        // runs pass 1.
        var passes = Programs(material.Shader) ?? Programs(Engine.Shader.Copy)!;
        var program = passes[Math.Min(pass, passes.Length - 1)];
        var sourceImage = source is RenderTexture rt ? ColorOf(rt) : Resources!.Textures.Get(source);
        // Ordinary images are stored top row first, render textures bottom row first, so only the
        // former are turned over.
        bool flip = source is not RenderTexture;

        // Geometry still queued belongs to the previous state, so it is drawn before target,
        // blending or matrices change.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        if (destination is not null)
        {
            Rlgl.EnableFramebuffer(Framebuffer(destination));
            Rlgl.Viewport(0, 0, destination.Width, destination.Height);
        }
        else
        {
            Bind(_bound);
            Rlgl.Viewport(_boundX, _boundY, _boundWidth, _boundHeight);
        }
        Rlgl.DisableDepthTest();
        if (program.Adds)
        {
            // Source and target are summed at full weight. The factors come before the mode
            // because setting the custom mode is what applies them.
            Rlgl.SetBlendFactors(GlBlit.One, GlBlit.One, GlBlit.FuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        else Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        // Maps 0..1 on both axes to the whole viewport, so x = 0 lands on clip -1 and x = 1 on
        // clip 1. Transposed because System.Numerics lays matrices out for row vectors and raylib
        // for column vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0f, 1f, 0f, 1f, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);

        RL.BeginShaderMode(program.Shader);
        SetValues(program, material);
        Rlgl.SetTexture(sourceImage.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(0f, 0f, flip);
        Corner(1f, 0f, flip);
        Corner(1f, 1f, flip);
        Corner(0f, 1f, flip);
        Rlgl.End();
        // The quad is only queued until this flush, which must come while its program, texture,
        // blending and matrices are still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();

        // Blending, matrices, framebuffer and viewport go back to what later drawing expects.
        // Depth testing and back-face culling stay off; WorldRenderer.Draw turns both on for
        // itself.
        if (program.Adds) Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Bind(_bound);
        Rlgl.Viewport(_boundX, _boundY, _boundWidth, _boundHeight);
    }

    /// <summary>
    /// Copies the window's picture in the rectangle at (x, y) of width x height, halved on odd pixel pairs, over the
    /// whole of destination ((width / 2 - 1) x (height / 2 - 1)): texel k averages pixels 2k + 1 and 2k + 2 of each
    /// axis, the outermost pixel ring left out. One filtered blit (each small blit is a scene of its own).
    /// </summary>
    public void CopyHalvedFromWindow(int x, int y, int width, int height, RenderTexture destination)
    {
        uint framebuffer = Framebuffer(destination);
        int w = width / 2 - 1, h = height / 2 - 1;
        // Framebuffer 0 would make the window its own destination. A side under 4 pixels leaves no
        // texel: 3 / 2 - 1 is 0.
        if (framebuffer == 0 || w < 1 || h < 1) return;
        destination.ContentsDiscarded = false;
        // Puts queued geometry into the window's picture before it is read.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, framebuffer);
        // For a width of 8, w is 3 and the source spans pixels 1 to 6. Each texel centre falls on
        // the border between two pixels, so linear filtering weighs them equally.
        GlBlit.Color(x + 1, y + 1, x + 1 + 2 * w, y + 1 + 2 * h, 0, 0, w, h);
        Bind(_bound);
    }

    static void Bind(uint framebuffer)
    {
        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
    }

    /// <summary>
    /// The texture coordinate goes first, since rlgl stores the current one with each vertex.
    /// Flipped, y = 0 reads v = 1.
    /// </summary>
    static void Corner(float x, float y, bool flip)
    {
        Rlgl.TexCoord2f(x, flip ? 1f - y : y);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>
    /// Values, Ids and Locations run in parallel. A number or colour the material lacks takes the
    /// program's default; a negative location means the compiled program has no such uniform, so it
    /// is skipped and uses up no texture unit.
    /// </summary>
    void SetValues(PostPass program, Material material)
    {
        var values = program.Values;
        int slot = 1;
        for (int i = 0; i < values.Length; i++)
        {
            int location = program.Locations[i];
            if (location < 0) continue;
            var value = values[i];
            int id = program.Ids[i];
            switch (value.Kind)
            {
                case PostValueKind.Float:
                    float f = material.HasProperty(id) ? material.GetFloat(id) : value.Default.X;
                    RL.SetShaderValue(program.Shader, location, f, ShaderUniformDataType.Float);
                    break;
                case PostValueKind.Vector:
                    var v = material.HasProperty(id) ? material.GetVector(id) : value.Default;
                    RL.SetShaderValue(program.Shader, location, v, ShaderUniformDataType.Vec4);
                    break;
                case PostValueKind.Color:
                    var c = material.HasProperty(id) ? ColorConversion.ToVector(material.GetColor(id)) : value.Default;
                    RL.SetShaderValue(program.Shader, location, c, ShaderUniformDataType.Vec4);
                    break;
                case PostValueKind.Texture:
                    var texture = material.GetTexture(id);
                    var image = texture is RenderTexture rt ? ColorOf(rt) : Resources!.Textures.Get(texture);
                    // Unit 0 belongs to the source image, so extra textures count up from 1. Unit
                    // 0 is made active again for later binds, and the sampler receives the unit
                    // number, not the texture id.
                    Rlgl.ActiveTextureSlot(slot);
                    Rlgl.EnableTexture(image.Id);
                    Rlgl.ActiveTextureSlot(0);
                    int unit = slot++;
                    RL.SetShaderValue(program.Shader, location, unit, ShaderUniformDataType.Int);
                    break;
            }
        }
    }

    /// <summary>The GPU resources whose texture cache images come from.</summary>
    public GpuResources? Resources { get; set; }

    /// <summary>
    /// Returns null for a shader that has no full-screen sources. A pass that fails to compile is
    /// logged and stays in the cached array, so the indices hold and the error isn't repeated on
    /// every draw.
    /// </summary>
    PostPass[]? Programs(Engine.Shader shader)
    {
        if (_programs.TryGetValue(shader, out var passes)) return passes;
        var sources = PostShaders.Sources(shader);
        if (sources is null) return null;
        passes = new PostPass[sources.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            passes[i] = new PostPass(sources[i]);
            if (!passes[i].IsValid) Log.Error("The full-screen program " + shader.Name + " pass " + i + " did not compile.");
        }
        _programs[shader] = passes;
        return passes;
    }

    /// <summary>
    /// Finds out by trying: a 4 x 4 half-float image is attached to a framebuffer and tested for
    /// completeness. Both are freed and the window is left bound.
    /// </summary>
    static bool ProbeHalfFloat()
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        uint colour = Rlgl.LoadTexture(null, 4, 4, PixelFormat.UncompressedR16G16B16A16, 1);
        bool complete = colour != 0;
        if (complete)
        {
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.UnloadTexture(colour);
        }
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    public void Dispose()
    {
        foreach (var target in _targets)
        {
            Free(target);
            // An owner still alive is marked as not created, so it no longer refers to freed ids.
            if (target.Owner.TryGetTarget(out var owner))
            {
                owner.BackendData = null;
                owner.IsCreated = false;
            }
        }
        _targets.Clear();
        foreach (var passes in _programs.Values)
        {
            foreach (var pass in passes) pass.Dispose();
        }
        _programs.Clear();
    }
}
