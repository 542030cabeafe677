/*
 * Checks where the play-effect action places its effect, how an effect ends and how long a camera
 * shake waits. The placement tests run an action on an enemy at (5, 5) for one machine update,
 * then read the placement that the entry left in the action node's data. The caster's range offset
 * and scale, its rotation and the config rows must be set before that run, since the entry reads
 * them. The rules for the end and for the shake delay are called directly as static functions,
 * without a machine.
 */
using System.Numerics;
using Orvel.AM;
using Chr = Character;

namespace Game.Tests.Actions.CharacterActions;

public sealed class PresentationActionTests : IDisposable
{
    readonly ActionWorld world = new();
    readonly Enemy caster;

    public PresentationActionTests()
    {
        caster = world.Add<Enemy>(5f, 5f);
        // These two values feed the expected numbers: an offset of one unit along z, and an extra
        // scale of 1 that gives an effect scale of 1 + 1 = 2.
        caster.AttackRangeOffset = new Vector3(0f, 0f, 1f);
        caster.ExAttackRangeScale = 1f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds an extra with a single condition whose answer is fixed by pass, so a test can decide
    /// which entry of the list is chosen.
    /// </summary>
    static Chr.PlayEffectExConditionAttribute Extra(bool pass, bool scaleFlag, bool offsetFlag) =>
        new() { conditions = [new SwitchChecker { pass = pass }], IsFollowAtkRangeScale = scaleFlag, IsFollowAtkRangeOffset = offsetFlag };

    /// <summary>The placement the effect action works out on entry.</summary>
    Chr.EffectPlacement Placed(object action)
    {
        // One update is enough because the placement is computed when the action is entered. The
        // cast relies on the tested action being the first active node, so run one action at a
        // time.
        var machine = world.Run(caster, action);
        ActionWorld.Steps(machine, 1);
        return ((Chr.PlayEffect.Data)machine.GetActionNode()[0].data!).placement;
    }

    [Theory]
    // The first passing entry wins; a failing one before it is skipped.
    [InlineData(new[] { false, true, true }, new[] { true, false, true }, new[] { true, true, false }, 0f, 2f)]
    // The flag named for the scale gives the offset alone, the other the scale alone.
    [InlineData(new[] { true }, new[] { true }, new[] { false }, 1f, 1f)]
    [InlineData(new[] { true }, new[] { false }, new[] { true }, 0f, 2f)]
    public void The_first_passing_extra_sets_the_offset_and_scale_with_swapped_flag_meanings(bool[] pass, bool[] scaleFlag, bool[] offsetFlag, float offsetZ, float scale)
    {
        // The three arrays are read by index and must have the same length. In the first case
        // entry 0 fails, so entry 1 decides: its scale flag is off and its offset flag on, giving
        // offset 0 and scale 2. Entry 2 also passes but would have given offset 1 and scale 1.
        var extras = pass.Select((p, i) => Extra(p, scaleFlag[i], offsetFlag[i])).ToList();

        // Row 7002 follows the view, so the body scale plays no part.
        var placed = Placed(new Chr.PlayEffectConfig { EffectID = 7002, ExAttrList = extras, endFrame = 4 });

        Assert.Equal(new Vector3(0f, 0f, offsetZ), placed.offset);
        Assert.Equal(scale, placed.scale);
        Assert.Null(placed.position);
    }

    [Fact]
    public void A_row_that_does_not_follow_the_view_scales_the_extras_by_the_body_scale()
    {
        // An extra body scale of 0.5 means a factor of 1 + 0.5 = 1.5. With both flags on, the
        // offset becomes 1 * 1.5 = 1.5 and the scale (1 + 1) * 1.5 = 3.
        caster.ExBodyScale = 0.5f;
        var placed = Placed(new Chr.PlayEffectConfig { EffectID = 7001, ExAttrList = [Extra(true, true, true)], endFrame = 4 });

        Assert.Equal(new Vector3(0f, 0f, 1.5f), placed.offset);
        Assert.Equal(3f, placed.scale);
    }

    [Theory]
    // On the ground the row's offset turns with the caster (facing +x here); the selected form adds it unturned.
    [InlineData(true, false, 5.3f, 0f, 5f)]
    [InlineData(false, false, 5f, 0f, 5.3f)]
    // Over no ground: no position, the emitter anchors the effect on the body.
    [InlineData(true, true, float.NaN, float.NaN, float.NaN)]
    public void On_the_ground_the_effect_sits_under_the_caster_with_the_rows_offset(bool plain, bool overHole, float x, float y, float z)
    {
        // The row is changed in place before the action runs, so the placement picks up an offset
        // of 0.3 along z.
        CfgReader.GetPlayEffectData(7008)!.Offset = [0f, 0f, 0.3f];
        // A quarter turn about y carries +z to +x. The plain form therefore lands at x = 5 + 0.3,
        // while the condition form keeps the offset on z and lands at z = 5 + 0.3.
        caster.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        if (overHole) caster.Position = new Vector3(500f, 0f, 500f);
        object action = plain
            ? new Chr.PlayEffectConfig { EffectID = 7008, IsPlayOnGround = true, endFrame = 4 }
            : new Chr.BD.PlayEffectConditionConfig { endFrame = 4, ConditionSelector = [new() { EffectID = 7008, IsPlayOnGround = true }] };

        var placed = Placed(action);

        if (overHole)
        {
            Assert.Null(placed.position);
            return;
        }
        Assert.NotNull(placed.position);
        // The turn goes through sine and cosine, so the point is compared by distance with a small
        // tolerance instead of exactly.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), placed.position!.Value) < 1e-4f, placed.position.ToString());
    }

    [Theory]
    [InlineData(true, true, true, 5, Chr.EffectEnd.Stop)]
    [InlineData(false, true, true, 5, Chr.EffectEnd.Detach)]
    [InlineData(false, false, true, 5, Chr.EffectEnd.None)]
    [InlineData(false, true, false, 5, Chr.EffectEnd.None)]
    [InlineData(true, true, true, 0, Chr.EffectEnd.None)]
    public void At_the_end_a_row_that_follows_the_action_stops_before_any_detach(bool followEnd, bool followView, bool detach, int playingID, Chr.EffectEnd end)
    {
        // The cases give the order of the checks: a playing id of 0 ends nothing, then following
        // the action's end wins with Stop, and Detach needs both a row that follows the view and
        // the detach flag.
        var row = new CfgPlayEffectData { IsFollowActionEnd = followEnd, IsFollowView = followView };

        Assert.Equal(end, Chr.PlayEffect.EndOf(row, detach, playingID));
        // A missing row gives None whatever the other arguments are.
        Assert.Equal(Chr.EffectEnd.None, Chr.PlayEffect.EndOf(null, detach, playingID));
    }

    [Fact]
    public void An_effect_id_without_a_row_places_nothing_and_the_shake_delay_counts_its_own_frame_length()
    {
        var placed = Placed(new Chr.PlayEffectConfig { EffectID = 404, IsPlayOnGround = true, endFrame = 4 });

        // The default placement has a null position, so asking for the ground has no effect when
        // the row is missing.
        Assert.Equal(default, placed);
        // 30 frames give 0.96 seconds, which is 0.032 seconds per frame. A frame length of 1/30
        // would give 1 second and fail here.
        Assert.Equal(0.96f, Chr.InvokeCameraShake.DelaySeconds(new Chr.InvokeCameraShakeConfig { DelayFrames = 30 }), 5);
    }
}
