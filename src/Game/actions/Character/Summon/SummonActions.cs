using System.Globalization;
using System.Numerics;
using Engine;
using Orvel.AM;

namespace Character;

/// <summary>
/// On entry, summons the follower at the summoning skill's aim: the aim scaled by the skill's area, through the
/// inverse camera turn; a tapped button or no aim gives two units along world forward. Walls pull the spot back.
/// </summary>
public sealed class SummonFollower : BaseActionHandler<SummonFollower.Data>
{
    public const string MissingSkillMessage = "SummonFollower: the caster does not hold skill {0}";

    /// <summary>Where a summon without an aim lands, from the caster.</summary>
    public static readonly Vector3 DefaultOffset = new(0f, 0f, 2f);

    public sealed class Data : IActionData
    {
        public FollowerComponent? FollowerComponent;
        public SkillMgrComponent? SkillMgrComponent;

        public override void Reset()
        {
            FollowerComponent = null;
            SkillMgrComponent = null;
        }
    }

    public SummonFollower() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        if (ActionCaster.Of(node) is not { } caster) return;
        var config = (SummonFollowerConfig)node.config!;
        var data = (Data)node.data!;
        data.FollowerComponent = caster.GetChild<FollowerComponent>();
        data.SkillMgrComponent = ActionCaster.SkillsOf(caster);
        if (data.SkillMgrComponent?.GetSkill(config.SkillID) is not { } skill)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, MissingSkillMessage, config.SkillID));
            return;
        }
        var spot = FollowerComponent.GetAvailabelPos(caster.Position, TargetOf(caster, data.SkillMgrComponent, skill), config.FollowerID);
        data.FollowerComponent?.TryCall(config.FollowerID, skill.skillID, spot);
    }

    /// <summary>The aimed point before walls: the aim scaled by the skill's area through the inverse camera turn, else two units ahead.</summary>
    public static Vector3 TargetOf(ICharacter caster, SkillMgrComponent skills, Skill skill)
    {
        Vector2 aim = SkillIndicatorMgr.Instance is { isClick: true } ? Vector2.Zero : skills.mCurSkillOptPercent;
        float area = CfgReader.GetSkill_SkillAreaSize(skill.skillID, skill.skillLevel);
        if (area > 0f && aim.LengthSquared() >= 1e-10f)
            return caster.Position + OmbrelAPI.CameraDirConvertWorldDir(new Vector3(area * aim.X, 0f, area * aim.Y));
        return caster.Position + DefaultOffset;
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}

/// <summary>On entry, summons a level-1 follower two units along world back from the caster, walls pulling the spot back.</summary>
public sealed class SummonFollowerC : BaseActionHandler<SummonFollowerC.Data>
{
    public static readonly Vector3 BehindOffset = new(0f, 0f, -2f);

    public sealed class Data : IActionData
    {
        public FollowerComponent? FollowerComponent;

        public override void Reset() => FollowerComponent = null;
    }

    public SummonFollowerC() : base(DataPoolSize, DataPoolSize)
    {
    }

    public override void OnEnter(ActionNode node)
    {
        if (ActionCaster.Of(node) is not { } caster) return;
        int id = ((SummonFollowerCConfig)node.config!).followerID;
        var data = (Data)node.data!;
        data.FollowerComponent = caster.GetChild<FollowerComponent>();
        var spot = FollowerComponent.GetAvailabelPos(caster.Position, caster.Position + BehindOffset, id);
        data.FollowerComponent?.CommonCallFollower(id, spot, 1);
    }

    public override void OnUpdate(ActionNode node, float deltaTime, float timeScale)
    {
    }
}
