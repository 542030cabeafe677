/*
 * Checks the warning effect that a parabola track plays at its landing point when it starts. The
 * constructor puts an effect manager into the game loop and caches instances of one effect; each
 * test fires a parabola, steps once and compares the manager's last allocated playing id to see
 * whether anything played. Dispose takes the manager out again, because the loop is static and
 * would carry it into later tests.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Bullets;

public sealed class WarnEffectTests : IDisposable
{
    const int Flash = 7006;
    readonly BulletWorld world = new();
    readonly EffectMgr effects = new();
    readonly Player hero;

    public WarnEffectTests()
    {
        GameLoop.AddChild(null, effects);
        // Stands well behind the bullet's start, so a warning placed from the caster instead of
        // the bullet would miss the expected point.
        hero = world.Add<Player>(0f, -20f);
        BulletWorld.CacheEffectInstances(effects, Flash, 4);
    }

    public void Dispose()
    {
        GameLoop.RemoveChild(null, effects);
        world.Dispose();
    }

    /// <summary>
    /// The landing point is (0, 0, 10). The first row adds its full offset and turn. The second
    /// gives only an X offset and no rotation: the missing parts count as 0 and one warning is
    /// logged.
    /// </summary>
    public static TheoryData<float[], float[], Vector3, Vector3, bool> Rows => new()
    {
        { [0f, 0.5f, 0f], [0f, 90f, 0f], new Vector3(0f, 0.5f, 10f), new Vector3(0f, 90f, 0f), false },
        { [0.5f], [], new Vector3(0.5f, 0f, 10f), Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_parabola_warns_at_its_landing_point_moved_and_turned_by_the_effect_row(float[] offset, float[] rotate, Vector3 at, Vector3 euler, bool warned)
    {
        var row = CfgReader.GetPlayEffectData(Flash)!;
        // The row is shared config data, so it is changed before the step that plays the effect.
        row.Offset = [.. offset];
        row.Rotate = [.. rotate];
        BulletWorld.Config(5001, 4, 300, false, new TrackParabolaConfig { Distance = 10f, Height = 3f, ArrivalFrameCnt = 10f, WarnEffectID = Flash });
        world.Mgr.CreateBullet(hero.NodeID, hero, 5001, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity);
        world.Join();
        int before = effects.mCurAllocatePlayingID;

        world.Step();

        var warning = effects.GetPlayingEffect(effects.mCurAllocatePlayingID);
        Assert.NotEqual(before, effects.mCurAllocatePlayingID);
        Assert.NotNull(warning);
        Assert.True(Vector3.Distance(at, warning.Transform.Position) < 1e-4f, warning.Transform.Position.ToString());
        // Compares rotations and not angles, since different Euler angles can describe the same
        // turn.
        Assert.True(Rotations.Approximately(Rotations.Euler(euler), warning.Transform.Rotation));
        var warnings = world.Logs.Messages(LogType.Warning).Where(m => m.Contains("PlayEffect row " + Flash)).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
    }

    [Fact]
    public void A_missing_warning_row_plays_nothing()
    {
        BulletWorld.Config(5001, 4, 300, false, new TrackParabolaConfig { Distance = 10f, Height = 3f, ArrivalFrameCnt = 10f, WarnEffectID = 99999 });
        world.Mgr.CreateBullet(hero.NodeID, hero, 5001, Vector3.Zero, false, 0, Vector3.Zero, Quaternion.Identity);
        world.Join();
        int before = effects.mCurAllocatePlayingID;

        world.Step();

        Assert.Equal(before, effects.mCurAllocatePlayingID);
        // An unknown effect id must also stay out of the error log.
        Assert.DoesNotContain(world.Logs.Messages(LogType.Error), m => m.Contains("99999"));
    }
}
