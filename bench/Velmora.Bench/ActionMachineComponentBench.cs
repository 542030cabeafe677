using System.Numerics;
using BenchmarkDotNet.Attributes;
using Character;
using Character.BD;
using Character.Conditions;
using Engine;
using Movement;
using Orvel.AM;

namespace Velmora.Bench;

/// <summary>
/// One logic step of 300 machine components on heroes with ready views, standing in a 30 m square on a ground box.
/// Each state holds 10 nodes: 4 state transitions (stick held, a key, the ground within 0.5 m, a hero within 3 m;
/// each names the current state, so nothing switches) and 6 nodes of a handler that does nothing. The second
/// benchmark adds the character actions that work on every update (the stick walk, the skill input with nothing
/// pressed, a lunge, a growing attack range and the return to the birth point) to heroes with bodies and skills.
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

    [GlobalSetup(Target = nameof(StepThreeHundredComponents))]
    public void Setup() => Build(false);

    [GlobalSetup(Target = nameof(StepWithCharacterActions))]
    public void SetupWithCharacterActions() => Build(true);

    void Build(bool characterActions)
    {
        mFolder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        mHost = new EngineHost(new EngineHostOptions { PersistentDataPath = mFolder, Clock = new ManualClock() });
        var floor = new SceneObject("Ground") { Layer = LayerMask.NameToLayer("Ground") };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(Side, 1f, Side);
        global::Game.AddChild(null, new CharacterMgr());

        var config = new MachineConfig { firstStateName = "Idle", states = [State(characterActions)] };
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
            // The first hero is the main player, whom every return to the birth point puts back.
            hero.IsSelfPlayer = characterActions && i == 0;
            CharacterMgr.Instance!.CreateCharacter(hero);
            if (characterActions) AddBodyAndSkills(hero);
            var component = new ActionMachineComponent();
            hero.AddChild(component);
            hero.actionMachineComponent = component;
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

    /// <summary>A walking body and an empty skill manager, as the character actions read them.</summary>
    static void AddBodyAndSkills(Player hero)
    {
        hero.Attr.SetAttr(AttrHash.GroundMoveSpeed, 3f);
        var view = new SceneObject("Hero");
        view.Transform.Position = hero.Position;
        hero.SetSceneObject(view);
        RigidbodyMovement.InitRigidbodyMovement(hero, view, 1.8f, 0.4f, GlobalDefine.LayerCharacter, EBodyShape.Capsule);
        hero.AddChild(new SkillMgrComponent());
    }

    [Benchmark]
    public int StepThreeHundredComponents() => StepAll();

    [Benchmark]
    public int StepWithCharacterActions() => StepAll();

    int StepAll()
    {
        for (int i = 0; i < mComponents.Count; i++)
            mComponents[i].UpdateLogic(Step);
        return mComponents[0].ActionMachine!.frameIndex;
    }

    static StateConfig State(bool characterActions)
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
        if (characterActions) AddCharacterActions(state);
        return state;
    }

    /// <summary>
    /// The per-update character actions over the whole loop: the stick walk, the skill input (nothing is pressed), a
    /// lunge whose delay runs out mid-loop, a range that grows in equal shares up to frame 20, and the main player's
    /// return to its birth point.
    /// </summary>
    static void AddCharacterActions(StateConfig state)
    {
        state.actions.Add(new InputMoveConfig { beginFrame = 0, endFrame = 23 });
        state.actions.Add(new InputSkillConfig { beginFrame = 0, endFrame = 23 });
        state.actions.Add(new ForceMoveConfig { beginFrame = 0, endFrame = 23, DelayFrames = 10 });
        state.actions.Add(new ChangeAttackRangeConditionConfig
        {
            beginFrame = 0,
            endFrame = 23,
            ConditionSelector = [new() { isDynamicBySpecifyDuration = true, endSpecifyFrame = 20, attackRangeScale = 0.5f }],
        });
        state.actions.Add(new ReturnToBirthPointConditionConfig
        {
            beginFrame = 0,
            endFrame = 23,
            ConditionSelector = [new()],
        });
    }

    static ConditionConfig Transition(IItem checker) =>
        new() { StateName = "Idle", beginFrame = 0, endFrame = 23, Checker = [checker] };
}
