using Orvel.AM;

namespace Character
{
    /// <summary>On entry, summons a follower where the summoning skill was aimed (or two units along world forward).</summary>
    [ActionConfig(typeof(SummonFollower))]
    public class SummonFollowerConfig : HoldFrames
    {
        /// <summary>Follower row.</summary>
        public int FollowerID;

        /// <summary>The caster's summoning skill.</summary>
        public int SkillID;
    }

    /// <summary>On entry, summons a level-1 follower two units along world back, without a skill.</summary>
    [ActionConfig(typeof(SummonFollowerC))]
    public class SummonFollowerCConfig : HoldFrames
    {
        /// <summary>Follower row.</summary>
        public int followerID;
    }

    /// <summary>On entry, drops one item drawn by weight near the caster; an id of 0 or less drops nothing.</summary>
    [ActionConfig(typeof(GenerateItem))]
    public class GenerateItemConfig : HoldFrames
    {
        public List<int> ItemIDs = [];

        /// <summary>Weight of the id at the same index.</summary>
        public List<int> ItemWeights = [];

        /// <summary>Outer radius of the drop ring.</summary>
        public int Range = 2;
    }
}

namespace Character.BD
{
    /// <summary>Holds the main player at its birth point on every update of the window.</summary>
    [ActionConfig(typeof(ReturnToBirthPointCondition))]
    public class ReturnToBirthPointConditionConfig : ConditionHoldFrames<ReturnToBirthPointConditionBaseConfig>
    {
    }

    public class ReturnToBirthPointConditionBaseConfig : ConditionConfigBase
    {
    }
}
