/*
 * Checks how GameSettings merges a JSON text of defaults with an optional overlay, first from
 * strings through Parse, then from files through Load. Bad or missing input is expected to end in
 * one logged error and usable settings rather than an exception, so LogCapture counts the errors.
 * The last test swaps the process-wide settings and has to put them back.
 */
using Engine;

namespace Game.Tests.Core;

public sealed class GameSettingsTests
{
    const string Defaults = """{ "AdAppId": "ad-default", "AnalyticsAppId": "an-default", "ContentServerUrl": "https://cdn.example/" }""";

    [Fact]
    public void TheOverlayReplacesTheDefaultsKeyByKey()
    {
        var settings = GameSettings.Parse(Defaults, """{ "ContentServerUrl": "file:///srv/update/", "BundleCipherKey": "k1" }""");

        Assert.Equal("ad-default", settings.AdAppId);
        Assert.Equal("an-default", settings.AnalyticsAppId);
        Assert.Equal("file:///srv/update/", settings.ContentServerUrl);
        Assert.Equal("k1", settings.BundleCipherKey);
        // A key found in neither text can still be read through its property without throwing;
        // TryGet is the way to tell that it is missing.
        Assert.Equal("", settings.ManifestPublicKey);
        Assert.False(settings.TryGet("ManifestPublicKey", out _));
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, JSON that is not an object, and an
    /// object whose value is not a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "AdAppId": 5 }""")]
    public void ABadOverlayIsLoggedAndLeavesTheDefaults(string overlay)
    {
        using var log = new LogCapture();

        var settings = GameSettings.Parse(Defaults, overlay);

        Assert.Equal("ad-default", settings.AdAppId);
        Assert.Single(log.Messages(LogType.Error));
    }

    [Fact]
    public void AFolderIsReadWithItsOptionalOverlay()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-core-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var log = new LogCapture();
            File.WriteAllText(Path.Combine(folder, GameSettings.DefaultsFileName), Defaults);
            // A missing overlay is normal; the zero error count below covers this load as well.
            Assert.Equal("https://cdn.example/", GameSettings.Load(folder).ContentServerUrl);

            File.WriteAllText(Path.Combine(folder, GameSettings.OverlayFileName), """{ "ContentServerUrl": "file:///x/" }""");
            Assert.Equal("file:///x/", GameSettings.Load(folder).ContentServerUrl);
            Assert.Equal(0, log.Count(LogType.Error));

            // Missing defaults are an error, yet the overlay is still applied. Each Load reads the
            // files again, so the deletion takes effect at once.
            File.Delete(Path.Combine(folder, GameSettings.DefaultsFileName));
            Assert.Equal("file:///x/", GameSettings.Load(folder).ContentServerUrl);
            Assert.Single(log.Messages(LogType.Error));
        }
        finally
        {
            CoreHost.DeleteFolder(folder);
        }
    }

    [Fact]
    public void TheShippedDefaultsHoldEveryDefaultKey()
    {
        using var log = new LogCapture();
        // Reads from the test's output folder, so the build must copy the settings there. Only the
        // presence of the keys is checked, not their values.
        var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, GameSettings.FolderName));

        foreach (var key in new[] { "AnalyticsAppId", "AdAppId", "AnalyticsReceiverUrl", "SignInWebClientId", "ContentServerUrl" })
        {
            Assert.True(settings.TryGet(key, out _), key);
        }
        Assert.Equal(0, log.Count(LogType.Error));
    }

    [Fact]
    public void TestsCanOverrideTheProcessSettingsInMemory()
    {
        try
        {
            GameSettings.UseForTests(GameSettings.Parse(Defaults).With("AdAppId", "ad-test"));

            Assert.Equal("ad-test", GameSettings.Current.AdAppId);
            Assert.Equal("an-default", GameSettings.Current.AnalyticsAppId);
        }
        finally
        {
            // Drops the override even when an assertion fails; otherwise later tests would read
            // ad-test.
            GameSettings.UseForTests(null);
        }
    }
}
