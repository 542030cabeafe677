using System.Numerics;
using Engine;

using Movement;
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Combat;

/// <summary>
/// Characters standing on flat ground in a running game, each with the real body box of its movement (1 x 2 x 1
/// on "BodyRange"), a battle controller whose record is <see cref="Battle"/>, and captured logs and floating numbers.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    readonly Characters.Movement.MovementWorld mWorld = new();
    readonly Action<DamageGroup> mFloatListener;

    public CombatWorld()
    {
        Assert.True(SceneCtlMgr.Create());
        SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(Battle, null, false), true, null, null);
        mFloatListener = group => Floats.Add(group);
        EventMgr.Instance.AddListener(EventDefine.RaiseFloatWord, mFloatListener);
    }

    public BattleData Battle { get; } = new();

    public LogCapture Logs { get; } = new();

    public List<DamageGroup> Floats { get; } = new();

    /// <summary>A registered character at (x, 0, z) facing +z with 1000 health and its body box.</summary>
    public T Add<T>(float x, float z, int campType = -1) where T : ICharacter, new()
    {
        var movement = mWorld.Add<T>(x, z);
        var character = (T)movement.bindCharacter!;
        if (campType >= 0) character.CampType = campType;
        Characters.CharacterWorld.SetHealth(character, 1000f, 1000f);
        return character;
    }

    /// <summary>A target at distance from the origin, degrees off the +z axis.</summary>
    public T AddAt<T>(float degrees, float distance, int campType = -1) where T : ICharacter, new()
    {
        float rad = degrees * MathF.PI / 180f;
        return Add<T>(distance * MathF.Sin(rad), distance * MathF.Cos(rad), campType);
    }

    public static List<RangeConfig> Ranges(params IItem?[] shapes) => shapes.Select(static s => new RangeConfig { value = s }).ToList();

    public static HitCheckExParam Unit => new(Vector3.Zero, 1f, 1f);

    public void Steps(int count) => mWorld.Steps(count);

    public void Dispose()
    {
        EventMgr.Instance.RemoveListener(EventDefine.RaiseFloatWord, mFloatListener);
        Logs.Dispose();
        mWorld.Dispose();
    }
}
