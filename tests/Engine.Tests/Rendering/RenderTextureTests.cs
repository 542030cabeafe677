/*
 * Checks pooling, format fallback and full-screen drawing of render textures against a recording
 * device instead of a graphics card. Each test builds its own host; those that look at device
 * behaviour put a FakeDevice into the host's RenderTextures. The tests then go through the static
 * calls on RenderTexture and FullScreen, which reach that device, and compare the strings it
 * recorded, the pool's free count or the captured log. The device has to be in place before the
 * draws or frame steps whose calls are examined.
 */
using Engine.Mathematics;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// work through static entry points such as RenderTexture.GetTemporary.
/// </summary>
[Collection("Engine")]
public sealed class RenderTextureTests
{
    sealed class FakeDevice(bool hdr) : IRenderTargetDevice
    {
        /// <summary>
        /// Entries stay in call order and name a texture by its width only, so tests give textures
        /// different widths to tell them apart.
        /// </summary>
        public readonly List<string> Calls = new();

        public bool SupportsHdr => hdr;

        public void Release(RenderTexture texture) => Calls.Add("release " + texture.Width);

        public void Draw(Texture source, RenderTexture? destination, Material material, int pass) =>
            Calls.Add("draw " + material.Shader.Name + " " + pass + " -> " + (destination?.Width.ToString() ?? "camera"));
    }

    [Fact]
    public void Temporaries_are_reused_by_size_depth_and_format_and_never_handed_out_twice()
    {
        using var test = TestHost.Create();
        var a = RenderTexture.GetTemporary(256, 128);
        var b = RenderTexture.GetTemporary(256, 128);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        // The second release must change nothing. If it put the texture into the pool twice, the
        // two requests below would both get it.
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(256, 128));
        Assert.NotSame(a, RenderTexture.GetTemporary(256, 128));

