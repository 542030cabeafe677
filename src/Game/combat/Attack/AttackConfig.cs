using Character.Conditions;
using Orvel.AM;

namespace Character
{
    /// <summary>While its window is open, casts the frame's attack ranges (or the chosen ones) with the hit data of <see cref="HitID"/>.</summary>
    [ActionConfig(typeof(Attack))]
    public class AttackConfig : HoldFrames
    {
        /// <summary>HitPoint table row.</summary>
        public int HitID;

        /// <summary>Indices into the frame's attack ranges, in casting order; empty casts them all.</summary>
        public List<int> AttackRangeIndexSelect = [];

        /// <summary>Carried with the config; the attack does not consult it.</summary>
        [ConditionTypes]
        public List<IItem>? Checker;
    }
}

namespace Character.BD
{
    /// <summary>An attack window whose hit data and range choice come from the first (or every) passing sub-config.</summary>
    [ActionConfig(typeof(AttackCondition))]
    public class AttackConditionConfig : ConditionHoldFrames<AttackConditionBasicConfig>
    {
    }

    /// <summary>One selectable attack: its conditions, hit row and range choice.</summary>
    public class AttackConditionBasicConfig : ConditionConfigBase
    {
        public int HitID;

        public List<int> AttackRangeIndexSelect = [];
    }
}
