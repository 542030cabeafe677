using Engine;

namespace Buffs;

/// <summary>
/// Puts a control effect on the holder while the buff lasts, when the holder's defence level is below the effect's
/// attack level and it carries a control component; the effect leaves when the action is reset.
/// </summary>
public sealed class OutOfControl : IBuffAction
{
    OutOfControl_Type mType;
    float mProbability;
    bool mIsUseSourceEntityID;
    bool mIsVaild;
    int oufOfControlID = -1;

    protected override bool OnAdded()
    {
        if (!CfgEnumName<OutOfControl_Type>.TryParse(Arg1, out mType))
        {
            Log.Info("Convert OutOfControl_Type Error: " + Arg1);
            return false;
        }
        if (!BuffArgs.TryFloat(Arg2, out mProbability)) return false;
        mIsUseSourceEntityID = BuffArgs.IsOne(Arg3);
        var holder = GetHolderCharacter();
        if (holder is not null && holder.DefenseLevel < OutOfControlData.GetAttackLevel(mType)) mIsVaild = true;
        oufOfControlID = -1;
        if (!mIsVaild) return true;
        var component = holder!.GetChild<OutOfControlStateComponent>();
        if (component is not null)
            oufOfControlID = component.AddOutOfControl(mType, mProbability, CasterEntityID, mIsUseSourceEntityID, SourceEntityID);
        return true;
    }

    protected override void OnEnter()
    {
    }

    protected override void OnExit()
    {
    }

    protected override void OnReset()
    {
        if (mIsVaild && oufOfControlID > 0)
            GetHolderCharacter()?.GetChild<OutOfControlStateComponent>()?.RemoveOutOfControl(oufOfControlID);
        mIsVaild = false;
        oufOfControlID = -1;
    }
}
