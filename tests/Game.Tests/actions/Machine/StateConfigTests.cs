/*
 * Checks how a StateConfig finds the ranges in force at a frame index and how it reads animation
 * names. Small states are built from text patterns, and each pattern is tried for attack and body
 * ranges, since both follow the same rule with separate flags. A lookup wraps an index past the
 * end, then walks back to the nearest frame without the stay flag.
 */
using Orvel.AM;
using Orvel.AM.Ranges;

namespace Game.Tests.Actions.Machine;

public sealed class StateConfigTests
{
    /// <summary>'A' a frame with its own ranges, '_' a frame with the stay flag.</summary>
    private static StateConfig Frames(string pattern, bool body)
    {
        var state = new StateConfig();
        foreach (char c in pattern)
        {
            var frame = new FrameConfig();
            if (c == '_')
            {
                // Sets the flag only for the kind under test, so a lookup that read the wrong flag
                // would give a different frame.
                frame.stayAttackRange = !body;
                frame.stayBodyRange = body;
            }
            else
            {
                (body ? frame.bodyRanges : frame.attackRanges).Add(new RangeConfig { value = new BoxItem() });
            }
            state.frames.Add(frame);
        }
        return state;
    }

    [Theory]
    [InlineData("A__", 0, 0)]
    [InlineData("A__", 2, 0)]
    [InlineData("A__", 3, 0)]
    [InlineData("A__", 5, 0)]
    [InlineData("_A_", 0, -1)]
    [InlineData("_A_", 2, 1)]
    [InlineData("_A_", 3, -1)]
    [InlineData("A_A_", 3, 2)]
    [InlineData("A_A_", 5, 0)]
    [InlineData("A__", -1, -1)]
    [InlineData("", 0, -1)]
    public void The_frame_in_force_is_the_nearest_earlier_one_without_the_stay_flag(string pattern, int index, int expected)
    {
        // An index past the end wraps: 5 in "A_A_" becomes 1, a stay frame, and leads back to 0.
        // In "_A_" index 3 becomes 0, which stays but has nothing before it, so the result is
        // null. The walk back does not wrap round to the end. A negative index and an empty state
        // also give null.
        foreach (bool body in new[] { false, true })
        {
            var state = Frames(pattern, body);

            var frame = body ? state.GetBodyRangesFrame(index) : state.GetAttackRangesFrame(index);
            var ranges = body ? state.GetBodyRanges(index) : state.GetAttackRanges(index);

            Assert.Equal(expected, frame is null ? -1 : state.frames.IndexOf(frame));
            // The returned list is the one owned by the frame, not a copy, so changing it would
            // change the config.
            Assert.Same(frame is null ? null : body ? frame.bodyRanges : frame.attackRanges, ranges);
        }
    }

    [Fact]
    public void Attack_and_body_flags_are_independent()
    {
        var state = Frames("A_", body: false);
        // Frame 0 gets a body range that must not be found from frame 1. That frame has no body
        // stay flag, so it is in force itself even though its own list is empty.
        state.frames[0].bodyRanges.Add(new RangeConfig());

        Assert.Same(state.frames[0], state.GetAttackRangesFrame(1));
        Assert.Same(state.frames[1], state.GetBodyRangesFrame(1));
    }

    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "Idle_A")]
    [InlineData(1, "Idle_B")]
    [InlineData(2, "")]
    public void Animation_names_are_read_in_range_only(int index, string expected)
    {
        // The valid range is 0 to 1 here. Both -1 and 2, which equals the count, give an empty
        // name instead of an exception, and defaultAnimaName follows the same rule through its
        // stored index.
        var state = new StateConfig { animNames = ["Idle_A", "Idle_B"], dafualtAnimIndex = index };

        Assert.Equal(expected, state.GetAnimName(index));
        Assert.Equal(expected, state.defaultAnimaName);
        Assert.Equal("", new StateConfig().GetAnimName(0));
    }
}
