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
        AddChild<TimeTaskMgr>();
        AddChild<SelfInputMgr>();
        AddChild<SkillIndicatorMgr>();
        AddChild<CharacterMgr>();
        AddChild<EffectMgr>();
        AddChild<Bullets.BulletMgr>();
        AddChild<AstarMapMgr>();
        AddChild<BattleItemMgr>();
        AddChild<AOIMgr>();
        AddChild<Buffs.BuffMgr>();
        AddChild<BattleLogic>();
        AddChild<RandomEvent.RandomEventMgr>();
        initMgr = true;
    }

    void RemoveListener()
    {
        if (mSceneCtlMgr is not null) mSceneCtlMgr.LoadedNewSceneCallback -= LoadedNewSceneCallback;
        mSceneCtlMgr = null;
    }
}
