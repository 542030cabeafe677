/*
 * Checks what STCore answers about the device: advertising id, country, identifier, platform,
 * resolution and performance rate, plus which addresses it opens. Each test creates a host first,
 * then sets an input such as the static AdvertisingIdQuery hook, a locale or a preference, and
 * reads the answer back through STCore. The advertising id tests count calls to the hook, because
 * an answer is kept after the first successful or failed query.
 */
using Engine;

namespace Game.Tests.Script.Api;

using Menus;

public sealed class STCoreDeviceTests
{
    [Fact]
    public void TheAdvertisingIdIsAskedOnceAndAFailureReadsAsNone()
    {
        using var host = new MenuHost();
        int asked = 0;
        STCore.AdvertisingIdQuery = () => { asked++; throw new InvalidOperationException("no play services"); };

        // The query's exception is caught inside GetAdid and turned into "None", which is kept
        // like a real answer, so the second call leaves asked at 1.
        Assert.Equal("None", STCore.GetAdid());
        Assert.Equal("None", STCore.GetAdid());
        Assert.Equal(1, asked);
    }

    [Theory]
    [InlineData("", "None")]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", "38400000-8cf0-11bd-b23e-10b96e40000d")]
    public void AnAnsweredAdvertisingIdIsKeptAndAnEmptyOneReadsAsNone(string answer, string expected)
    {
        using var host = new MenuHost();
        int asked = 0;
        STCore.AdvertisingIdQuery = () => { asked++; return answer; };

        Assert.Equal(expected, STCore.GetAdid());
        Assert.Equal(expected, STCore.GetAdid());
        Assert.Equal(1, asked);
    }

    [Fact]
    public void NoAnswerAtAllIsAskedAgainNextTime()
    {
        using var host = new MenuHost();
        int asked = 0;
        // A null answer is not kept: the first call makes asked 1 and gives an empty string, the
        // second makes it 2 and keeps "id-2", and the third reads the kept value without a query.
        STCore.AdvertisingIdQuery = () => ++asked < 2 ? null : "id-2";

        Assert.Equal("", STCore.GetAdid());
        Assert.Equal("id-2", STCore.GetAdid());
        Assert.Equal("id-2", STCore.GetAdid());
        Assert.Equal(2, asked);
    }

    [Fact]
    public void TheDesktopHasNoAdvertisingIdService()
    {
        using var host = new MenuHost();

        Assert.Equal("None", STCore.GetAdid());
    }

    [Theory]
    [InlineData("en-US", "US")]
    [InlineData("pt-BR", "BR")]
    [InlineData("fr", "")]
    [InlineData("", "")]
    public void TheCountryIsTheRegionOfTheDeviceLocale(string systemLanguage, string expected)
    {
        // The region is what follows the language in the tag, so "pt-BR" gives "BR" while "fr" has
        // none and gives an empty string.
        using var host = new CountryHost(systemLanguage);

        Assert.Equal(expected, STCore.GetCountry());
    }

    sealed class CountryHost : IDisposable
    {
        readonly Core.CoreHost _host;

        public CountryHost(string systemLanguage) => _host = new Core.CoreHost(o => o with { SystemLanguage = systemLanguage });

        public void Dispose() => _host.Dispose();
    }

    [Fact]
    public void OnlyWebAddressesAreOpenedAndAnEmptyOneIsAnError()
    {
        using var host = new MenuHost();

        STCore.OpenInAppWeb("");
        STCore.OpenInAppWeb(null);
        STCore.OpenInAppWeb("file:///etc/passwd");
        STCore.OpenInAppWeb("/relative/page");
        STCore.OpenInAppWeb("https://example.com/news");

        Assert.Equal(["https://example.com/news"], host.Backend.Window.OpenedUrls);
        Assert.Equal("OpenInAppWeb url is null!", host.Logs.Messages(LogType.Error)[0]);
        Assert.Equal("OpenInAppWeb url is null!", host.Logs.Messages(LogType.Error)[1]);
        // Empty and null each log the url error, and the file address and the relative path log
        // one error each, which makes four; only the https address reaches the window.
        Assert.Equal(4, host.Logs.Messages(LogType.Error).Count);
    }

    [Fact]
    public void DeviceAnswersForTheDesktop()
    {
        using var host = new MenuHost();
        Prefs.SetString(Platform.Sdk.DeviceIdentity.PrefsKey, "ABCDEF0123");

        // The stored identifier is handed out in lower case.
        Assert.Equal("abcdef0123", STCore.GetDeviceUniqueIdentifier());
        Assert.Equal("android", STCore.GetPlatform());
        Assert.Equal(Screen.CurrentResolution.Width, STCore.GetCurrentResolutionWidth());
        Assert.Equal(Screen.CurrentResolution.Height, STCore.GetCurrentResolutionHeight());
        STCore.SetPerformanceRate(0);
        Assert.Equal(0, STCore.GetPerformanceRate());
        // The default of -1 shows that the rate 0 was really written and is not just a missing
        // preference.
        Assert.Equal(0, Prefs.GetInt(App.PerformanceRateKey, -1));
    }
}
