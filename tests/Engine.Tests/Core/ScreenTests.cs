/*
 * Checks that the static Screen class reflects the current host's size, and what it reports when
 * the backend offers little or no host exists. A fresh 1280 by 720 host is made for each test and
 * disposed after it. Sizes change through the host or through SetResolution, and the safe area
 * follows them.
 */
namespace Engine.Tests.Core;

[Collection("Engine")]
public sealed class ScreenTests : IDisposable
{
    readonly TestHost _host = TestHost.Create(o => o with { ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_size_comes_from_the_host()
    {
        Assert.Equal(1280, Screen.Width);
        Assert.Equal(720, Screen.Height);

        _host.Host.SetScreenSize(800, 600);

        Assert.Equal(800, Screen.Width);
        Assert.Equal(600, Screen.Height);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetResolution_sets_the_window_size_on_the_headless_host(bool fullScreen)
    {
        Screen.SetResolution(1600, 720, fullScreen);

        Assert.Equal(1600, Screen.Width);
        Assert.Equal(720, Screen.Height);
        Assert.Equal(new Rect(0, 0, 1600, 720), Screen.SafeArea);
    }

    /// <summary>
    /// One bad side is enough to refuse the whole request: the old size stays and one error is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, -1)]
    public void A_size_that_is_not_positive_is_refused(int width, int height)
    {
        using var log = new LogCapture();

        Screen.SetResolution(width, height, true);

        Assert.Equal(1280, Screen.Width);
        Assert.Equal(720, Screen.Height);
        Assert.Equal(LogType.Error, Assert.Single(log.Entries).Type);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen()
    {
        Assert.Equal(new Rect(0, 0, 1280, 720), Screen.SafeArea);
    }

    [Fact]
    public void The_display_resolution_is_a_fact_of_the_backend()
    {
        Assert.Equal(new Resolution(1280, 720), Screen.CurrentResolution);

        // Until Display is set, the resolution equals the window size. Afterwards it stays at the
        // display's value even when the window changes.
        _host.Backend.Window.Display = new Resolution(2560, 1440);
        Screen.SetResolution(1920, 1080, true);

        Assert.Equal(new Resolution(2560, 1440), Screen.CurrentResolution);
    }

    [Fact]
    public void A_backend_without_window_services_gets_a_stand_in()
    {
        // The first host must go before another is created. The class's Dispose then runs on it
        // again, so a second call has to be harmless.
        _host.Dispose();
        using var host = new EngineHost(new EngineHostOptions { PersistentDataPath = _host.DataPath, Clock = new ManualClock(), Backend = new BareBackend(), ScreenWidth = 640, ScreenHeight = 480 });

        Screen.SetResolution(320, 240, false);
        Application.SystemCopyBuffer = "kept";

        Assert.Equal(320, Screen.Width);
        Assert.Equal(new Resolution(320, 240), Screen.CurrentResolution);
        Assert.Equal("kept", Application.SystemCopyBuffer);
    }

    [Fact]
    public void Without_a_host_everything_is_zero()
    {
        _host.Dispose();

        Assert.Equal(0, Screen.Width);
        Assert.Equal(default, Screen.SafeArea);
        Assert.Equal(default, Screen.CurrentResolution);
        // There is no assert because the check is that the call does not throw.
        Screen.SetResolution(10, 10, false);
    }

    sealed class BareBackend : Engine.Backends.IEngineBackend
    {
        public void Attach(EngineHost host)
        {
        }

        public void PollInput(InputState input)
        {
        }

        public void Draw()
        {
        }

        public void Detach()
        {
        }
    }
}
