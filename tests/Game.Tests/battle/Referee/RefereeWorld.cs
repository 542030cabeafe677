namespace Game.Tests.Battle.Referee;

/// <summary>
/// A referee and the battle's timer manager in a live game tree on a manual clock, a script host whose game-event
/// handler writes every event down (after the global hook, when a test sets one), and a config store over the sample tables with overrides.
/// </summary>
internal sealed class RefereeWorld : IDisposable
{
    const string RecordingApp = """
        events = {}
        function OnFireLuaGameEvent(name, ...)
          if hook ~= nil then hook(name, ...) end
          local parts = { name }
          for i = 1, select('#', ...) do
            local v = (select(i, ...))
            if type(v) == 'table' then
              local items = {}
              for k = 1, #v do
                local e = v[k]
                items[k] = type(e) == 'table' and (tostring(e.SkillID) .. ':' .. tostring(e.Level)) or tostring(e)
              end
              v = '[' .. table.concat(items, ' ') .. ']'
            end
            parts[#parts + 1] = tostring(v)
          end
          events[#events + 1] = table.concat(parts, ',')
        end
        return {}
        """;

    public readonly Data.ConfigTestEnv Config;
    public readonly Script.LuaHostFixture Lua;
    public readonly BattleLogic Logic;
    public readonly TimeTaskMgr Timers;

    public RefereeWorld(Action<Data.ConfigTestEnv>? tables = null)
    {
        Config = new Data.ConfigTestEnv();
        tables?.Invoke(Config);
        Config.Load();
        Lua = new Script.LuaHostFixture(ScriptApiTypes.Register);
        Lua.AddModule("Core/LuaApp", RecordingApp);
        Lua.Host.StartUpLua();
        GameLoop.ResetForTests();
        Assert.True(GameLoop.Create());
        Timers = new TimeTaskMgr();
        GameLoop.GetGameTree()!.AddChild(Timers);
        Logic = new BattleLogic();
        GameLoop.GetGameTree()!.AddChild(Logic);
        Lua.Frame(0f);
    }

    /// <summary>Every game event so far, "name,arg,arg".</summary>
    public List<string> Events()
    {
        var text = Lua.Value("table.concat(events, '\\n')") as string ?? string.Empty;
        return text.Length == 0 ? new List<string>() : text.Split('\n').ToList();
    }

    public List<string> Events(string name) => Events().Where(e => e == name || e.StartsWith(name + ",", StringComparison.Ordinal)).ToList();

    /// <summary>A running stage: begun, every tower ready, the wave list loaded.</summary>
    public void Running()
    {
        Logic.isBattling = true;
        Logic.IsBegin = true;
        Logic.loadEnemyOrder = true;
    }

    /// <summary>Runs frames of one logic step each for the given time, so logic time keeps pace with the frames.</summary>
    public void Wait(int milliseconds)
    {
        int frames = (int)MathF.Ceiling(milliseconds / (GameLoop.LogicDeltaTime * 1000f) - 1e-3f);
        for (int i = 0; i < frames; i++) Lua.Frame(GameLoop.LogicDeltaTime);
    }

    public void Dispose()
    {
        GameLoop.ResetForTests();
        TimeTaskMgr.SetForTests(null);
        BattleLogic.SetForTests(null);
        Lua.Dispose();
        Config.Dispose();
    }
}
