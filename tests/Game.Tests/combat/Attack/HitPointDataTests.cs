/*
 * Checks how a HitPoint config row becomes the hit data used by attacks, through
 * Attack.GetHitPointData. Each test loads its own config environment with the two rows below, then
 * asks for a full row, a sparse one or one that does not exist. Buff and effect settings are read
 * back as typed extras, and problems are read from the captured log.
 */
using System.Numerics;
using Character.Attacks;
namespace Game.Tests.Combat.Attack;

using Data;

public sealed class HitPointDataTests
{
    /// <summary>
    /// Row 1 fills its lists, while row 2 cuts some short and leaves others out, to show what the
    /// missing entries become.
    /// </summary>
    const string Rows = """
        {"Data": {
          "1": {"HitID": 1, "HitLevel": 2, "BeHitTrun": 3, "ForceMove": [1.0, 2.0, 3.0], "MoveTime": 0.5, "RepeatHitFrameGap": 10,
                "DamageRatio1": 1.5, "DamageRatio2": [0.1, 0.2, 0.3], "HitCampMask": [8, 2], "HitEffectConfig": 7001,
                "HitSound": ["a", "b"], "AddBuffBeforeConfig": [3001, 5000, 0, 0], "AddBuffAfterConfig": [0, 0, 3002, 10000], "ExParam1": []},
          "2": {"HitID": 2, "ForceMove": [1.0], "AddBuffBeforeConfig": [3001]}
        }}
        """;

    [Fact]
    public void A_row_builds_its_hit_data_with_the_mask_ored_ratios_per_ten_thousand_and_typed_extras()
    {
        using var config = new ConfigTestEnv().With("HitPoint", Rows).Load();

        var data = Character.Attack.GetHitPointData(1, null)!;

        Assert.Equal((2, BeHitTrun.Attract, new Vector3(1f, 2f, 3f), 0.5f, 10, 1.5f), (data.HitLevel, data.BeHitTrun, data.ForceMove,
            data.ForceMoveDecayTime, data.RepeatHitFrameGap, data.DamageRatio1));
        // The mask entries are combined as bits: 8 | 2 = 10.
        Assert.Equal(10, data.HitCampMask);
        Assert.Equal(["a", "b"], data.HitSound);
        var before = data.GetExtra<AddBuffBeforeConfig>()!;
        // The four numbers are read as two pairs, id then ratio, first for self and then for the
        // other side. A ratio is divided by 10000, so 5000 gives 0.5.
        Assert.Equal((3001, 0.5f, 0, 0f), (before.buffGroupIDToSelf, before.ratioToSelf, before.buffGroupIDToOther, before.ratioToOther));
        var after = data.GetExtra<AddBuffAfterConfig>()!;
        Assert.Equal((3002, 1f), (after.buffGroupIDToOther, after.ratioToOther));
        Assert.Equal(7001, data.GetExtra<HitEffectConfig>()!.effectID);
        // Asking for a type that was not attached gives null, not an exception.
        Assert.Null(data.GetExtra<string>());
        Assert.Empty(data.Checker);
        Assert.Empty(config.Errors);
    }

    [Fact]
    public void Short_and_absent_lists_read_as_zeros_and_empty_with_one_warning_per_row()
    {
        using var config = new ConfigTestEnv().With("HitPoint", Rows).Load();
        // Capture starts after loading, so what it holds comes from reading the row.
        using var logs = new Engine.LogCapture();

        var first = Character.Attack.GetHitPointData(2, null)!;
        // The first result goes back to the pool before the row is read again, so the second read
        // must give correct values after a recycle and must not repeat the warning.
        HitPointDataPool.Recycle(first);
        var data = Character.Attack.GetHitPointData(2, null)!;

        Assert.Equal(new Vector3(1f, 0f, 0f), data.ForceMove);
        Assert.Equal(0, data.HitCampMask);
        Assert.Empty(data.HitSound);
        Assert.Empty(data.DamageRatio2);
        Assert.Equal(3001, data.GetExtra<AddBuffBeforeConfig>()!.buffGroupIDToSelf);
        Assert.Equal(0f, data.GetExtra<AddBuffBeforeConfig>()!.ratioToSelf);
        // The list is absent from row 2, yet the extra itself exists with zero values, so callers
        // get an object and not null.
        Assert.Equal(0, data.GetExtra<AddBuffAfterConfig>()!.buffGroupIDToOther);
        Assert.Single(logs.Messages(Engine.LogType.Warning), m => m.Contains("HitPoint 2"));
    }

    [Fact]
    public void A_missing_row_logs_the_error_and_gives_no_hit_data()
    {
        using var config = new ConfigTestEnv().With("HitPoint", Rows).Load();
        using var logs = new Engine.LogCapture();

        Assert.Null(Character.Attack.GetHitPointData(404, null));
        // Compares the whole list, so the exact text must match and no other error may be logged.
        Assert.Equal(["HitPoint ID Error: 404<-- 该HitPointID为空，@策划"], logs.Messages(Engine.LogType.Error));
    }
}
