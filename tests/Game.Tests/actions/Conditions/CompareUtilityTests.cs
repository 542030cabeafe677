/*
 * Checks how CompareUtility turns a three-way comparison result into a yes or no for a
 * CompareType, and that its int, float, object and generic overloads agree on the same pair. It
 * also pins the two ways to fail: a compare type outside the enum and values that have no
 * ordering. None is a known type that is false for any sign, so it does not raise.
 */
using Orvel;
using Orvel.AM;

namespace Game.Tests.Actions.Conditions;

public sealed class CompareUtilityTests
{
    [Theory]
    [InlineData(CompareType.Greater, false, false, true)] // result -1, 0, 1
    [InlineData(CompareType.Less, true, false, false)]
    [InlineData(CompareType.Equal, false, true, false)]
    [InlineData(CompareType.EqualOrGreater, false, true, true)]
    [InlineData(CompareType.EqualOrLess, true, true, false)]
    [InlineData(CompareType.NotEqual, true, false, true)]
    [InlineData(CompareType.None, false, false, false)]
    public void CheckResult_reads_a_three_way_result(CompareType compare, bool below, bool zero, bool above)
    {
        // Only the sign of the result matters: -5 and 5 must read like -1 and 1, since a
        // comparison may return any magnitude.
        Assert.Equal((below, zero, above),
            (CompareUtility.CheckResult(-5, compare), CompareUtility.CheckResult(0, compare), CompareUtility.CheckResult(5, compare)));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(255)]
    public void An_unknown_compare_type_raises_naming_it(int value)
    {
        // C# does not range-check a cast to an enum, so an undefined value gets as far as
        // CheckResult.
        var e = Assert.Throws<RuntimeException>(() => CompareUtility.CheckResult(0, (CompareType)value));

        Assert.Contains("不存在 " + value + " 这种比较方式", e.Message);
    }

    [Theory]
    [InlineData(2, 3, CompareType.Less, true)]
    [InlineData(3, 3, CompareType.EqualOrGreater, true)]
    [InlineData(4, 3, CompareType.EqualOrLess, false)]
    public void Compare_orders_ints_floats_and_objects_alike(int a, int b, CompareType compare, bool expected)
    {
        Assert.Equal(expected, CompareUtility.Compare(a, b, compare));
        Assert.Equal(expected, CompareUtility.Compare((float)a, (float)b, compare));
        Assert.Equal(expected, CompareUtility.Compare((object)a, (object)b, compare));
        // The explicit type argument forces the generic overload; plain int arguments would bind
        // to the int one.
        Assert.Equal(expected, CompareUtility.Compare<object>(a, b, compare));
    }

    [Fact]
    public void Comparing_an_object_that_cannot_be_ordered_fails()
    {
        // Even Equal needs an ordering, so plain objects fail instead of comparing unequal.
        // ThrowsAny also accepts exceptions derived from InvalidCastException.
        Assert.ThrowsAny<InvalidCastException>(() => CompareUtility.Compare(new object(), new object(), CompareType.Equal));
    }

    /// <summary>
    /// For -3 against 2, absolute values give 3 &gt; 2, which is true, while signed values give -3
    /// &gt; 2, which is false.
    /// </summary>
    [Theory]
    [InlineData(-3f, 2f, true, CompareType.Greater, true)]
    [InlineData(-3f, 2f, false, CompareType.Greater, false)]
    [InlineData(2f, -2f, true, CompareType.Equal, true)]
    public void Length_compares_absolute_values_when_asked(float a, float b, bool isAbs, CompareType compare, bool expected)
    {
        Assert.Equal(expected, CompareUtility.Length(a, b, compare, isAbs));
    }
}
