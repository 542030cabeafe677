using Raylib_cs;

namespace Engine.Backends.Raylib;

/// <summary>What one window's drawing context holds: the built-in meshes, the surface shader, textures and fonts.</summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>Frames between sweeps for textures and fonts whose engine objects were collected.</summary>
    const int SweepInterval = 600;

    readonly Mesh?[] _meshes = new Mesh?[Enum.GetValues<PrimitiveMesh>().Length * MeshDetail.Levels];
    int _framesToSweep = SweepInterval;
    UIShader? _uiShader;
    InstanceBatch? _instances;

    public GpuResources(int generation, Task<FontCache.ShippedFaces>? shippedFaces = null)
    {
        Textures = new TextureCache(generation);
        Fonts = new FontCache(generation, shippedFaces);
        Shader = new SurfaceShader();
        Targets = new RenderTargets(generation) { Resources = this };
        Textures.Targets = Targets;
    }

    /// <summary>Render textures and full-screen draws.</summary>
    public RenderTargets Targets { get; }

    public TextureCache Textures { get; }

    public FontCache Fonts { get; }

    public SurfaceShader Shader { get; }

    /// <summary>The UI's grey shader, made on first use.</summary>
    public UIShader UIShader => _uiShader ??= new UIShader();

    /// <summary>The opaque meshes' instanced batch and its shader, made on first use.</summary>
    public InstanceBatch Instances => _instances ??= new InstanceBatch(this, new InstancedSurfaceShader(SurfaceShader.SunDirection));

    /// <summary>The uploaded mesh of a built-in kind (not None), made on first use.</summary>
    public Mesh Mesh(PrimitiveMesh kind) => Mesh(kind, 0);

    /// <summary>The uploaded mesh of a built-in kind at a level of detail (see <see cref="MeshDetail"/>), made on first use.</summary>
    public Mesh Mesh(PrimitiveMesh kind, int level)
    {
        if (!MeshDetail.IsRound(kind)) level = 0;
        int slot = (int)kind * MeshDetail.Levels + level;
        if (_meshes[slot] is { } mesh) return mesh;
        mesh = MeshUpload.Upload(PrimitiveMeshBuilder.Build(kind, MeshDetail.Segments[level]));
        _meshes[slot] = mesh;
        return mesh;
    }

    /// <summary>Called once a frame; now and then frees what the engine no longer holds.</summary>
    public void EndFrame()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepInterval;
        Textures.Sweep();
        Fonts.Sweep();
    }

    public void Dispose()
    {
        Targets.Dispose();
        Textures.Dispose();
        Fonts.Dispose();
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i] is { } mesh) RL.UnloadMesh(mesh);
            _meshes[i] = null;
        }
        Shader.Dispose();
        _uiShader?.Dispose();
        _uiShader = null;
        _instances?.Dispose();
        _instances = null;
    }
}