        RenderTexture.ReleaseTemporary(b);
        // While b is free, each of these requests differs from it in one respect: depth, format,
        // or width and height swapped. None may take it, so it is still free for the exact match
        // at the end, which also shows that the short overload means depth 0 and the Default
        // format.
        Assert.NotSame(b, RenderTexture.GetTemporary(256, 128, 24));
        Assert.NotSame(b, RenderTexture.GetTemporary(256, 128, 0, RenderTextureFormat.DefaultHDR));
        Assert.NotSame(b, RenderTexture.GetTemporary(128, 256));
        Assert.Same(b, RenderTexture.GetTemporary(256, 128, 0, RenderTextureFormat.Default));
    }

    [Fact]
    public void Free_temporaries_are_released_after_a_while_and_own_textures_never_enter_the_pool()
    {
        using var test = TestHost.Create();
        var device = new FakeDevice(hdr: true);
        test.Host.RenderTextures.Device = device;
        var kept = new RenderTexture(64, 64);
        // A texture made with the constructor is not the pool's to hand out, so releasing it as a
        // temporary must not make it available to the next request of its size.
        RenderTexture.ReleaseTemporary(kept);
        Assert.NotSame(kept, RenderTexture.GetTemporary(64, 64));

        var temporary = RenderTexture.GetTemporary(32, 32);
        // FakeDevice never marks a texture as created, so the flag is set by hand; otherwise the
        // later check that it was cleared would prove nothing.
        temporary.IsCreated = true;
        RenderTexture.ReleaseTemporary(temporary);
        test.StepFrames(2);
        // Only the 32x32 texture is counted: the 64x64 temporary is still in use and the
        // constructed one never entered the pool. Two frames are too few to drop it, 30 more are
        // enough.
        Assert.Equal(1, test.Host.RenderTextures.FreeCount);
        test.StepFrames(30);
        Assert.Equal(0, test.Host.RenderTextures.FreeCount);
        Assert.Contains("release 32", device.Calls);
        Assert.False(temporary.IsCreated);
        Assert.NotSame(temporary, RenderTexture.GetTemporary(32, 32));
    }

    [Theory]
    [InlineData(true, RenderTextureFormat.DefaultHDR, 0)]
    [InlineData(false, RenderTextureFormat.Default, 1)]
    public void Hdr_falls_back_to_eight_bits_with_one_warning_where_it_cannot_be_drawn(bool supported, RenderTextureFormat actual, int warnings)
    {
        using var test = TestHost.Create();
        using var log = new LogCapture();
        test.Host.RenderTextures.Device = new FakeDevice(supported);
        var first = RenderTexture.GetTemporary(16, 16, 0, RenderTextureFormat.DefaultHDR);
        var second = new RenderTexture(8, 8, 0, RenderTextureFormat.DefaultHDR);
        // Format keeps what was asked for, while ActualFormat tells what the device can draw.
        Assert.Equal(RenderTextureFormat.DefaultHDR, first.Format);
        Assert.Equal(actual, first.ActualFormat);
        Assert.Equal(actual, second.ActualFormat);
        // Two textures fall back when HDR is unsupported, yet the expected count is 1, so the
        // warning is not repeated per texture.
        Assert.Equal(warnings, log.Messages(LogType.Warning).Count);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-4, -4)]
    public void A_non_positive_size_throws(int width, int height)
    {
        using var test = TestHost.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTexture.GetTemporary(width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height));
    }

    [Fact]
    public void Full_screen_draws_run_one_pass_or_all_in_order_and_set_the_main_texture()
    {
        using var test = TestHost.Create();
        var device = new FakeDevice(true);
        test.Host.RenderTextures.Device = device;
        var source = RenderTexture.GetTemporary(64, 64);
        var destination = RenderTexture.GetTemporary(32, 32);
        var bloom = new Material("Bloom") { Shader = Shader.Bloom };

        FullScreen.Draw(source, destination, bloom, 2);
        // Without a pass number every pass of the shader runs, here 0 to 10. With the single pass
        // before and the copy after, that makes 1 + 11 + 1 = 13 recorded draws.
        FullScreen.Draw(source, null, bloom);
        FullScreen.Copy(source, destination);

        Assert.Same(source, bloom.GetTexture("_MainTex"));
        Assert.Equal(
            ["draw PostProcess/Bloom 2 -> 32", "draw PostProcess/Bloom 0 -> camera", "draw PostProcess/Bloom 1 -> camera", "draw PostProcess/Bloom 2 -> camera", "draw PostProcess/Bloom 3 -> camera", "draw PostProcess/Bloom 4 -> camera",
                "draw PostProcess/Bloom 5 -> camera", "draw PostProcess/Bloom 6 -> camera", "draw PostProcess/Bloom 7 -> camera",
                "draw PostProcess/Bloom 8 -> camera", "draw PostProcess/Bloom 9 -> camera", "draw PostProcess/Bloom 10 -> camera", "draw PostProcess/Copy 0 -> 32"],
            device.Calls);
    }

    [Fact]
    public void A_missing_or_destroyed_source_or_a_bad_pass_is_an_error_and_draws_nothing()
    {
        using var test = TestHost.Create();
        using var log = new LogCapture();
        var device = new FakeDevice(true);
        test.Host.RenderTextures.Device = device;
        var gone = new RenderTexture(8, 8);
        // The C# reference stays non-null after this, so the draws below have to detect a
        // destroyed texture and not just a null one.
        Object.Destroy(gone);
        var grading = new Material("Grading") { Shader = Shader.ColorGrading };

        FullScreen.Draw(null, null, grading, 0);
        FullScreen.Draw(gone, null, grading, 0);
        // The source is alive here, so the pass number 1 alone must cause the error.
        FullScreen.Draw(new RenderTexture(8, 8), null, grading, 1);
        FullScreen.Copy(gone, new RenderTexture(8, 8));

        Assert.Empty(device.Calls);
        Assert.Equal(4, log.Messages(LogType.Error).Count);
        Assert.False(gone.IsAlive);
    }
}
