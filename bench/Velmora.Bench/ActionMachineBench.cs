/*
 * Times the action-machine runtime by itself, without characters or an engine host, and separately
 * the parsing of one large config text. Setup gives all machines one shared two-state config,
 * warms them up through StepAll and loads the hero text. StepAll keeps its frame counter across
 * calls, so the rhythm of state switches carries on from warm-up into the measured runs.
 */
using BenchmarkDotNet.Attributes;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Velmora.Bench;

/// <summary>
/// One logic step of 300 action machines, 10 nodes each (windowed and windowless), a state switch every
/// 12 frames and the attack ranges asked every frame, with a handler that does nothing; and the read of the
/// hero's machine-config document.
/// </summary>
[MemoryDiagnoser]
public class ActionMachineBench
{
    private const int Machines = 300;
    private const float Step = 1f / 30f;

    public sealed class NoOpData : IActionData
    {
        public override void Reset()
        {
        }
    }

    /// <summary>
    /// The attribute ties this config to its handler, so the nodes built from it cost only the
    /// machine's own bookkeeping.
    /// </summary>
    [ActionConfig(typeof(NoOpAction))]
    public sealed class NoOpActionConfig : HoldFrames
    {
    }

    public sealed class NoOpAction : BaseActionHandler<NoOpData>
    {
        public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
        {
        }
    }

    private readonly List<ActionMachine> mMachines = [];
    private string mHeroText = null!;
    private int mFrame;

    [GlobalSetup]
    public void Setup()
    {
        var config = new MachineConfig { firstStateName = "Idle", states = [State("Idle", 24), State("Attack", 24)] };
        ActionMachineHelper.Init(_ => config);
        for (int i = 0; i < Machines; i++)
        {
            var machine = new ActionMachine();
            machine.Initialize("Bench", null);
            mMachines.Add(machine);
        }
        // 240 steps contain 20 switches, so both states have been entered repeatedly before
        // measuring.
        for (int i = 0; i < 240; i++)
            StepAll();

        GameConfigTypes.Register();
        // Read once here, so ReadHeroDocument measures parsing and not disk access.
        mHeroText = File.ReadAllText(Path.Combine(FindRoot(), "content", "MachineConfigs", "MC_Player", "Knight.asset.json"));
    }

    [Benchmark]
    public int StepThreeHundredMachines() => StepAll();

    [Benchmark]
    public int ReadHeroDocument() => MachineConfigDocument.Read(mHeroText, "MachineConfigs/MC_Player/Knight.asset").states.Count;

    private int StepAll()
    {
        int ranges = 0;
        // True on calls 0, 12, 24 and so on, for all machines at once, so the cost of switching
        // falls on one step in twelve.
        bool switchNow = mFrame++ % 12 == 0;
        foreach (var machine in mMachines)
        {
            if (switchNow)
                machine.ChangeState(machine.stateName == "Idle" ? "Attack" : "Idle", 1);
            machine.LogicUpdate(Step, Step, 1);
            // Summing the counts makes the range query part of the returned result.
            ranges += machine.GetAttackRanges().Count;
        }
        return ranges;
    }

    /// <summary>A looping state of a sector attack window and 10 actions: five windows, five windowless.</summary>
    private static StateConfig State(string name, int frames)
    {
        var state = new StateConfig { stateName = name, enableLoop = true };
        // Frames 0, 6, 12 and 18 have the flag off and receive their own range in the next loop;
        // the frames between them keep it on and carry none.
        for (int i = 0; i < frames; i++)
            state.frames.Add(new FrameConfig { stayAttackRange = i % 6 != 0 });
        for (int i = 0; i < frames; i += 6)
            state.frames[i].attackRanges.Add(new RangeConfig { value = new SectorItem() });
        // The windows are 0-3, 4-7, 8-11, 12-15 and 16-19, so frames 20-23 have no windowed
        // action. The second action of each pair switches its window off.
        for (int i = 0; i < 5; i++)
        {
            state.actions.Add(new NoOpActionConfig { beginFrame = i * 4, endFrame = i * 4 + 3 });
            state.actions.Add(new NoOpActionConfig { beginFrame = i, enableBeginEnd = false });
        }
        return state;
    }

    /// <summary>
    /// Climbs from the binary's folder until a parent holds the solution file, so it works at any
    /// output depth, and throws once the drive's root is passed.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
                return dir.FullName;
        throw new InvalidOperationException("Velmora.sln not found above " + AppContext.BaseDirectory);
    }
}
