using System.Numerics;
using Engine;
using Movement;
using Orvel.AM;

namespace Game.Tests.Actions.CharacterActions;

/// <summary>
/// A running battle on flat ground (top at 0) with the sample tables, the character registry, a buff manager and
/// captured logs. Characters get rigid bodies; <see cref="Hero"/> is the main player with a machine component, passive
/// skills and a skill manager. A machine runs one looping state of ten frames holding the action under test.
/// </summary>
internal sealed class ActionWorld : IDisposable
{
    public const float Step = 1f / 30f;

    readonly Characters.Movement.MovementWorld mWorld = new();
    readonly Data.ConfigTestEnv mConfigs = new();
    readonly MachineFixture mMachines = new();

    public ActionWorld(params (string Table, string Text)[] tables)
    {
        PassiveSkillComponent.ResetForTests();
        foreach (var (table, text) in tables) mConfigs.With(table, text);
        mConfigs.Load();
        Assert.True(SceneCtlMgr.Create());
        SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(Battle, null, false), true, null, null);
        Buffs = new Buffs.BuffMgr();
        GameLoop.AddChild(null, Buffs);
    }

    public BattleData Battle { get; } = new();

    public Buffs.BuffMgr Buffs { get; }

    public LogCapture Logs { get; } = new();

    public Characters.Movement.MovementWorld Bodies => mWorld;

    public Player Hero { get; private set; } = null!;

    public SkillMgrComponent Skills { get; private set; } = null!;

    public ActionMachineComponent HeroMachine { get; private set; } = null!;

    /// <summary>A registered character with a rigid body at (x, y, z), facing +z, 1000 health.</summary>
    public T Add<T>(float x, float z, float y = 0f) where T : ICharacter, new()
    {
        var character = (T)mWorld.Add<T>(x, z).bindCharacter!;
        Characters.CharacterWorld.SetHealth(character, 1000f, 1000f);
        if (y != 0f) character.SetPosition(new Vector3(x, y, z));
        character.AddChild(new AOIComponent());
        return character;
    }

    /// <summary>The main player at the origin with its body, an input record and the components the road gives; its machine runs the states.</summary>
    public ActionWorld WithHero(params StateConfig[] states)
    {
        var hero = Characters.CharacterWorld.Make<Player>(0f, 0f);
        hero.IsSelfPlayer = true;
        hero.PlayerConfigID = 1001;
        hero.IsViewObjReady = true;
        hero.Attr.SetAttr(AttrHash.GroundMoveSpeed, 3f);
        Characters.CharacterWorld.SetHealth(hero, 1000f, 1000f);
        mWorld.Mgr.CreateCharacter(hero);
        var view = new SceneObject("Hero");
        hero.SetSceneObject(view);
        RigidbodyMovement.InitRigidbodyMovement(hero, view, 2f, 0.5f, GlobalDefine.LayerCharacter, EBodyShape.Capsule);
        hero.CurFrameCharacterInput = new CharacterInput();
        HeroMachine = new ActionMachineComponent();
        hero.AddChild(HeroMachine);
        hero.actionMachineComponent = HeroMachine;
        if (states.Length == 0) states = [MachineFixture.State("Idle", 10, loop: true)];
        HeroMachine.SetConfigName(mMachines.Add([], states));
        var passives = new PassiveSkillComponent();
        hero.passiveSkillComponent = passives;
        hero.AddChild(passives);
        Skills = new SkillMgrComponent();
        hero.AddChild(Skills);
        // The ready step, which takes the skill manager, comes the frame after attachment in a battle.
        hero.AddChild<FollowerComponent>(new FollowerComponent())!.Ready();
        Hero = hero;
        return this;
    }

    /// <summary>A looping state of ten frames named name holding the actions, with an "Idle" loop beside it.</summary>
    public static StateConfig[] Holding(string name, params object[] actions) =>
        name == "Idle"
            ? [MachineFixture.State("Idle", 10, loop: true, actions: actions)]
            : [MachineFixture.State(name, 10, loop: true, actions: actions), MachineFixture.State("Idle", 10, loop: true)];

    /// <summary>A machine owned by the character running a looping state holding the action.</summary>
    public ActionMachine Run(ICharacter owner, params object[] actions) => mMachines.Owned(owner, [], Holding("Act", actions));

    /// <summary>A machine owned by the character on these states.</summary>
    public ActionMachine Run(ICharacter owner, StateConfig[] states) => mMachines.Owned(owner, [], states);

    public static void Steps(IActionMachine machine, int count, float step = Step)
    {
        for (int i = 0; i < count; i++) machine.LogicUpdate(step, step, 1);
    }

    /// <summary>One machine update of the hero, then one physics step.</summary>
    public void HeroSteps(int count, float step = Step)
    {
        for (int i = 0; i < count; i++)
        {
            HeroMachine.UpdateLogic(step);
            mWorld.Host.Step(step);
        }
    }

    public void Dispose()
    {
        PassiveSkillComponent.ResetForTests();
        GameLoop.RemoveChild(null, Buffs);
        Logs.Dispose();
        mMachines.Dispose();
        mConfigs.Dispose();
        mWorld.Dispose();
    }
}
