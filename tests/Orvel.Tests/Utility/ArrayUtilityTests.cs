/*
 * Checks the array helpers by their results and by what they do to the caller's variable. Combine
 * and Append return a joined array, while Splite and RemoveAt take the array by ref and replace it
 * with a shorter one. The failure cases also assert that the caller's array keeps its contents.
 */
namespace Orvel.Tests.Utility;

public class ArrayUtilityTests
{
    [Fact]
    public void Combine_and_append_keep_order()
    {
        // The empty middle source adds nothing and leaves no gap.
        Assert.Equal([1, 2, 3], ArrayUtility.Combine<int>([1, 2], [], [3]));
        Assert.Equal([1, 2, 3], ArrayUtility.Append([1], 2, 3));
        Assert.Empty(ArrayUtility.Combine<int>());
    }

    [Fact]
    public void Combine_fails_on_a_missing_source()
    {
        Assert.Throws<ArgumentNullException>(() => ArrayUtility.Combine<int>([1], null!));
        Assert.Throws<ArgumentNullException>(() => ArrayUtility.Append<int>(null!, 1));
    }

    [Fact]
    public void Splite_cuts_the_run_and_shortens_the_callers_array()
    {
        int[] a = [1, 2, 3, 4, 5];
        // This second reference shows what happens to the old array: it keeps its length of 5, but
        // the surviving 4 and 5 are moved down inside it, so its first three slots read 1, 4, 5.
        int[] original = a;

        int[] run = ArrayUtility.Splite(ref a, 1, 2);

        Assert.Equal([2, 3], run);
        Assert.Equal([1, 4, 5], a);
        Assert.Equal(5, original.Length);
        Assert.Equal([1, 4, 5], original[..3]);
    }

    /// <summary>
    /// Start 5 equals the array length and is still accepted, because a run of length 0 needs no
    /// element there.
    /// </summary>
    [Theory]
    [InlineData(0, 5, new int[0])]
    [InlineData(5, 0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(3, 2, new[] { 1, 2, 3 })]
    public void Splite_at_the_edges(int start, int length, int[] remaining)
    {
        int[] a = [1, 2, 3, 4, 5];

        Assert.Equal(length, ArrayUtility.Splite(ref a, start, length).Length);
        Assert.Equal(remaining, a);
    }

    [Fact]
    public void Splite_out_of_range_throws_the_filled_message()
    {
        int[] a = [1, 2];

        // Start 1 plus length 2 reaches 3, past the array length of 2.
        var ex = Assert.Throws<RuntimeException>(() => ArrayUtility.Splite(ref a, 1, 2));

        Assert.Equal("[Orvel]参数不在有效范围内>数组长度:2,起始下标:1,长度:2", ex.Message);
        Assert.Equal([1, 2], a);
    }

    [Fact]
    public void Splite_of_a_missing_array_leaves_the_length_empty()
    {
        // A null array gives the same RuntimeException, with nothing after the array length label.
        int[] a = null!;

        var ex = Assert.Throws<RuntimeException>(() => ArrayUtility.Splite(ref a, 0, 1));

        Assert.Equal("[Orvel]参数不在有效范围内>数组长度:,起始下标:0,长度:1", ex.Message);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(1, -1)]
    public void Splite_with_negative_numbers_is_an_argument_error_and_leaves_the_array(int start, int length)
    {
        int[] a = [1, 2, 3];

        Assert.ThrowsAny<ArgumentException>(() => ArrayUtility.Splite(ref a, start, length));
        Assert.Equal([1, 2, 3], a);
    }

    [Fact]
    public void RemoveAt_takes_the_element_or_gives_the_default()
    {
        int[] a = [7, 8, 9];

        Assert.Equal(7, ArrayUtility.RemoveAt(ref a, 0));
        Assert.Equal([8, 9], a);

        // An index past the end returns the given fallback and removes nothing; empty and null
        // arrays behave the same way.
        Assert.Equal(-1, ArrayUtility.RemoveAt(ref a, 5, -1));
        Assert.Equal([8, 9], a);

        int[] empty = [];
        Assert.Equal(-1, ArrayUtility.RemoveAt(ref empty, 0, -1));

        string[] missing = null!;
        Assert.Equal("none", ArrayUtility.RemoveAt(ref missing, 0, "none"));
    }
}
