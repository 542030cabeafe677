/*
 * Resolves materials into surface values and checks the blend mode and the see-through flag that
 * come out. Every test case gets its own engine host, built in the constructor over a fresh
 * temporary folder and torn down in Dispose, so no case sees another's persistent data.
 */
using Engine;
using Engine.Backends.Raylib;
using Engine.Mathematics;

namespace Velmora.Tests.Backend;

/// <summary>Which surfaces the world draws after the opaque ones, without depth writes, headless.</summary>
[Collection("Engine")]
public sealed class SurfaceValuesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-tests", Guid.NewGuid().ToString("N"));
    readonly EngineHost _host;

    public SurfaceValuesTests()
    {
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock(), ScreenWidth = 1280, ScreenHeight = 720 });
    }

    public void Dispose()
    {
        // The host goes first, since the folder is its persistent data path. Deleting a folder
        // that does not exist would throw, hence the check.
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The second row separates the two results: alpha 0.5 makes the surface see-through while its
    /// blend stays Opaque.
    /// </summary>
    [Theory]
    [InlineData(Shader.StandardName, 1f, ShaderBlend.Opaque, false)]
    [InlineData(Shader.StandardName, 0.5f, ShaderBlend.Opaque, true)]
    [InlineData(Shader.ParticlesAdditiveName, 1f, ShaderBlend.Additive, true)]
    [InlineData(Shader.ParticlesAlphaBlendedName, 1f, ShaderBlend.AlphaBlend, true)]
    [InlineData(Shader.UnlitTransparentName, 1f, ShaderBlend.AlphaBlend, true)]
    public void A_surface_is_see_through_when_its_program_blends_or_its_colour_is_not_opaque(string shader, float alpha, ShaderBlend blend, bool seeThrough)
    {
        var material = new Material("Surface") { Shader = Shader.Find(shader)!, Color = new Color(1f, 1f, 1f, alpha) };

        var values = SurfaceValues.Resolve(material, null);

        Assert.Equal(blend, values.Blend);
        Assert.Equal(seeThrough, values.SeeThrough);
    }

    [Fact]
    public void A_renderer_without_a_material_is_opaque()
    {
        Assert.False(SurfaceValues.Resolve(null, null).SeeThrough);
    }
}
