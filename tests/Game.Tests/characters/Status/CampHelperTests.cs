/*
 * Checks the camp bit arithmetic: turning a relation mask into camp bits, matching two camp
 * values, and taking a complement.
 */
namespace Game.Tests.Characters.Status;

public sealed class CampHelperTests
{
    /// <summary>
    /// The player camp is bit 1 and the enemy camp bit 65536. Self and teammate give the own bit,
    /// enemy gives its complement, so own and enemy together set every bit, which is -1.
    /// </summary>
    [Theory]
    [InlineData(CampType.Player, CampMask.Enemy, ~1)]
    [InlineData(CampType.Enemy, CampMask.Teammate, 65536)]
    [InlineData(CampType.Player, CampMask.None, 0)]
    [InlineData(CampType.Player, CampMask.Self, 1)]
    [InlineData(CampType.Enemy, CampMask.Self | CampMask.Enemy, -1)]
    [InlineData(CampType.Player, CampMask.Self | CampMask.Teammate | CampMask.Enemy, -1)]
    public void Masks_turn_into_camp_bits(CampType camp, CampMask mask, int expected)
    {
        Assert.Equal(expected, CampHelper.GetCampTypeByMask((int)camp, (int)mask));
    }

    /// <summary>
    /// A match is a shared bit: ~1 still holds 65536 but not 1, and 0 matches nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 65536, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(~65536, 1, true)]
    [InlineData(~1, 65536, true)]
    [InlineData(~1, 1, false)]
    public void Camps_match_when_they_share_a_bit(int campType1, int campType2, bool expected)
    {
        Assert.Equal(expected, CampHelper.HasCampType(campType1, campType2));
    }

    [Theory]
    [InlineData(CampType.Player, CampType.Enemy)]
    [InlineData(CampType.Enemy, CampType.Player)]
    public void The_complement_of_a_camp_holds_the_other(CampType camp, CampType other)
    {
        int not = CampHelper.GetNot((int)camp);

        Assert.True(CampHelper.HasCampType(not, (int)other));
        Assert.False(CampHelper.HasCampType(not, (int)camp));
    }
}
