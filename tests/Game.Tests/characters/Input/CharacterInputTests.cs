/*
 * Checks the integer record that carries one frame's input for a character: a move, three aims and
 * a set of order bits. Moves and aims go in as floats, are kept as thousandths, and are read back
 * as vectors. Most tests build a whole record with Record, call one operation, then compare the
 * fields through Values, so a change to a field the operation should leave alone also fails. The
 * two helpers list the nine numbers in the same order, and the literal arrays in the asserts
 * depend on it.
 */
using System.Numerics;

namespace Game.Tests.Characters.Input;

public sealed class CharacterInputTests
{
    /// <summary>
    /// The casts make int constants, which combine with | in attribute arguments and compare
    /// directly with the int OptOrderSet.
    /// </summary>
    private const int Skill1 = (int)OptOrder.Skill1;
    private const int Skill2 = (int)OptOrder.Skill2;
    private const int Move = (int)OptOrder.Move;

    /// <summary>
    /// Truncation goes toward zero, so -0.9999 is stored as -999 and both 0.0004 and -0.0009 become
    /// 0. The 0.29 row pins single precision: 0.29f lies slightly below 0.29, yet its float product
    /// with 1000 rounds to 290, while a double product would truncate to 289.
    /// </summary>
    [Theory]
    [InlineData(0.0004f, -0.0009f, 0, 0, false)]
    [InlineData(0.0015f, 0f, 1, 0, true)]
    [InlineData(0f, -0.0015f, 0, -1, true)]
    [InlineData(0.7071f, 0.7071f, 707, 707, true)]
    [InlineData(-0.9999f, 0.5f, -999, 500, true)]
    [InlineData(0.29f, -0.29f, 290, -290, true)]
    [InlineData(0f, 0f, 0, 0, false)]
    public void Moves_are_scaled_and_truncated_and_set_the_bit_only_when_not_zero(
        float x, float y, int storedX, int storedY, bool moving)
    {
        // Move is already set, so the rows that truncate to zero prove the bit is cleared and not
        // merely left unset; Skill1 must survive either way.
        var input = new CharacterInput { OptOrderSet = Skill1 | Move };

        input.AddMoveOpt(x, y, OptOrder.Move);

        Assert.Equal((storedX, storedY), (input.MoveOptX, input.MoveOptY));
        Assert.Equal(Skill1 | (moving ? Move : 0), input.OptOrderSet);
    }

    /// <summary>
    /// The stored length is dropped on reading: (-3, 4) has length 5 and gives (-0.6, 0.8). The
    /// zero row must give zero, since dividing by its length would give NaN.
    /// </summary>
    [Theory]
    [InlineData(707, 707, 0.70710677f, 0.70710677f)]
    [InlineData(1, 0, 1f, 0f)]
    [InlineData(-3, 4, -0.6f, 0.8f)]
    [InlineData(0, 0, 0f, 0f)]
    public void The_move_direction_reads_back_as_a_unit_vector(int x, int y, float unitX, float unitY)
    {
        var input = new CharacterInput { MoveOptX = x, MoveOptY = y };

        var direction = input.GetMoveOpt();

        Assert.Equal(unitX, direction.X, 5);
        Assert.Equal(unitY, direction.Y, 5);
    }

    /// <summary>
    /// An aim is taken only for exactly Skill1, Skill2 or Skill3; a combination such as Skill1 |
    /// Skill2 matches no slot and stores nothing.
    /// </summary>
    [Theory]
    [InlineData(OptOrder.Skill1, 0.25f, -0.5f, 250, -500, 0, 0, 0, 0)]
    [InlineData(OptOrder.Skill2, 0.0015f, -0.4009f, 0, 0, 1, -400, 0, 0)]
    [InlineData(OptOrder.Skill3, -1f, 0.9999f, 0, 0, 0, 0, -1000, 999)]
    [InlineData(OptOrder.Skill1, 0.29f, 0.57f, 290, 570, 0, 0, 0, 0)]
    [InlineData(OptOrder.SkillAny, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0)]
    [InlineData(OptOrder.Skill1 | OptOrder.Skill2, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0)]
    [InlineData(OptOrder.Skill4, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0)]
    [InlineData(OptOrder.Move, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0)]
    public void Only_the_three_aim_slots_take_an_aim_and_no_bit_is_added(
        OptOrder slot, float x, float y, int s1x, int s1y, int s2x, int s2y, int s3x, int s3y)
    {
        var input = new CharacterInput();

        input.AddOptSkill(slot, x, y);

        // The third value is the order set, which stays 0: storing an aim does not press its
        // button.
        Assert.Equal([0, 0, 0, s1x, s1y, s2x, s2y, s3x, s3y], Values(input));
        // Unlike the move, an aim keeps its length: it is divided by 1000 and not normalised, so
        // 250 and -500 read as 0.25 and -0.5.
        Assert.Equal(new Vector2(s1x / 1000f, s1y / 1000f), input.GetOptSkill(OptOrder.Skill1));
        Assert.Equal(new Vector2(s2x / 1000f, s2y / 1000f), input.GetOptSkill(OptOrder.Skill2));
        Assert.Equal(new Vector2(s3x / 1000f, s3y / 1000f), input.GetOptSkill(OptOrder.Skill3));
    }

    [Theory]
    [InlineData(OptOrder.SkillAny)]
    [InlineData(OptOrder.Skill1 | OptOrder.Skill2)]
    [InlineData(OptOrder.Skill4)]
    [InlineData(OptOrder.None)]
    public void Other_orders_read_no_aim(OptOrder order)
    {
        // Each slot holds a different non-zero aim, so falling back to any slot would show up.
        var input = Record(0, 0, 0, 100, 200, 300, 400, 500, 600);

        Assert.Equal(Vector2.Zero, input.GetOptSkill(order));
    }

