using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench;

/// <summary>The script host's hot paths: a game event with three values into a Lua handler, and a MessagePack
/// pack of a 50-field table through the native module.</summary>
[MemoryDiagnoser]
public class LuaBench
{
    private const string App = """
        kills = 0
        function OnFireLuaGameEvent(name, a, b, c)
          if name == 'KillEnemyCounter' then kills = kills + a end
        end
        local pack = require('cmsgpack').pack
        local record = {}
        for i = 1, 25 do record['field' .. i] = i * 1000 end
        for i = 26, 50 do record['name' .. i] = 'value ' .. i end
        return {
          PackRecord = function() return pack(record) end,
        }
        """;

    // Boxed once: the benchmark measures the host, not the caller's boxing.
    private readonly object?[] _args = [7, 2.5f, "hero"];
    private LuaScriptFunction? _packRecord;
    // The script host lives on a scene object, so it needs an engine host.
    private EngineHost? _host;
    private string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        LuaMgr.ResetForTests();
        LuaMgr.ScriptBytesSource = location => location == "LuaScripts/Core/LuaApp" ? Encoding.UTF8.GetBytes(App) : null;
        LuaMgr.Create();
        LuaMgr.Instance!.StartUpLua();
        var app = LuaMgr.Instance.LoadLua("Core/LuaApp")!;
        _packRecord = LuaScriptFunction.From(LuaMgr.Instance.Env!, (NLua.LuaFunction)app["PackRecord"]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _packRecord?.Dispose();
        LuaMgr.ResetForTests();
        _host?.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void OnFireGameEventThreeValues() => LuaMgr.Instance!.OnFireGameEvent("KillEnemyCounter", _args);

    [Benchmark]
    public void PackFiftyFieldTable() => _packRecord!.Call();
}
