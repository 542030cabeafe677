/*
 * Runs STCore's services against a started menu host, mostly from Lua, and checks their effects on
 * logs, assets, saved data, language, pausing, scene changes and quitting. Started builds the
 * host, and a test then either runs a script and reads its globals back with host.Value, or calls
 * STCore directly. Content a test needs is written before the host starts. Singletons such as
 * GameLoop and SceneCtlMgr are created only by the tests that need them, since their absence is
 * itself a case.
 */
using Engine;

namespace Game.Tests.Script.Api;

using Menus;

public sealed class STCoreServiceTests
{
    /// <summary>
    /// The content action runs before Start, so the files it writes are already there when the host
    /// comes up. The caller owns the returned host and must dispose it.
    /// </summary>
    static MenuHost Started(Action<MenuHost>? content = null)
    {
        var host = new MenuHost();
        content?.Invoke(host);
        host.Start();
        return host;
    }

    [Fact]
    public void ScriptsLogAtTheThreeLevels()
    {
        using var host = Started();

        host.Run("STCore.Log('info line') STCore.LogWarning('warning line') STCore.LogError('error line')");

        // Only this level is checked with Contains, which allows other info lines in the log;
        // warnings and errors must hold exactly the one scripted line.
        Assert.Contains("info line", host.Logs.Messages(LogType.Log));
        Assert.Equal(["warning line"], host.Logs.Messages(LogType.Warning));
        Assert.Equal(["error line"], host.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void AssetsLoadForScriptsAndArriveOnALaterFrame()
    {
        using var host = Started(h =>
        {
            h.Write("Texts/Hello.txt", "hello there");
            h.Write("UI/Badge.json", "{ \"objects\": [ { \"name\": \"Badge\" } ] }");
        });

        host.Run("""
            STCore.LoadAssetAsync('Texts/Hello', function(asset) loaded = asset.Text end)
            STCore.InstantiateAsync('UI/Badge', function(go) made = go.Name end)
            sync = STCore.LoadAssetSync('Texts/Hello').Text
            """);

        Assert.Equal("hello there", host.Value("sync"));
        // The synchronous load has its text as soon as the script returns, but the instantiate
        // callback has not run yet. Both callbacks need frames, which RunUntil supplies.
        Assert.Null(host.Value("made"));
        host.RunUntil(() => host.Value("made") is not null && host.Value("loaded") is not null);
        Assert.Equal("hello there", host.Value("loaded"));
        Assert.Equal("Badge", host.Value("made"));
        Assert.NotNull(SceneObject.Find("Badge"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptySynchronousLocationIsAnErrorAndGivesNothing(string? location)
    {
        using var host = Started();

        Assert.Null(STCore.LoadAssetSync(location));

        Assert.Equal(["LoadAssetSync path is empty!"], host.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void LocalDataIsKeptPerUserAndBinaryOnlyAnswersBytes()
    {
        using var host = Started();

        // The last number of a save or delete, and the middle one of a load, is the user. 'gold'
        // is 120 for user 0 and 7 for user 42, so neither write replaces the other.
        host.Run("""
            STCore.SaveLocalData('gold', 120, 0)
            STCore.SaveLocalData('gold', 7, 42)
            STCore.SaveLocalData('name', 'Ayla', 42)
            STCore.SaveLocalDataBinary('blob', 'AB', 42)
            shared = STCore.LoadLocalData('gold', 0, -1)
            own = STCore.LoadLocalData('gold', 42, -1)
            name = STCore.LoadLocalData('name', 42, '')
            missing = STCore.LoadLocalData('none', 42, 'default')
            notBytes = STCore.LoadLocalDataBinary('name', 42)
            bytes = STCore.LoadLocalDataBinary('blob', 42)
            STCore.DeleteKey('gold', 42)
            deleted = STCore.LoadLocalData('gold', 42, -1)
            """);

        Assert.Equal(120L, host.Value("shared"));
        Assert.Equal(7L, host.Value("own"));
        Assert.Equal("Ayla", host.Value("name"));
        Assert.Equal("default", host.Value("missing"));
        // 'name' was saved as text, so the binary load gives nil and does not convert it to bytes.
        Assert.Null(host.Value("notBytes"));
        Assert.Equal("AB"u8.ToArray(), host.Value("bytes"));
        // With user 42's entry deleted, the load gives the caller's default of -1; it does not
        // fall back to the 120 held for user 0.
        Assert.Equal(-1L, host.Value("deleted"));
    }

    [Fact]
    public void TextsComeFromTheLocalizationTablesInTheCurrentLanguage()
    {
        using var host = Started(h => h.CopyRepoContent("Configs"));
        // The tables must be loaded before any text is looked up; they come from the Configs
        // content copied in before the start.
        CfgReader.LoadConfigsSync();
        host.Run("STCore.SetLanguage(LanguageType.English)");

        Assert.Equal("The boss is coming!", host.Value("STCore.GetLocalizationText(LanguageModule.Global, 'Stage_Boss_Text')"));
        // A key missing from the table comes back as the module name in brackets followed by the
        // key, so the gap shows on screen and nothing is thrown.
        Assert.Equal("[Skill]No_Such_Key", host.Value("STCore.GetLocalizationText(LanguageModule.Skill, 'No_Such_Key')"));
        Assert.Equal("English", host.Value("STCore.GetLanguageTypeString()"));
        Assert.Equal(2L, host.Value("STCore.GetLanguage()"));

        host.Run("STCore.SetLanguage(LanguageType.Chinese)");
        Assert.Equal("首领来袭！", host.Value("STCore.GetLocalizationText(LanguageModule.Global, 'Stage_Boss_Text')"));
        // Setting the language also stores its number: 1 for Chinese, where English answered 2
        // above. The default of -1 would show a missing preference.
        Assert.Equal(1, Prefs.GetInt(Language.CurLanguagePref, -1));
    }

    [Fact]
    public void PauseAnswersOnlyWhileAGameDriverExists()
    {
        using var host = Started();

        // With no GameLoop the pause request is dropped without an error, and the state reads as
        // not paused.
        STCore.PauseGame(true);
        Assert.False(STCore.IsGamePause());

        Assert.True(GameLoop.Create());
        STCore.PauseGame(true);
        Assert.True(STCore.IsGamePause());
        STCore.PauseGame(false);
        Assert.False(STCore.IsGamePause());
    }

    [Fact]
    public void EnteringMainFromTheScriptsPausesTheRunningGameFirst()
    {
        using var host = Started(h => h.WriteScene("Main"));
        Assert.True(SceneCtlMgr.Create());
        Assert.True(GameLoop.Create());

        host.Run("STCore.EnterMain()");

        // The loop created above is still the current instance after the scene change and is left
        // paused, so entering Main stops the game without destroying its driver.
        Assert.True(GameLoop.Instance!.IsGamePause());
        Assert.IsType<MainSceneCtl>(SceneCtlMgr.Instance!.GetCurSceneCtl());
    }

    [Fact]
    public void ExitingTellsTheScriptsThenQuits()
    {
        using var host = Started();

        host.Run("STCore.ExitGame()");

        // The scripts get exactly one event, and quitting is only a flag here, so the test process
        // goes on and can check both.
        Assert.Equal(["OnExitGame"], host.Events());
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void TheHttpClientIsMadeOnceOnAPersistentObject()
    {
        using var host = Started();

        var first = STCore.GetHttpClient();
        var second = STCore.GetHttpClient();

        Assert.Same(first, second);
        Assert.Equal("http", first.SceneObject.Name);
        // The object sits in the kept scene, so the client outlasts scene changes, and later calls
        // find the same instance.
        Assert.Same(Scenes.KeptScene, first.SceneObject.Scene);
        Assert.Same(RPC.RpcChannelMgr.Instance, STCore.GetRpcChannelMgr());
    }
}
