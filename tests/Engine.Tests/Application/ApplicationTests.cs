/*
 * Checks the static Application class, which answers from whichever host is current: platform,
 * data folder, language, culture, device facts, clipboard, web links, quitting and shadow quality.
 * Every test starts with a host made with default options and can replace it through Rebuild to
 * change them. Several tests then look at the host or its headless backend to see what the static
 * call did there. The last test removes the host and checks that reads give neutral values and
 * actions have no effect.
 */
using System.Globalization;

namespace Engine.Tests;

/// <summary>
/// Application is static and the culture tests change process-wide settings, so these tests must
/// not run beside others that use a host; sharing the collection name prevents that.
/// </summary>
[Collection("Engine")]
public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so this initializer gives each one
    /// its own host, and Dispose removes it afterwards.
    /// </summary>
    TestHost _host = TestHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Swaps the host for one with changed options. The old one is disposed first so that two hosts
    /// do not stand at once, and the field is replaced so that Dispose later ends the new one.
    /// </summary>
    void Rebuild(Func<EngineHostOptions, EngineHostOptions> configure)
    {
        _host.Dispose();
        _host = TestHost.Create(configure);
    }

    [Fact]
    public void The_desktop_build_is_the_windows_player_with_the_host_data_folder()
    {
        Assert.Equal(RuntimePlatform.WindowsPlayer, Application.Platform);
        Assert.False(Application.IsMobilePlatform);
        Assert.Equal(_host.DataPath, Application.PersistentDataPath);

        Rebuild(o => o with { Platform = RuntimePlatform.Android });
        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.True(Application.IsMobilePlatform);
    }

    [Fact]
    public void Quit_runs_OnApplicationQuit_once_and_marks_the_host()
    {
        // The journal is static and may still hold entries from earlier tests.
        Journal.Clear();
        new SceneObject("P").AddComponent<Probe>();

        Application.Quit();
        // The second call must not send the message again; the journal is expected to hold exactly
        // one entry.
        Application.Quit();

        Assert.True(Application.IsQuitting);
        Assert.True(_host.Host.QuitRequested);
        Assert.Single(Journal.Only("P.OnApplicationQuit"));
    }

    /// <summary>
    /// Names arrive in different shapes: with a region, with a script, with an underscore and
    /// encoding suffix, or bare. Chinese is split by script or region, so "zh-TW" and "zh-Hant-HK"
    /// are both traditional, while plain "zh" stays the general value. An empty name or a language
    /// without a match gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("id-ID", SystemLanguage.Indonesian)]
    [InlineData("th_TH.UTF-8", SystemLanguage.Thai)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko", SystemLanguage.Korean)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("tlh", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_culture_name_the_host_captured(string name, SystemLanguage language)
    {
        Rebuild(o => o with { SystemLanguage = name });

        Assert.Equal(name, Application.SystemLanguageName);
        Assert.Equal(language, Application.SystemLanguage);
    }

    [Fact]
    public void The_host_captures_the_system_language_before_any_culture_is_set()
    {
        // The options take the language as a default value. Options made after the culture changes
        // must give the same name, or the game would report the culture it set itself as the
        // player's language.
        string captured = new EngineHostOptions { PersistentDataPath = "x" }.SystemLanguage;
        var before = CultureInfo.DefaultThreadCurrentCulture;
        var current = CultureInfo.CurrentCulture;
        try
        {
            Assert.True(Application.SetDefaultCulture("fr-FR"));
            Assert.Equal(captured, new EngineHostOptions { PersistentDataPath = "x" }.SystemLanguage);
        }
        finally
        {
            // The default culture applies to the whole process, so without this step later tests
            // would format numbers and dates the French way. It runs even when an assertion fails.
            CultureInfo.DefaultThreadCurrentCulture = before;
            CultureInfo.CurrentCulture = current;
        }
    }

    [Fact]
    public void SetDefaultCulture_sets_the_culture_of_new_threads_and_of_this_one()
    {
        var before = CultureInfo.DefaultThreadCurrentCulture;
        var current = CultureInfo.CurrentCulture;
        try
        {
            Assert.True(Application.SetDefaultCulture("de-DE"));
            string onThread = string.Empty;
            // A new thread takes up the default culture when it starts. Join makes sure the name
            // has been written before it is compared.
            var thread = new Thread(() => onThread = CultureInfo.CurrentCulture.Name);
            thread.Start();
            thread.Join();

            Assert.Equal("de-DE", onThread);
            Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
            // German writes a decimal comma, which shows that formatting changed and not just the
            // name.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
        }
        finally
        {
            CultureInfo.DefaultThreadCurrentCulture = before;
            CultureInfo.CurrentCulture = current;
        }
    }

    [Fact]
    public void An_unknown_culture_is_refused_with_an_error()
    {
        var before = CultureInfo.CurrentCulture;
        using var log = new LogCapture();

        Assert.False(Application.SetDefaultCulture("xx-NOT-A-CULTURE-123"));

        // A refusal must leave the current culture as the very same object.
        Assert.Same(before, CultureInfo.CurrentCulture);
        Assert.Equal("Unknown culture: xx-NOT-A-CULTURE-123", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void Device_facts_come_from_the_host_and_unknown_ones_stay_empty()
    {
        Assert.Equal(DeviceFacts.Unknown, Application.Device);

        // Made-up facts go in through the options and must come back unchanged, whatever machine
        // runs the test.
        var facts = new DeviceFacts("Desk 9", 8, 3200, "Some CPU", 16000, "Some GPU", 4096);
        Rebuild(o => o with { Device = facts });

        Assert.Equal(facts, Application.Device);
    }

    [Fact]
    public void This_machine_reports_what_the_system_tells()
    {
        // This reads the real machine, so the values differ from run to run and mostly limits can
        // be checked. A processor frequency of 0 is accepted; the graphics members are expected to
        // be empty and 0.
        var facts = ThisMachine.ReadDeviceFacts();

        Assert.Equal(Environment.ProcessorCount, facts.ProcessorCount);
        Assert.True(facts.SystemMemoryMB > 0);
        Assert.True(facts.ProcessorFrequencyMHz >= 0);
        Assert.NotNull(facts.Model);
        Assert.Equal(string.Empty, facts.GraphicsDeviceName);
        Assert.Equal(0, facts.GraphicsMemoryMB);
    }

    [Fact]
    public void The_headless_clipboard_keeps_its_text_in_memory()
    {
        Assert.Equal(string.Empty, Application.SystemCopyBuffer);

        Application.SystemCopyBuffer = "copied line";
        Assert.Equal("copied line", Application.SystemCopyBuffer);
        Assert.Equal("copied line", _host.Backend.Window.ClipboardText);

        // Null is accepted and reads back as an empty string, so callers do not have to check for
        // null.
        Application.SystemCopyBuffer = null!;
        Assert.Equal(string.Empty, Application.SystemCopyBuffer);
    }

    /// <summary>
    /// The window receives the normalized address, not the raw text: outer spaces go, scheme and
    /// host become lower case, a space in the path becomes %20, and a bare host gains a slash.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?q=1", "https://example.com/page?q=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/a b ", "https://example.com/a%20b")]
    public void Web_addresses_are_handed_to_the_window(string url, string opened)
    {
        Assert.True(Application.OpenURL(url));

        Assert.Equal([opened], _host.Backend.Window.OpenedUrls);
    }

    /// <summary>
    /// Http and https are accepted; the rows here cover other schemes, addresses without a scheme,
    /// one without a host, and empty or null text. None may reach the window or throw.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com")]
    [InlineData("/relative/path")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_a_warning(string? url)
    {
        using var log = new LogCapture();

        Assert.False(Application.OpenURL(url));

        Assert.Empty(_host.Backend.Window.OpenedUrls);
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, entry.Type);
        // The warning repeats the input as given. For null the text simply ends after the colon,
        // since joining null adds nothing.
        Assert.Equal("OpenURL refused a non-web address: " + url, entry.Message);
    }

    [Fact]
    public void The_desktop_opener_refuses_non_web_addresses()
    {
        using var log = new LogCapture();

        // The opener is called directly, past Application.OpenURL, and must apply the rule itself;
        // its message differs, which tells the two refusals apart in a log.
        Assert.False(SystemWebOpener.Open(new Uri("file:///etc/passwd")));

        Assert.Equal("Refused to open a non-web address: file:///etc/passwd", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void The_haptic_pulse_does_nothing_and_shadows_switch()
    {
        using var log = new LogCapture();

        Application.HapticPulse();
        Assert.Equal(ShadowQuality.All, Application.ShadowQuality);
        Application.ShadowQuality = ShadowQuality.Disable;

        Assert.Equal(ShadowQuality.Disable, Application.ShadowQuality);
        Assert.Empty(log.Entries);
        // The options are unchanged here; a new host alone brings shadow quality back to All, so
        // the setting lives with the host.
        Rebuild(o => o);
        Assert.Equal(ShadowQuality.All, Application.ShadowQuality);
    }

    [Fact]
    public void Without_a_host_reads_are_neutral_and_actions_do_nothing()
    {
        // Dispose of this class runs again after the test, so TestHost has to accept being
        // disposed twice.
        _host.Dispose();

        Assert.Equal(string.Empty, Application.PersistentDataPath);
        Assert.Equal(DeviceFacts.Unknown, Application.Device);
        Assert.Equal(string.Empty, Application.SystemCopyBuffer);
        Assert.False(Application.OpenURL("https://example.com"));
        Application.Quit();
        Application.SystemCopyBuffer = "x";
        // With no host there is nowhere to keep the value, so the assignment is dropped and the
        // read still gives All.
        Application.ShadowQuality = ShadowQuality.HardOnly;
        Assert.Equal(ShadowQuality.All, Application.ShadowQuality);
    }
}
