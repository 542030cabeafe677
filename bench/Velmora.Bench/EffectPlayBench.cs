using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench;

/// <summary>
/// The battle's effect manager with 200 live effects: one frame of their lifetimes, and one play that arrives from
/// a warm pool (inside the call) followed by its stop and a frame.
/// </summary>
[MemoryDiagnoser]
public class EffectPlayBench
{
    const int Live = 200;
    const string Path = "Effects/Bench/Spark";

    EngineHost? _host;
    EffectMgr? _mgr;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N")), Clock = new ManualClock() });
        var texts = new Dictionary<string, string>
        {
            ["Configs/PlayEffect"] = """{"Data": {"1": {"EffectID": 1, "AssetID": 1, "Offset": [0, 0, 0], "Rotate": [0, 0, 0], "Scale": [1, 1, 1], "EndTime": 0}}}""",
            ["Configs/PlayEffectAsset"] = """{"Data": {"1": {"AssetID": 1, "ResPath": "Effects/Bench/Spark", "ResPathLow": "", "Filter": 0}}}""",
        };
        CfgReader.TextLoader = location => texts.GetValueOrDefault(location, "");
        CfgReader.LoadConfigsSync();
        _mgr = new EffectMgr();
        Game.AddChild(null, _mgr);
        // Cached instances arrive inside the call; the cache is made large enough for every live one.
        var pool = _mgr.GetPool(Path);
        pool.CacheMaxCount = Live + 4;
        for (int i = 0; i < Live + 4; i++) pool.Recycle(new SceneObject("Spark " + i));
        for (int i = 0; i < Live; i++) Play(new Vector3(i, 0f, 0f));
        if (_mgr.GetPlayingEffectCount() != Live) throw new InvalidOperationException("expected " + Live + " live effects");
        Game.DeltaTime = 1f / 60f;
        for (int i = 0; i < 100; i++)
        {
            Frame();
            PlayArriveStopThenFrame();
        }
    }

    static int Play(Vector3 at) =>
        EffectEmitter.PlayEffect(1, 1, null, Vector3.Zero, 1f, at, Quaternion.Identity, 0, null, false, false, null).playingID;

    [Benchmark]
    public void Frame() => _host!.Step(1f / 60f);

    /// <summary>A play, its arrival and its stop, then a frame (which closes the holes the stop left in the update lists).</summary>
    [Benchmark]
    public void PlayArriveStopThenFrame()
    {
        EffectEmitter.StopEffect(Play(new Vector3(0f, 0f, 5f)), false, 0);
        _host!.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_mgr is not null) Game.RemoveChild(null, _mgr);
        _host?.Dispose();
    }
}
