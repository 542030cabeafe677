using Engine;

namespace Buffs;

/// <summary>
/// One effect of a buff, configured by a BuffAction row: parsed once, entered once, exited once, reset for reuse.
/// An action whose arguments do not parse stays in its buff but never enters, ticks or exits.
/// </summary>
public abstract class IBuffAction
{
    public Buff? Buff;
    public int BuffActionConfigID;

    /// <summary>"Buffs." + the row's class name; the key of the action pool.</summary>
    public string FullName = "";

    bool mIsAdded;
    bool mIsStart;
    bool mIsEnd;
    bool mIsValid;

    /// <summary>Parses the arguments into the action's fields; true when they are valid.</summary>
    protected abstract bool OnAdded();

    protected abstract void OnEnter();

    protected abstract void OnExit();

    /// <summary>Clears per-use state before the action goes back to its pool.</summary>
    protected abstract void OnReset();

    public virtual void Init(Buff buff, int actionID)
    {
        Buff = buff;
        BuffActionConfigID = actionID;
        mIsAdded = false;
        mIsStart = false;
        mIsEnd = false;
        mIsValid = false;
    }

    public virtual void Reset()
    {
        OnReset();
        Buff = null;
    }

    public bool IsValid => mIsValid;

    public bool IsStart => mIsStart;

    public bool IsEnd => mIsEnd;

    /// <summary>Parses on the first call after Init; later calls answer the stored result.</summary>
    public bool Added()
    {
        if (mIsAdded) return mIsValid;
        mIsAdded = true;
        mIsValid = OnAdded();
        if (!mIsValid)
            Log.Error("BuffAction Args is invalid: " + BuffActionConfigID + ", ClassName: " + GetType().Name);
        return mIsValid;
    }

    public void Enter()
    {
        if (!mIsValid || mIsStart || mIsEnd) return;
        mIsStart = true;
        OnEnter();
    }

    public void Exit()
    {
        if (!mIsValid || !mIsStart || mIsEnd) return;
        OnExit();
        mIsStart = false;
        mIsEnd = true;
    }

    CfgBuffActionData? Row => CfgReader.GetBuffActionData(BuffActionConfigID);

    public string? Arg1 { get => Row?.Arg1; set { } }
    public string? Arg2 { get => Row?.Arg2; set { } }
    public string? Arg3 { get => Row?.Arg3; set { } }
    public string? Arg4 { get => Row?.Arg4; set { } }
    public string? Arg5 { get => Row?.Arg5; set { } }
    public string? Arg6 { get => Row?.Arg6; set { } }
    public string? Arg7 { get => Row?.Arg7; set { } }
    public string? Arg8 { get => Row?.Arg8; set { } }
    public string? Arg9 { get => Row?.Arg9; set { } }
    public string? Arg10 { get => Row?.Arg10; set { } }

    public BuffMgr? BuffMgr => BuffMgr.Instance;

    public int TopCasterEntityID => Buff?.TopCasterNodeID ?? 0;

    public int SourceEntityID => Buff?.SourceNodeID ?? 0;

    public int CasterEntityID => Buff?.CasterNodeID ?? 0;

    public int HolderEntityID => Buff?.HolderNodeID ?? 0;

    public IActor? GetCaster() => Buff is null ? null : Game.GetNode<IActor>(Buff.CasterNodeID);

    public IActor? GetHolder() => Buff is null ? null : Game.GetNode<IActor>(Buff.HolderNodeID);

    public ICharacter? GetCasterCharacter() => Buff is null ? null : Game.GetNode<ICharacter>(Buff.CasterNodeID);

    public ICharacter? GetTopCasterCharacter() => Buff is null ? null : Game.GetNode<ICharacter>(Buff.TopCasterNodeID);

    public ICharacter? GetHolderCharacter() => Buff is null ? null : Game.GetNode<ICharacter>(Buff.HolderNodeID);

    public ICharacter? GetSourceCharacter() => Buff is null ? null : Game.GetNode<ICharacter>(Buff.SourceNodeID);

    public global::Bullets.Bullet? GetCasterBullet() => Buff is null ? null : Game.GetNode<global::Bullets.Bullet>(Buff.CasterNodeID);

    public global::Bullets.Bullet? GetHolderBullet() => Buff is null ? null : Game.GetNode<global::Bullets.Bullet>(Buff.HolderNodeID);

    public global::Bullets.Bullet? GetSourceBullet() => Buff is null ? null : Game.GetNode<global::Bullets.Bullet>(Buff.SourceNodeID);
}
