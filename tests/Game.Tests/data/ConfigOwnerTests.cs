using Engine;
using Engine.Backends.Headless;

namespace Game.Tests.Data;

/// <summary>The tables belong to the game that loaded them: two games in one process never read each other's.</summary>
public sealed class ConfigOwnerTests
{
    static string EnemyTable(string resPath) => "{\"Data\": {\"7\": {\"EnemyID\": 7, \"ResPath\": \"" + resPath + "\"}}}";

    /// <summary>On a thread of its own: a host, its game's tables from one Enemy text, then what the game reads after the other thread loaded.</summary>
    static string? LoadAndReadAfter(string resPath, Barrier loaded)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-config-owner", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new EngineHost(new EngineHostOptions { PersistentDataPath = folder, Clock = new ManualClock(), Backend = new HeadlessBackend() });
            using var logs = new LogCapture();
            CfgReader.TextLoader = location => location == "Configs/Enemy" ? EnemyTable(resPath) : "";
            CfgReader.LoadConfigsSync();
            loaded.SignalAndWait();
            host.Step(0.1f);
            return CfgReader.GetEnemy_ResPath(7);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Two_hosts_load_their_own_tables_side_by_side_and_each_reads_only_its_own()
    {
        using var loaded = new Barrier(2);
        var read = new string?[2];
        var threads = new[] { "A", "B" }.Select((name, i) => new Thread(() => read[i] = LoadAndReadAfter("Characters/" + name, loaded))).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        Assert.Equal("Characters/A", read[0]);
        Assert.Equal("Characters/B", read[1]);
    }

    [Fact]
    public void Tables_loaded_before_the_host_are_the_hosts_games_and_a_reset_forgets_them_for_both()
    {
        using var env = new ConfigTestEnv(useSample: false).With("Enemy", EnemyTable("Characters/Before")).Load();
        using var host = new Core.CoreHost();

        Assert.Equal("Characters/Before", CfgReader.GetEnemy_ResPath(7));
        CfgReader.ResetForTests();
        Assert.Null(CfgReader.CfgEnemy);
        host.Dispose();
        Assert.Null(CfgReader.CfgEnemy);
    }
}
