using System.Numerics;
using Orvel.AM;

namespace Character
{
    /// <summary>On entry, adds a buff to every character of the masked camps within range (or to the caster alone).</summary>
    [ActionConfig(typeof(AddBuffRange))]
    public class AddBuffRangeConfig : HoldFrames
    {
        /// <summary>Buff row; 0 or less adds nothing.</summary>
        public int BuffID;

        public float Range;

        /// <summary><see cref="CampMask"/> bits.</summary>
        public int campMask;
    }

    /// <summary>On entry, adds a buff group to the caster.</summary>
    [ActionConfig(typeof(AddBuffToSelf))]
    public class AddBuffToSelfConfig : HoldFrames
    {
        /// <summary>BuffGroup row; 0 or less adds nothing.</summary>
        public int BuffGroupID;
    }

    /// <summary>Changes one of the caster's attributes for the window, undone at exit unless told otherwise.</summary>
    [ActionConfig(typeof(ChangeSelfAttr))]
    public class ChangeSelfAttrConfig : HoldFrames, IChangeSelfAttr
    {
        public AttrHash AttrName;
        public AttrChangeType AttrChangeType;
        public float Value;
        public bool IsNotReset;

        AttrHash IChangeSelfAttr.AttrName => AttrName;
        AttrChangeType IChangeSelfAttr.AttrChangeType => AttrChangeType;
        float IChangeSelfAttr.Value => Value;
        bool IChangeSelfAttr.IsNotReset => IsNotReset;
    }

    /// <summary>Adds (or removes) a layer of each status for the window, the opposite at exit unless told otherwise.</summary>
    [ActionConfig(typeof(ChangeSelfStatus))]
    public class ChangeSelfStatusConfig : HoldFrames, IChangeSelfStatus
    {
        public List<StatusHash>? Status;
        public bool IsAdd = true;
        public bool IsFollowActionEnd = true;

        List<StatusHash>? IChangeSelfStatus.Status => Status;
        bool IChangeSelfStatus.IsAdd => IsAdd;
        bool IChangeSelfStatus.IsFollowActionEnd => IsFollowActionEnd;
    }

    /// <summary>Raises the caster's defence level for the window.</summary>
    [ActionConfig(typeof(ChangeDefenseLevel))]
    public class ChangeDefenseLevelConfig : HoldFrames
    {
        public int DefenseLevel;
    }

    /// <summary>The fields of an attribute change, in either form.</summary>
    public interface IChangeSelfAttr
    {
        AttrHash AttrName { get; }
        AttrChangeType AttrChangeType { get; }
        float Value { get; }
        bool IsNotReset { get; }
    }

    /// <summary>The fields of a status change, in either form.</summary>
    public interface IChangeSelfStatus
    {
        List<StatusHash>? Status { get; }
        bool IsAdd { get; }
        bool IsFollowActionEnd { get; }
    }
}

namespace Character.BD
{
    /// <summary>Adds the selected sub-config's buff group to the caster on entry, or at exit when <see cref="AddOnStateExit"/>.</summary>
    [ActionConfig(typeof(AddBuffToSelfCondition))]
    public class AddBuffToSelfConditionConfig : ConditionHoldFrames<AddBuffToSelfConditionBaseConfig>
    {
        public bool AddOnStateExit;

        /// <summary>Follows <see cref="AddOnStateExit"/>: the group added at exit is chosen at exit.</summary>
        public override bool ConditionCheckOnExit
        {
            get => AddOnStateExit;
            set { }
        }
    }

    public class AddBuffToSelfConditionBaseConfig : ConditionConfigBase
    {
        public int BuffGroupID;
    }

    /// <summary>The attribute change of the selected sub-config.</summary>
    [ActionConfig(typeof(ChangeSelfAttrCondition))]
    public class ChangeSelfAttrConditionConfig : ConditionHoldFrames<ChangeSelfAttrConditionBasicConfig>
    {
    }

    public class ChangeSelfAttrConditionBasicConfig : ConditionConfigBase, IChangeSelfAttr
    {
        public AttrHash AttrName;
        public AttrChangeType AttrChangeType;
        public float Value;
        public bool IsNotReset;

        AttrHash IChangeSelfAttr.AttrName => AttrName;
        AttrChangeType IChangeSelfAttr.AttrChangeType => AttrChangeType;
        float IChangeSelfAttr.Value => Value;
        bool IChangeSelfAttr.IsNotReset => IsNotReset;
    }

    /// <summary>The status change of the selected sub-config.</summary>
    [ActionConfig(typeof(ChangeSelfStatusCondition))]
    public class ChangeSelfStatusConditionConfig : ConditionHoldFrames<ChangeSelfStatusConditionBasicConfig>
    {
    }

    public class ChangeSelfStatusConditionBasicConfig : ConditionConfigBase, IChangeSelfStatus
    {
        public List<StatusHash>? Status;
        public bool IsAdd = true;
        public bool IsFollowActionEnd = true;

        List<StatusHash>? IChangeSelfStatus.Status => Status;
        bool IChangeSelfStatus.IsAdd => IsAdd;
        bool IChangeSelfStatus.IsFollowActionEnd => IsFollowActionEnd;
    }

    /// <summary>Widens the caster's attack ranges for the window: at once, by an earlier state's duration, or growing.</summary>
    [ActionConfig(typeof(ChangeAttackRangeCondition))]
    public class ChangeAttackRangeConditionConfig : ConditionHoldFrames<ChangeAttackRangeConditionBaseConfig>
    {
    }

    public class ChangeAttackRangeConditionBaseConfig : ConditionConfigBase
    {
        public Vector3 attackRangeOffset;

        /// <summary>Added to the extra scale, so 1 doubles the ranges' size factor.</summary>
        public float attackRangeScale = 1f;

        public bool isDynamicBySpecifyDuration;

        /// <summary>Frame at which the growth is complete; 0 stands for the window's end frame.</summary>
        public int endSpecifyFrame;

        public bool isDynamicByPrevStateDuration;
        public string prevStateName = string.Empty;

        /// <summary>Seconds mapped to factor 0.</summary>
        public float minDuration;

        /// <summary>Seconds mapped to factor 1.</summary>
        public float maxDuration;
    }
}
