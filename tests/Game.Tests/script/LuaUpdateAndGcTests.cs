/*
 * Checks how often the host calls the script app's Update and what its GC method does. StartedHost
 * installs a Core/LuaApp module and starts it, then the tests step engine frames and read global
 * counters from Lua. Update is limited to roughly ten runs a second, at most one per frame.
 */
namespace Game.Tests.Script;

public class LuaUpdateAndGcTests
{
    private const string CountingApp = """
        updates = 0
        return { Update = function() updates = updates + 1 end }
        """;

    private static LuaHostFixture StartedHost(string app = CountingApp)
    {
        // The module is added before StartUpLua, which needs it. The caller owns the returned
        // fixture and must dispose it.
        var lua = new LuaHostFixture();
        lua.AddModule("Core/LuaApp", app);
        lua.Host.StartUpLua();
        return lua;
    }

    // Steps engine frames and answers the frames on which "Update" ran.
    private static List<int> RunFrames(LuaHostFixture lua, float frameTime, int frames)
    {
        var ran = new List<int>();
        for (int frame = 1; frame <= frames; frame++)
        {
            // Comparing the counter around a single step ties a run to its frame; frames are
            // numbered from 1.
            long before = (long)lua.Value("updates")!;
            lua.Frame(frameTime);
            if ((long)lua.Value("updates")! > before) ran.Add(frame);
        }
        return ran;
    }

    [Fact]
    public void AtSixtyFramesPerSecondUpdateRunsEverySixthOrSeventhFrame()
    {
        using var lua = StartedHost();
        var ran = RunFrames(lua, 1f / 60f, 600);

        // 600 frames are ten seconds; gaps of 7 frames give about 85 runs and gaps of 6 give 100.
        Assert.InRange(ran.Count, 85, 100);
        var gaps = ran.Zip(ran.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, gap => Assert.InRange(gap, 6, 7));
    }

    [Fact]
    public void AtFiveFramesPerSecondUpdateRunsEveryFrame()
    {
        using var lua = StartedHost();
        // A frame of 0.2 s is longer than the update interval, so no frame is skipped.
        Assert.Equal(Enumerable.Range(1, 20), RunFrames(lua, 0.2f, 20));
    }

    [Fact]
    public void MissedIntervalsAreNotCaughtUp()
    {
        using var lua = StartedHost();
        // One long frame: a single update, nothing made up afterwards.
        lua.Frame(3f);
        // A frame of zero length would reveal any runs still owed from the three-second one.
        lua.Frame(0f);
        Assert.Equal(1L, lua.Value("updates"));
        lua.Frame(0.05f);
        Assert.Equal(1L, lua.Value("updates"));
        // With the 0.05 s before it, 0.1125 s have now passed since the last run, enough for the
        // next.
        lua.Frame(0.0625f);
        Assert.Equal(2L, lua.Value("updates"));
    }

    [Fact]
    public void AFailingUpdateIsLoggedWithTheScriptsErrorAndTheNextFrameGoesOn()
    {
        using var lua = StartedHost("""
            updates = 0
            return { Update = function() updates = updates + 1 if updates == 1 then error('bad frame') end end }
            """);
        // The script counts before it raises, so the failed run is number 1 and a count of 2
        // proves the following frame still ran Update.
        lua.Frame(0.125f);
        Assert.True(lua.Logs.Contains(Engine.LogType.Exception, "bad frame"));
        lua.Frame(0.125f);
        Assert.Equal(2L, lua.Value("updates"));
    }

    [Fact]
    public void GcCollectsFullyBeforeCallingLuaGC()
    {
        // The table holds its values weakly, so weak[1] turns nil only once a collection has
        // removed the entry. The hook records that at the moment it is called, which proves the
        // order.
        using var lua = StartedHost("""
            weak = setmetatable({}, { __mode = 'v' })
            weak[1] = {}
            function LuaGC() collectedBeforeHook = (weak[1] == nil) hooks = (hooks or 0) + 1 end
            return {}
            """);

        lua.Host.GC();

        Assert.Equal(true, lua.Value("collectedBeforeHook"));
        Assert.Equal(1L, lua.Value("hooks"));
    }

    [Fact]
    public void GcBeforeStartUpCollectsWithoutCallingLuaGC()
    {
        using var lua = new LuaHostFixture();
        lua.Run("""
            weak = setmetatable({}, { __mode = 'v' })
            weak[1] = {}
            function LuaGC() hooked = true end
            """);

        // StartUpLua has not run, so the collection must happen but the hook must stay silent even
        // though it is defined.
        lua.Host.GC();

        Assert.Equal(true, lua.Value("weak[1] == nil"));
        Assert.Null(lua.Value("hooked"));
    }
}
