using System.Text.Json;
using Engine;

namespace Game.Tests.Script.Services;

/// <summary>
/// A script host on a fresh headless engine host, with the service glue's statics reset before and after and the
/// script-facing service classes registered. Frames step the engine (the managers' updates) and the script host.
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public ServicesFixture()
    {
        ResetServices();
        GameSettings.UseForTests(GameSettings.Parse("{}"));
        Lua = new LuaHostFixture(() =>
        {
            LuaMgr.RegisterScriptType(typeof(STCore));
            LuaMgr.RegisterScriptType(typeof(AnalyticsMgr));
        });
    }

    public LuaHostFixture Lua { get; }

    public LogCapture Logs => Lua.Logs;

    public string DataPath => Lua.Engine.PersistentDataPath;

    public void Frame(float seconds = 1f / 60f) => Lua.Frame(seconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>The JSON records of a stand-in's file under the data folder ("Sdk/" + name); none when it is missing.</summary>
    public List<JsonElement> Records(string fileName)
    {
        string path = Path.Combine(DataPath, "Sdk", fileName);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(line => line.Length > 0).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
    }

    public List<string> InfoLines() => Logs.Messages(LogType.Log).ToList();

    public void Dispose()
    {
        ResetServices();
        GameSettings.UseForTests(null);
        Lua.Dispose();
    }

    private static void ResetServices()
    {
        AnalyticsMgr.ResetForTests();
        AdsMgr.ResetForTests();
        LuaGoogleSignin.ResetForTests();
        GoogleLoginMgr.ResetForTests();
        MobileNotificationsMgr.ResetForTests();
        STCore.ResetMetricsForTests();
        ServiceSdks.ResetForTests();
        ServiceFacts.ResetForTests();
    }
}
