using Nodes;

/// <summary>
/// The battle's logic side: once the battle scene has loaded it attaches the battle managers as its children, in
/// the order that is also their update order.
/// </summary>
public sealed class BattleTree : Node, ICtor, IDestroy
{
    bool initMgr;
    SceneCtlMgr? mSceneCtlMgr;

    public void Ctor()
    {
        mSceneCtlMgr = SceneCtlMgr.Instance;
        if (mSceneCtlMgr is not null) mSceneCtlMgr.LoadedNewSceneCallback += LoadedNewSceneCallback;
    }

    public void Destroy()
    {
        RemoveListener();
        HitChecker.ReleaseScratch();
    }

    public void LoadedNewSceneCallback(ISceneCtl sceneCtl)
    {
        RemoveListener();
        InitBattleMgr();
    }

    /// <summary>Attaches the managers once. Managers of other subsystems join at their places as they come.</summary>
    public void InitBattleMgr()
    {
        if (initMgr) return;
        TimeTaskMgr = AddChild<TimeTaskMgr>();
        SelfInputMgr = AddChild<SelfInputMgr>();
        SkillIndicatorMgr = AddChild<SkillIndicatorMgr>();
        CharacterMgr = AddChild<CharacterMgr>();
        EffectMgr = AddChild<EffectMgr>();
        BulletMgr = AddChild<Bullets.BulletMgr>();
        AstarMapMgr = AddChild<AstarMapMgr>();
        BattleItemMgr = AddChild<BattleItemMgr>();
        AOIMgr = AddChild<AOIMgr>();
        BuffMgr = AddChild<Buffs.BuffMgr>();
        BattleLogic = AddChild<BattleLogic>();
        RandomEventMgr = AddChild<RandomEvent.RandomEventMgr>();
        initMgr = true;
    }

    // The battle's managers, made by InitBattleMgr in this order and destroyed with the tree.
    public TimeTaskMgr? TimeTaskMgr { get; private set; }
    public SelfInputMgr? SelfInputMgr { get; private set; }
    public SkillIndicatorMgr? SkillIndicatorMgr { get; private set; }
    public CharacterMgr? CharacterMgr { get; private set; }
    public EffectMgr? EffectMgr { get; private set; }
    public Bullets.BulletMgr? BulletMgr { get; private set; }
    public AstarMapMgr? AstarMapMgr { get; private set; }
    public BattleItemMgr? BattleItemMgr { get; private set; }
    public AOIMgr? AOIMgr { get; private set; }
    public Buffs.BuffMgr? BuffMgr { get; private set; }
    public BattleLogic? BattleLogic { get; private set; }
    public RandomEvent.RandomEventMgr? RandomEventMgr { get; private set; }

    void RemoveListener()
    {
        if (mSceneCtlMgr is not null) mSceneCtlMgr.LoadedNewSceneCallback -= LoadedNewSceneCallback;
        mSceneCtlMgr = null;
    }
}
