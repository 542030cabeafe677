/*
 * Tests which values SaveFile stores and the types in which they come back. Values fall into a few
 * kinds, and an untyped Load returns one natural type for each: string, long, double, bool or byte
 * array. Load with a type argument converts within these kinds and raises a mismatch otherwise.
 * Refused values and keys must leave the disk untouched, which the tests check by comparing file
 * bytes or by the absence of a file. Each test works in its own TempSaveFolder.
 */
using Platform.Save;

namespace Platform.Tests.Save;

public sealed class SaveFileValueTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each row pairs the saved value with the expected one. Small integer types widen to long, so
    /// (byte)255 returns as 255L, and 0.5f returns as the double 0.5, which both types represent
    /// exactly.
    /// </summary>
    public static TheoryData<object, object> RoundTrips => new()
    {
        { "coins", "coins" },
        { "", "" },
        { "日本語 \"quoted\" \\ \n tab\t 😀", "日本語 \"quoted\" \\ \n tab\t 😀" },
        { 42, 42L },
        { (short)-7, -7L },
        { (byte)255, 255L },
        { long.MaxValue, long.MaxValue },
        { long.MinValue, long.MinValue },
        { 0.1, 0.1 },
        { -0.0, -0.0 },
        { double.NaN, double.NaN },
        { double.PositiveInfinity, double.PositiveInfinity },
        { 1e308, 1e308 },
        { 0.5f, 0.5 },
        { true, true },
        { false, false },
        { new byte[] { 0, 1, 2, 255, 128 }, new byte[] { 0, 1, 2, 255, 128 } },
        { Array.Empty<byte>(), Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Each_kind_comes_back_as_its_natural_type(object saved, object expected)
    {
        // The value arrives here as object, so its kind has to come from its runtime type.
        SaveFile.Save("k", saved, folder.Settings);

        var loaded = SaveFile.Load("k", folder.Settings);

        // The type is compared separately, so that a number of equal value but another type cannot
        // pass.
        Assert.Equal(expected.GetType(), loaded.GetType());
        Assert.Equal(expected, loaded);
    }

    [Fact]
    public void Values_survive_a_reopen_through_new_settings()
    {
        SaveFile.Save("name", "Ava", folder.Settings);
        // The type argument is written out because the collection expression has no type of its
        // own to infer from.
        SaveFile.Save<byte[]>("blob", [9, 8, 7], folder.Settings);
        SaveFile.Save("level", 12, folder.Settings);

        // Another settings object for the same folder stands for a restart of the program.
        var reopened = new SaveSettings(folder.Settings.Folder);

        Assert.Equal("Ava", SaveFile.Load("name", reopened));
        Assert.Equal(new byte[] { 9, 8, 7 }, SaveFile.Load<byte[]>("blob", reopened));
        Assert.Equal(12L, SaveFile.Load("level", reopened));
    }

    [Fact]
    public void A_later_save_replaces_the_value_and_its_kind()
    {
        SaveFile.Save("k", 5, folder.Settings);
        // The entry changes from integer to string; had the old kind remained, "five" could not be
        // read.
        SaveFile.Save("k", "five", folder.Settings);

        Assert.Equal("five", SaveFile.Load("k", folder.Settings));
    }

    [Fact]
    public void Typed_loads_convert_within_a_kind_and_integers_widen_to_numbers()
    {
        SaveFile.Save("i", 300, folder.Settings);
        SaveFile.Save("f", 0.1f, folder.Settings);

        Assert.Equal(300, SaveFile.Load<int>("i", folder.Settings));
        Assert.Equal(300.0, SaveFile.Load<double>("i", folder.Settings));
        Assert.Equal(300f, SaveFile.Load<float>("i", folder.Settings));
        // The saved 0.1f must survive being held as a number and narrowed again, without any
        // rounding difference.
        Assert.Equal(0.1f, SaveFile.Load<float>("f", folder.Settings));
        // Asking for object gives the natural type, so the result is 300L and not the int that was
        // saved.
        Assert.Equal(300L, SaveFile.Load<object>("i", folder.Settings));
    }

    /// <summary>
    /// Not just the kind counts but also the range: 300 is an integer, yet it does not fit a byte.
    /// A fraction is not cut off to make 1.5 a long, and true is not turned into text.
    /// </summary>
    [Theory]
    [InlineData("text", typeof(int))]
    [InlineData(1.5, typeof(long))]
    [InlineData(300, typeof(byte))]
    [InlineData(true, typeof(string))]
    [InlineData(7, typeof(byte[]))]
    public void A_typed_load_of_another_kind_raises_a_mismatch(object saved, Type requested)
    {
        SaveFile.Save("k", saved, folder.Settings);
        // The requested type is known at run time only, so the generic method is built by
        // reflection. Single requires exactly one public generic Load; adding another overload
        // would make this line throw.
        var load = typeof(SaveFile).GetMethods()
            .Single(m => m.Name == nameof(SaveFile.Load) && m.IsGenericMethod)
            .MakeGenericMethod(requested);

        // Invoke wraps what the method throws, so the real exception is found in InnerException.
        var error = Assert.Throws<System.Reflection.TargetInvocationException>(
            () => load.Invoke(null, ["k", folder.Settings]));

        Assert.IsType<SaveKindMismatchException>(error.InnerException);
    }

    /// <summary>
    /// These have no kind to go into: null, decimal, dates, other objects, lists, char and enums.
    /// ulong.MaxValue exceeds the signed 64-bit range, and strings with half a surrogate pair have
    /// no valid UTF-8 form.
    /// </summary>
    public static TheoryData<object?> Refused => new()
    {
        null,
        1.5m,
        new DateTime(2020, 1, 1),
        new object(),
        new List<int> { 1 },
        'c',
        DayOfWeek.Monday,
        ulong.MaxValue,
        "lone \uD800 surrogate",
        "\uDC00",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Values_outside_the_closed_set_are_refused_and_nothing_is_written(object? value)
    {
        // A first save creates the file, so the check below compares real content instead of a
        // missing file.
        SaveFile.Save("kept", 1, folder.Settings);
        var before = File.ReadAllBytes(folder.Settings.FilePath);

        var error = Assert.Throws<UnsupportedSaveValueException>(() => SaveFile.Save("k", value, folder.Settings));

        Assert.Contains("can't store", error.Message);
        Assert.Equal(before, File.ReadAllBytes(folder.Settings.FilePath));
    }

    [Fact]
    public void A_key_with_an_unpaired_surrogate_is_refused()
    {
        // Keys follow the same text rule as values, but the exception is an ArgumentException. As
        // no file existed before, its absence shows that nothing was written.
        Assert.Throws<ArgumentException>(() => SaveFile.Save("k\uD800", 1, folder.Settings));
        Assert.False(SaveFile.FileExists(folder.Settings));
    }

    [Fact]
    public void A_typed_save_of_an_unsupported_type_is_refused_even_when_null()
    {
        // A null value has no runtime type, so the message about Uri can come from the type
        // argument alone.
        Assert.Throws<UnsupportedSaveValueException>(() => SaveFile.Save<Uri?>("k", null, folder.Settings));
        Assert.False(SaveFile.FileExists(folder.Settings));
    }

    [Fact]
    public void The_file_holds_kind_tags_and_no_type_names()
    {
        SaveFile.Save("a", 1, folder.Settings);
        SaveFile.Save("b", new byte[] { 1 }, folder.Settings);
        SaveFile.Save("c", 2.5, folder.Settings);

        var text = File.ReadAllText(folder.Settings.FilePath);

        Assert.Contains("\"integer\"", text);
        Assert.Contains("\"bytes\"", text);
        Assert.Contains("\"number\"", text);
        // Kind tags keep .NET type names out of the file, so reading it does not depend on how a
        // type is named.
        Assert.DoesNotContain("System", text);
        Assert.DoesNotContain("$type", text);
    }

    [Fact]
    public void Keys_are_exact_and_deletion_leaves_the_others()
    {
        // The three keys differ by case or by a suffix, so a lookup that ignored case or matched
        // prefixes would hit the wrong entry.
        SaveFile.Save("coins", 1, folder.Settings);
        SaveFile.Save("Coins", 2, folder.Settings);
        SaveFile.Save("coins_1001", 3, folder.Settings);

        SaveFile.DeleteKey("coins", folder.Settings);

        Assert.False(SaveFile.KeyExists("coins", folder.Settings));
        Assert.Equal(2L, SaveFile.Load("Coins", folder.Settings));
        Assert.Equal(3L, SaveFile.Load("coins_1001", folder.Settings));
    }

    [Fact]
    public void A_missing_file_holds_no_keys_and_deleting_from_it_creates_nothing()
    {
        Assert.False(SaveFile.FileExists(folder.Settings));
        Assert.False(SaveFile.KeyExists("k", folder.Settings));
        // An absent key raises KeyNotFoundException, which differs from the exception for an entry
        // that exists but is corrupt.
        Assert.Throws<KeyNotFoundException>(() => SaveFile.Load("k", folder.Settings));

        // Deleting an absent key is no error, and it must not write an empty save file either.
        SaveFile.DeleteKey("k", folder.Settings);

        Assert.False(SaveFile.FileExists(folder.Settings));
    }
}
