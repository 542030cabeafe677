using System.Numerics;
using Engine.Mathematics;

namespace Bullets;

[BulletConfig(typeof(TrackParabola))]
public sealed class TrackParabolaConfig : IBulletActionConfig
{
    /// <summary>Flight distance when nothing else gives one.</summary>
    public float Distance;
    public float RandomDistanceMin;

    /// <summary>Above 0, the distance is drawn from the random range.</summary>
    public float RandomDistanceMax;

    /// <summary>The curve peaks at a third of this.</summary>
    public float Height;

    /// <summary>Update ticks to cover the distance at speed scale 1.</summary>
    public float ArrivalFrameCnt;
    public int WarnEffectID;
}

/// <summary>
/// A lob along the bullet's forward: the height curve a·x² + b·x is 0 at the start and at the distance. The flight
/// goes on down the same curve past the distance until the window or the bullet ends.
/// </summary>
public sealed class TrackParabola : BaseBulletActionHandler<TrackParabola.Data>, IBulletActionEditorHandler
{
    readonly BulletEditorTrace<TrackParabolaConfig> mEditorTrace = new();

    public sealed class Data : IBulletActionData
    {
        public float distance;
        public float a;
        public float b;
        public float lastX;
        public float lastY;

        public override void Reset()
        {
        }
    }

    public override void OnEnter(BulletActionNode node)
    {
        var config = (TrackParabolaConfig)node.config!;
        var bullet = node.bullet!;
        var data = (Data)node.data!;
        float d;
        if (bullet.AutoFindTargetPos is { } target)
        {
            // Without a caster the distance runs from the bullet's start.
            var from = bullet.GetCaster()?.Position ?? bullet.StartPos;
            d = Vector3.Distance(from, target);
            var aim = target - bullet.Position;
            if (aim.LengthSquared() > 0f) bullet.Rotation = Rotations.LookRotation(aim);
        }
        else if (bullet.extraFloat > -1f)
        {
            d = bullet.extraFloat;
        }
        else
        {
            d = config.RandomDistanceMax > 0f ? PureAPI.GetRandom(config.RandomDistanceMin, config.RandomDistanceMax) : config.Distance;
        }
        data.distance = d;
        if (config.WarnEffectID > 0) PlayEffect(config.WarnEffectID, bullet.Position + Vector3.Transform(Vector3.UnitZ, bullet.Rotation) * d);
        (data.a, data.b) = Coefficients(config.Height, d);
        data.lastX = 0f;
        data.lastY = 0f;
    }

    public const string ShortRowMessage = "PlayEffect row {0} has fewer than three Offset or Rotate values; the missing ones read as 0";

    /// <summary>Forgets the rows the battle has warned about (kept by the bullet manager).</summary>
    internal static void ClearWarnedRows() => BulletMgr.Instance?.ShortRowsWarned.Clear();

    /// <summary>The warning effect at pos moved by the row's offset and turned by its rotation; no row plays nothing.</summary>
    public static void PlayEffect(int effectID, Vector3 pos)
    {
        if (EffectEmitter.Row(effectID) is not { } row) return;
        bool shortRow = false;
        var offset = Padded(row.Offset, ref shortRow);
        var rotate = Padded(row.Rotate, ref shortRow);
        if (shortRow && (BulletMgr.Instance?.ShortRowsWarned.Add(effectID) ?? true)) Engine.Log.Warning(string.Format(ShortRowMessage, effectID));
        EffectEmitter.PlayEffect(effectID, -1, null, Vector3.Zero, 1f, pos + offset, Rotations.Euler(rotate), 0, null, false, false, null);
    }

    /// <summary>Three values, the missing ones 0.</summary>
    static Vector3 Padded(List<float>? values, ref bool shortRow)
    {
        int count = values?.Count ?? 0;
        if (count < 3) shortRow = true;
        return new Vector3(count > 0 ? values![0] : 0f, count > 1 ? values![1] : 0f, count > 2 ? values![2] : 0f);
    }

    /// <summary>The curve's height at the forward offset x.</summary>
    static float GetParabolaY(Data data, float x) => data.a * x * x + data.b * x;

    /// <summary>a and b of the curve that is 0 at 0 and at d and peaks at a third of height.</summary>
    static (float a, float b) Coefficients(float height, float d) => (height / (d * (d * -0.75f)), height / (d * 0.75f));

    public override void OnUpdate(BulletActionNode node, float deltaTime)
    {
        var config = (TrackParabolaConfig)node.config!;
        var data = (Data)node.data!;
        if (config.ArrivalFrameCnt <= 0f || data.distance <= 0f) return;
        var bullet = node.bullet!;
        float x = bullet.ExSpeedScale * node.updateCnt / config.ArrivalFrameCnt * data.distance;
        float y = GetParabolaY(data, x);
        bullet.DoMove(Vector3.Transform(new Vector3(0f, y - data.lastY, x - data.lastX), bullet.Rotation));
        data.lastX = x;
        data.lastY = y;
    }

    public override void OnExit(BulletActionNode node)
    {
    }

    public void EditorInit(IBulletActionConfig config) => mEditorTrace.Init(config);

    public void EditorExit() => mEditorTrace.Exit();

    /// <summary>Along the config's parabola over Distance from the first traced index, one update per index.</summary>
    public void EditorUpdate(int index, int totalIndexCount, Engine.SceneObject bulletObj)
    {
        if (mEditorTrace.Config is not { ArrivalFrameCnt: > 0f, Distance: > 0f } config) return;
        if (!mEditorTrace.NeedsMove(index, bulletObj, out int frames, out var from)) return;
        float d = config.Distance;
        float x = frames / config.ArrivalFrameCnt * d;
        var (a, b) = Coefficients(config.Height, d);
        float y = a * x * x + b * x;
        var transform = bulletObj.Transform;
        transform.Position = from + Vector3.Transform(new Vector3(0f, y, x), transform.Rotation);
        mEditorTrace.Record(index, bulletObj);
    }
}
