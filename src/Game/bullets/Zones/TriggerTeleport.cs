using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.UI;

namespace Bullets;

[BulletConfig(typeof(TriggerTeleport))]
public sealed class TriggerTeleportConfig : IBulletActionConfig
{
    /// <summary>The spawn-point table; 0 names none.</summary>
    public BornMode ReturnPointType;

    /// <summary>The point's key in its table.</summary>
    public int ReturnPointID;

    /// <summary>Teleports before the trap is spent; counted only with the caster's counter label.</summary>
    public int UseCount = 5;
}

/// <summary>
/// A trap on the bullet's attack shapes that sends enemies back to a spawn point of the stage every tick. With the
/// caster's counter label it counts its uses; the last one kills the caster and ends the bullet.
/// </summary>
public sealed class TriggerTeleport : BaseBulletActionHandler<TriggerTeleport.Data>
{
    public const string LabelParentName = "TTUseCountText";
    public const string LabelName = "UCText";
    public const string NoReturnPointMessage = "TriggerTeleport 不存在此传送出生点  Type:";

    /// <summary>The hero's skill whose level raises the counter label.</summary>
    public const int LabelLiftSkillID = 102005;

    public sealed class Data : IBulletActionData
    {
        public readonly List<int> results = [];
        public Vector3 returnPointPos;

        /// <summary>A point was found; a missing one teleports nobody rather than sending enemies to the origin.</summary>
        public bool hasReturnPoint;
        public int useTime = 1;
        public TextGraphic? uCText;
        public Vector3 originalPos;

        public override void Reset()
        {
            results.Clear();
            returnPointPos = Vector3.Zero;
            hasReturnPoint = false;
            useTime = 1;
            uCText = null;
            originalPos = Vector3.Zero;
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TriggerTeleportConfig)node.config!;
        var data = (Data)node.data!;
        FindLabel(node.bullet!.GetCaster(), config, data);
        if (BattleLogic.Instance is { } referee && TableOf(referee, config.ReturnPointType) is { } table
            && table.TryGetValue(config.ReturnPointID, out var point))
        {
            data.returnPointPos = point.Position;
            data.hasReturnPoint = true;
        }
        if (!data.hasReturnPoint)
            Log.Error(NoReturnPointMessage + TypeName(config.ReturnPointType) + " ID:" + config.ReturnPointID.ToString(CultureInfo.InvariantCulture));
    }

    static Dictionary<int, TransformData>? TableOf(BattleLogic referee, BornMode mode) => mode switch
    {
        BornMode.Fixed => referee.mFixedBornDatas,
        BornMode.Random => referee.mRandomBornDatas,
        _ => null,
    };

    static string TypeName(BornMode mode) =>
        Enum.IsDefined(mode) ? mode.ToString() : ((int)mode).ToString(CultureInfo.InvariantCulture);

    /// <summary>The counter label under the caster's view, showing the uses; the hero's skill level lifts it.</summary>
    static void FindLabel(ICharacter? caster, TriggerTeleportConfig config, Data data)
    {
        var label = caster?.transform?.Find(LabelParentName)?.Find(LabelName);
        if (label?.GetComponent<TextGraphic>() is not { } text) return;
        data.uCText = text;
        data.useTime = config.UseCount;
        text.Text = data.useTime.ToString(CultureInfo.InvariantCulture);
        data.originalPos = label.Position;
        int level = CharacterMgr.MainPlayer?.GetChild<SkillMgrComponent>()?.GetSkill(LabelLiftSkillID)?.skillLevel ?? 0;
        float lift = level is >= 3 and <= 6 ? 0.5f : level == 7 ? 1.5f : 0f;
        if (lift > 0f) label.Position = data.originalPos + Vectors.Up * lift;
    }

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var data = (Data)node.data!;
        var bullet = node.bullet!;
        var ranges = bullet.GetAttackRanges();
        if (!data.hasReturnPoint || ranges is null || ranges.Count == 0) return;
        var exParams = new HitCheckExParam(bullet.AttackRangeOffset, bullet.AttackRangeScale, bullet.BodyScale);
        var results = data.results;
        results.Clear();
        HitChecker.CastAttackRanges(bullet.Position, bullet.Rotation, ranges, exParams, results, (int)CampMask.Enemy, bullet.GetCampType(), bullet.NodeID);
        for (int i = 0; i < results.Count; i++)
        {
            var character = Game.GetNode<ICharacter>(results[i]);
            var caster = bullet.GetCaster();
            if (character is null || character.IsDead || caster is null || caster.IsDead || caster.IsInTeam(character)) continue;
            character.SetPosition(data.returnPointPos);
            if (data.uCText is { } text) CountUse(data, text, caster, bullet);
        }
        results.Clear();
    }

    /// <summary>One use off the label; the last puts the label back, kills the caster and ends the bullet.</summary>
    static void CountUse(Data data, TextGraphic text, ICharacter caster, Bullet bullet)
    {
        data.useTime -= 1;
        text.Text = data.useTime.ToString(CultureInfo.InvariantCulture);
        if (data.useTime != 0) return;
        if (Engine.Object.Alive(text)) text.Transform.Position = data.originalPos;
        if (caster is Follower follower) follower.Dead();
        bullet.DestroyBullet();
    }

    public override void OnExit(BulletActionNode node)
    {
        var data = (Data)node.data!;
        if (Engine.Object.Alive(data.uCText)) data.uCText.Transform.Position = data.originalPos;
    }
}
