using System.Numerics;
using BenchmarkDotNet.Attributes;
using Character;
using Character.Conditions;
using Engine;
using Orvel.AM;

namespace Velmora.Bench;

/// <summary>
/// One logic step of 300 machine components on heroes with ready views, standing in a 30 m square on a ground box.
/// Each state holds 10 nodes: 4 state transitions (stick held, a key, the ground within 0.5 m, a hero within 3 m;
/// each names the current state, so nothing switches) and 6 nodes of a handler that does nothing.
/// </summary>
[MemoryDiagnoser]
public class ActionMachineComponentBench
{
    const int Characters = 300;
    const float Step = 1f / 30f;
    const float Side = 30f;

    public sealed class NoOpData : IActionData
    {
        public override void Reset()
        {
        }
    }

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

    readonly List<ActionMachineComponent> mComponents = [];
    EngineHost? mHost;
    string mFolder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        mHost = new EngineHost(new EngineHostOptions { PersistentDataPath = mFolder, Clock = new ManualClock() });
        var floor = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(Side, 1f, Side);
        global::Game.AddChild(null, new CharacterMgr());

        var config = new MachineConfig { firstStateName = "Idle", states = [State()] };
        ActionMachineHelper.Init(_ => config);
        var random = new global::Engine.Mathematics.Random(7);
        for (int i = 0; i < Characters; i++)
        {
            var hero = new Player
            {
                Position = new Vector3(random.Range(-Side / 2, Side / 2), 0.2f, random.Range(-Side / 2, Side / 2)),
                CampType = (int)CampType.Player,
                IsViewObjReady = true,
                CurFrameCharacterInput = new CharacterInput(),
            };
            hero.CurFrameCharacterInput.AddMoveOpt(i % 2, 0f, OptOrder.Move);
            CharacterMgr.Instance!.CreateCharacter(hero);
            var component = new ActionMachineComponent();
            hero.AddChild(component);
            component.SetConfigName("Bench");
            mComponents.Add(component);
        }
        for (int i = 0; i < 120; i++)
            StepAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mHost?.Dispose();
        try
        {
            Directory.Delete(mFolder, true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public int StepThreeHundredComponents() => StepAll();

    int StepAll()
    {
        for (int i = 0; i < mComponents.Count; i++)
            mComponents[i].UpdateLogic(Step);
        return mComponents[0].ActionMachine!.frameIndex;
    }

    static StateConfig State()
    {
        var state = new StateConfig { stateName = "Idle", enableLoop = true };
        for (int i = 0; i < 24; i++)
            state.frames.Add(new FrameConfig());
        state.actions.Add(Transition(new MoveChecker()));
        state.actions.Add(Transition(new KeyCodeChecker { events = (int)OptOrder.Attack1 }));
        state.actions.Add(Transition(new GroundChecker { distance = 0.5f }));
        state.actions.Add(Transition(new ContainEnemyInRangeChecker { CampType = (int)CampType.Player, farRange = 3f }));
        for (int i = 0; i < 6; i++)
            state.actions.Add(new NoOpActionConfig { beginFrame = i * 4, endFrame = i * 4 + 3 });
        return state;
    }

    static ConditionConfig Transition(IItem checker) =>
        new() { StateName = "Idle", beginFrame = 0, endFrame = 23, Checker = [checker] };
}