    /// <summary>
    /// With false the test asks for one shared bit; with true it asks that no held bit lies outside
    /// the order. An empty set therefore fails the first and passes the second, and Skill1 | Move
    /// fails the second against Skill1 | Skill2 because of Move.
    /// </summary>
    [Theory]
    [InlineData(0, Skill1 | Skill2, false, true)]
    [InlineData(Skill1, Skill1 | Skill2, true, true)]
    [InlineData(Skill1 | Move, Skill1 | Skill2, true, false)]
    [InlineData(Skill1 | Skill2 | Move, Skill1 | Skill2 | Move, true, true)]
    [InlineData(Move, Skill1, false, false)]
    [InlineData(Skill2, (int)OptOrder.SkillAny, true, true)]
    [InlineData(Skill2 | (int)OptOrder.Attack1, (int)OptOrder.SkillAny, true, false)]
    public void Order_tests_share_a_bit_or_hold_nothing_outside_the_order(int held, int order, bool shares, bool within)
    {
        var input = new CharacterInput { OptOrderSet = held };

        Assert.Equal(shares, input.HasOptOrder((OptOrder)order, false));
        Assert.Equal(within, input.HasOptOrder((OptOrder)order, true));
    }

    [Fact]
    public void Bits_are_added_and_removed_alone()
    {
        var input = new CharacterInput { OptOrderSet = Skill1 | Move };

        // Skill1 is already held and Attack2 below is not, so code that toggled bits instead of
        // setting and clearing them would end with the wrong set.
        input.AddOptOrder(OptOrder.Skill2 | OptOrder.Skill1);
        input.RemoveOptOrder(OptOrder.Skill1 | OptOrder.Attack2);

        Assert.Equal(Skill2 | Move, input.OptOrderSet);
    }

    /// <summary>
    /// The flag guards only the move vector. The order bits are joined in both rows, so Move stays
    /// set even when the vector comes from a record without that bit.
    /// </summary>
    [Theory]
    [InlineData(false, 30, -40)]
    [InlineData(true, 700, 700)]
    public void Merging_takes_bits_the_move_unless_kept_and_each_non_zero_aim_component(bool notMove, int moveX, int moveY)
    {
        var input = Record(700, 700, Skill1 | Move, 400, -300, 0, 0, 11, 12);
        var other = Record(30, -40, Skill2, 0, 250, -5, 0, 0, 0);

        input.Merge(other, notMove);

        // Aims merge per component, with zero meaning no value: (400, -300) merged with (0, 250)
        // gives (400, 250). A merge can thus never reset an aim component to zero.
        Assert.Equal([moveX, moveY, Skill1 | Skill2 | Move, 400, 250, -5, 0, 11, 12], Values(input));
        Assert.Equal([30, -40, Skill2, 0, 250, -5, 0, 0, 0], Values(other));
    }

    [Fact]
    public void Merging_bits_alone_drops_move()
    {
        var input = Record(1, 2, Skill1, 3, 4, 5, 6, 7, 8);

        // The nines differ from every value in the target, so any move or aim leaking through
        // would be seen; only the Skill2 and Attack1 bits may cross.
        input.MergeOptOrder(Record(9, 9, Skill2 | Move | (int)OptOrder.Attack1, 9, 9, 9, 9, 9, 9));

        Assert.Equal([1, 2, Skill1 | Skill2 | (int)OptOrder.Attack1, 3, 4, 5, 6, 7, 8], Values(input));
    }

    [Fact]
    public void Copy_takes_all_nine_values_and_reset_clears_them()
    {
        var input = Record(-1, -2, Move, -3, -4, -5, -6, -7, -8);
        // The source lacks Move, which the target holds, so joining the bits instead of replacing
        // them would fail.
        var source = Record(1, 2, Skill1 | Skill2, 3, 4, 5, 6, 7, 8);

        input.Copy(source);
        Assert.Equal(Values(source), Values(input));

        input.Reset();
        Assert.Equal(new int[9], Values(input));
    }

    [Fact]
    public void Every_order_value_is_listed_in_ascending_order()
    {
        Assert.Equal(
            [
                OptOrder.None, OptOrder.Move, OptOrder.Attack1, OptOrder.Attack2, OptOrder.Skill1, OptOrder.Skill2,
                OptOrder.Skill3, OptOrder.Skill4, OptOrder.Skill5, OptOrder.Skill6, OptOrder.Skill7, OptOrder.Skill8,
                OptOrder.Skill9, OptOrder.Skill10, OptOrder.SkillAny,
            ],
            CharacterInput.OptOrderCache);
        // Two reads must return the same instance, so the list is not rebuilt on each access.
        Assert.Same(CharacterInput.OptOrderCache, CharacterInput.OptOrderCache);
    }

    /// <summary>
    /// Fields are set directly, past the scaling and the Move bit handling of AddMoveOpt, so a test
    /// can hold a move without its bit.
    /// </summary>
    private static CharacterInput Record(int moveX, int moveY, int set, int s1x, int s1y, int s2x, int s2y, int s3x, int s3y) =>
        new()
        {
            MoveOptX = moveX, MoveOptY = moveY, OptOrderSet = set,
            Skill1X = s1x, Skill1Y = s1y, Skill2X = s2x, Skill2Y = s2y, Skill3X = s3x, Skill3Y = s3y,
        };

    private static int[] Values(CharacterInput input) =>
        [input.MoveOptX, input.MoveOptY, input.OptOrderSet, input.Skill1X, input.Skill1Y, input.Skill2X, input.Skill2Y, input.Skill3X, input.Skill3Y];
}
