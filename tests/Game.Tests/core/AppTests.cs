/*
 * Covers how App settles the performance rate, changes screen size and target frame rate, and
 * reads the base version. Each test creates a CoreHost before touching App.Instance, because the
 * host's constructor resets the App singleton and starts the headless engine whose preferences,
 * screen and time are checked afterwards. Disposing the host resets that shared state again, so
 * only one host may be alive at a time.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class AppTests
{
    /// <summary>
    /// Without a dataPath the host makes a temporary folder and deletes it on Dispose; a caller
    /// that passes one must delete it itself.
    /// </summary>
    static CoreHost HostWith(int memoryMB = 0, int width = 1920, int height = 1080, string? dataPath = null) =>
        new(o => o with { Device = DeviceFacts.Unknown with { SystemMemoryMB = memoryMB }, ScreenWidth = width, ScreenHeight = height }, dataPath);

    /// <summary>
    /// The boundary lies between 4196 and 4197 MB: up to 4196 gives rate 0, anything above gives 1.
    /// A reported memory of 0 also ends at the low rate.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4096, 0)]
    [InlineData(4196, 0)]
    [InlineData(4197, 1)]
    [InlineData(16384, 1)]
    public void AnUnsetRateIsDecidedFromTheDeviceMemoryAndSaved(int memoryMB, int expected)
    {
        using var host = HostWith(memoryMB);

        Assert.Equal(expected, App.Instance.GetPerformanceRate());
        // The fallback of -1 tells a saved 0 apart from nothing having been saved.
        Assert.Equal(expected, Prefs.GetInt("PerformanceRate", -1));
    }

    [Fact]
    public void TheSettledRateIsKeptOnLaterLaunches()
    {
        string folder;
        using (var first = HostWith(8192))
        {
            folder = first.DataPath;
            Assert.Equal(1, App.Instance.GetPerformanceRate());
            // Gives up the folder and closes the host, so the Dispose at the end of the using
            // block finds nothing left to do and the folder survives.
            first.DisposeKeepingData();
        }
        try
        {
            // 1024 MB alone would decide on 0, so reading 1 proves the saved rate won over the
            // device.
            using var second = HostWith(1024, dataPath: folder);
            Assert.Equal(1, App.Instance.GetPerformanceRate());
        }
        finally
        {
            CoreHost.DeleteFolder(folder);
        }
    }

    [Fact]
    public void ASetRateIsKeptAndSavedWithoutTouchingTheScreen()
    {
        using var host = HostWith(8192, 2400, 1080);
        var app = App.Instance;
        Assert.Equal(1, app.GetPerformanceRate());

        // SetPerformanceRate only stores the rate; SwitchPerformanceRate, tested further down,
        // also changes the screen.
        app.SetPerformanceRate(0);

        Assert.Equal(0, app.GetPerformanceRate());
        Assert.Equal(0, Prefs.GetInt("PerformanceRate", -1));
        Assert.Equal((2400, 1080), (host.Host.ScreenWidth, host.Host.ScreenHeight));
    }

    /// <summary>
    /// The long side shrinks by the same factor as the short one: 2400 × 1080 is scaled by 720 /
    /// 1080 to 1600 × 720. A short side of 600 is already under the cap, so that size is kept.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1600, 720)]
    [InlineData(1080, 2400, 720, 1600)]
    [InlineData(1280, 600, 1280, 600)]
    [InlineData(600, 1280, 600, 1280)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1000, 1000, 720, 720)]
    public void TheLowResolutionCapsTheShortSideAt720(int width, int height, int expectedWidth, int expectedHeight)
    {
        using var host = HostWith(width: width, height: height);

        App.Instance.SwitchToLowResolution();

        Assert.Equal((expectedWidth, expectedHeight), (host.Host.ScreenWidth, host.Host.ScreenHeight));
    }

    [Fact]
    public void SwitchingBackToTheFullRateRestoresTheStartUpSize()
    {
        using var host = HostWith(width: 2400, height: 1080);
        var app = App.Instance;
        // Must come before the switch to rate 0, since it stores the size that rate 1 later
        // returns to.
        app.RecordScreenResolution();

        app.SwitchPerformanceRate(0);
        Assert.Equal((1600, 720), (host.Host.ScreenWidth, host.Host.ScreenHeight));
        Assert.Equal(30, Time.TargetFrameRate);

        app.SwitchPerformanceRate(1);
        Assert.Equal((2400, 1080), (host.Host.ScreenWidth, host.Host.ScreenHeight));
        Assert.Equal(120, Time.TargetFrameRate);
        Assert.Equal((2400, 1080), app.GetOrginalResolution());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 60)]
    [InlineData(RuntimePlatform.IPhonePlayer, 60)]
    [InlineData(RuntimePlatform.WindowsEditor, 120)]
    [InlineData(RuntimePlatform.WindowsPlayer, 120)]
    [InlineData(RuntimePlatform.LinuxPlayer, 45)]
    [InlineData(RuntimePlatform.WebGLPlayer, 45)]
    public void TheFullRateTargetsThePlatformsFrameRate(RuntimePlatform platform, int expected)
    {
        using var host = new CoreHost(o => o with { Platform = platform });
        // No platform's own target is 45, so the rows that expect 45 show that the switch left the
        // frame rate untouched.
        Time.TargetFrameRate = 45;

        App.Instance.SwitchPerformanceRate(1);

        Assert.Equal(expected, Time.TargetFrameRate);
    }

    [Fact]
    public void TheBaseVersionIsReadFromTheBuiltInResourcesOnEveryCall()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-core-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new CoreHost(o => o with { BuiltInResourcesPath = folder });
            using var log = new LogCapture();
            // The trailing line break must not appear in the returned version.
            File.WriteAllText(Path.Combine(folder, "BaseVersion.txt"), "1.2.3\n");
            Assert.Equal("1.2.3", App.GetBaseVersion());

            File.WriteAllText(Path.Combine(folder, "BaseVersion.txt"), "1.2.4");
            Assert.Equal("1.2.4", App.GetBaseVersion());
            Assert.Equal(0, log.Count(LogType.Error));

            // A missing file gives an empty string and one logged error instead of an exception.
            File.Delete(Path.Combine(folder, "BaseVersion.txt"));
            Assert.Equal("", App.GetBaseVersion());
            Assert.Single(log.Messages(LogType.Error));
        }
        finally
        {
            CoreHost.DeleteFolder(folder);
        }
    }

    [Fact]
    public void WithoutARecordedSizeRevertingLeavesTheScreenAlone()
    {
        using var host = HostWith(width: 1280, height: 600);
        using var log = new LogCapture();

        App.Instance.RevertResolution();

        // (0, 0) stands for no recorded size, and reverting must not apply it to the screen.
        Assert.Equal((0, 0), App.Instance.GetOrginalResolution());
        Assert.Equal((1280, 600), (host.Host.ScreenWidth, host.Host.ScreenHeight));
        Assert.Equal(0, log.Count(LogType.Error));
    }
}
