/*
 * Times a whole host frame over a battle tree of nodes that each do one addition per pass, so
 * little of the result is the nodes' own work. Setup creates the game, hangs a three-level tree
 * (battle, parents, leaves) in it and runs three frames; the benchmark then steps the host by
 * exactly one logic interval per call.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Nodes;

namespace Velmora.Bench;

/// <summary>One host frame that runs a logic step over a logic tree whose every node takes part in all six passes.</summary>
[MemoryDiagnoser]
public class GameLoopBench
{
    sealed class BusyNode : Node, IUpdateLogicPre, IUpdateLogic, IUpdateLogicLate, IUpdateLogicFinal, IUpdateView, IUpdateViewLate
    {
        public float Total;

        public void UpdateLogicPre(float deltaTime) => Total += deltaTime;
        public void UpdateLogic(float deltaTime) => Total += deltaTime;
        public void UpdateLogicLate(float deltaTime) => Total += deltaTime;
        public void UpdateLogicFinal(float deltaTime) => Total += deltaTime;
        public void UpdateView(float deltaTime) => Total += deltaTime;
        public void UpdateViewLate(float deltaTime) => Total += deltaTime;
    }

    const int ChildrenPerParent = 9;

    EngineHost? _host;
    string _folder = string.Empty;

    [Params(2_000)]
    public int Nodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        Game.Create();
        var battle = new BusyNode();
        Game.GetGameTree()!.ChangeBattle(battle);
        int made = 1;
        // The count starts at 1 for the battle node, so the tree ends at exactly Nodes: with
        // 2,000, 199 full groups of ten bring it to 1,991, and the last parent gets only 8
        // children.
        while (made < Nodes)
        {
            var parent = battle.AddChild(new BusyNode())!;
            made++;
            for (int i = 0; i < ChildrenPerParent && made < Nodes; i++, made++) parent.AddChild(new BusyNode());
        }
        _host.StepFrames(3, Game.LogicDeltaTime);
    }

    /// <summary>Every frame of 1/30 s runs one logic step.</summary>
    [Benchmark]
    public void FrameWithLogicStep() => _host!.Step(Game.LogicDeltaTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
