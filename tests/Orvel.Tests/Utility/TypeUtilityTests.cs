/*
 * Covers type naming, descriptions, instance creation and value conversion. The conversion tests
 * fall into two groups: calls with a fallback or an automatic default, which absorb failures, and
 * the plain two-argument ConvertTo, which lets the exception out. The nested types supply the
 * awkward targets, such as a class without a parameterless constructor and one whose constructor
 * throws.
 */
namespace Orvel.Tests.Utility;

public class TypeUtilityTests
{
    public enum Hue
    {
        Red,
        Green,
        /// <summary>
        /// The gap after Green separates value from position: 7 must convert to Blue although Blue
        /// is the third member.
        /// </summary>
        Blue = 7,
    }

    /// <summary>
    /// The space at the end of this text is what separates the words, since the descriptions are
    /// joined with nothing between them.
    /// </summary>
    [DescriptionConfig("Shoots ")]
    [DescriptionConfig("straight")]
    public class Described
    {
    }

    public class Plain
    {
        public int value = 3;
    }

    public class Pair<TA, TB>
    {
    }

    public class NoDefault(int value)
    {
        public int Value { get; } = value;
    }

    public class Refusing
    {
        /// <summary>
        /// The constructor exists and can be called, so creation fails while it runs, unlike
        /// NoDefault, where no matching constructor is found.
        /// </summary>
        public Refusing() => throw new InvalidOperationException("refused");
    }

    [Fact]
    public void Simple_names_drop_namespaces_and_spell_generic_arguments()
    {
        Assert.Equal("Plain", TypeUtility.GetSimpleName(typeof(Plain)));
        Assert.Equal("Pair<Int32,String>", TypeUtility.GetSimpleName(typeof(Pair<int, string>)));
        // Arguments are spelled recursively, with no space after the comma, and a nested type
        // appears without its declaring class.
        Assert.Equal("Dictionary<String,List<Pair<Int32,Plain>>>",
            TypeUtility.GetSimpleName(typeof(Dictionary<string, List<Pair<int, Plain>>>)));
    }

    [Fact]
    public void Descriptions_join_in_order_and_are_empty_when_absent()
    {
        Assert.Equal("Shoots straight", TypeUtility.GetDescription(typeof(Described)));
        Assert.Equal(string.Empty, TypeUtility.GetDescription(typeof(Plain)));
    }

    [Fact]
    public void Instances_and_defaults()
    {
        // String has no parameterless constructor, yet CreateInstance gives an empty string, while
        // GetDefaultValue gives null for the same type.
        Assert.Equal(string.Empty, TypeUtility.CreateInstance(typeof(string)));
        Assert.Equal(0, TypeUtility.CreateInstance(typeof(int)));
        Assert.Equal(3, TypeUtility.CreateInstance<Plain>()!.value);
        Assert.Null(TypeUtility.GetDefaultValue(typeof(string)));
        Assert.Equal(0.0, TypeUtility.GetDefaultValue(typeof(double)));
        Assert.Equal(Hue.Red, TypeUtility.GetDefaultValue<Hue>());
        Assert.ThrowsAny<MissingMethodException>(() => TypeUtility.CreateInstance(typeof(NoDefault)));
    }

    /// <summary>
    /// A null on either side gives false, and a class converts to itself or to a base type, but not
    /// to or from int.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), typeof(string), true)]
    [InlineData(typeof(string), typeof(Hue), true)]
    [InlineData(typeof(DateTime), typeof(decimal), true)]
    [InlineData(typeof(Plain), typeof(object), true)]
    [InlineData(typeof(Plain), typeof(Plain), true)]
    [InlineData(typeof(Plain), typeof(int), false)]
    [InlineData(typeof(int), typeof(Plain), false)]
    [InlineData(null, typeof(int), false)]
    [InlineData(typeof(int), null, false)]
    public void Convertibility(Type? from, Type? to, bool expected)
    {
        Assert.Equal(expected, TypeUtility.ConvertToChecker(from, to));
    }

    [Fact]
    public void Guarded_conversion_falls_back_instead_of_failing()
    {
        Assert.Equal(12, TypeUtility.ConvertTo("12", typeof(int), false, 0));
        Assert.Equal(5, TypeUtility.ConvertTo("x", typeof(int), false, 5));
        // The number exceeds int.MaxValue (2147483647), so overflow takes the fallback just as
        // unreadable text does.
        Assert.Equal(5, TypeUtility.ConvertTo("99999999999", typeof(int), 5));
        Assert.Equal(0, TypeUtility.ConvertAutoTo(null, typeof(int)));
        // With the flag true the passed fallback is ignored and the target's own default is used:
        // an empty string, as CreateInstance gives, not null.
        Assert.Equal(string.Empty, TypeUtility.ConvertTo(new Plain(), typeof(string), true, "unused"));
        // Enum names match without regard to case.
        Assert.Equal(Hue.Green, TypeUtility.ConvertTo("green", typeof(Hue), false, Hue.Red));
        Assert.Equal(Hue.Blue, TypeUtility.ConvertTo(7, typeof(Hue), false, Hue.Red));
        Assert.Equal(Hue.Red, TypeUtility.ConvertTo("purple", typeof(Hue), false, Hue.Red));
        Assert.True(TypeUtility.ConvertTo<bool>(1, false));
        Assert.False(TypeUtility.ConvertTo<bool>("maybe", false));
        Assert.Equal(0f, TypeUtility.ConvertAutoTo<float>("abc"));
    }

    [Fact]
    public void A_value_that_already_fits_is_kept_as_it_is()
    {
        var plain = new Plain();

        // Assert.Same compares references, so a value that already fits must come back as the same
        // object, not as an equal copy.
        Assert.Same(plain, TypeUtility.ConvertTo(plain, typeof(object), false, null));
        Assert.Same(plain, TypeUtility.ConvertTo(plain, typeof(Plain)));
        var list = new List<int> { 1 };
        Assert.Same(list, TypeUtility.ConvertTo(list, typeof(IEnumerable<int>), null));
    }

    [Theory]
    [InlineData(typeof(NoDefault))]
    [InlineData(typeof(Refusing))]
    [InlineData(typeof(IDisposable))]
    public void Guarded_conversion_to_a_type_that_cannot_be_made_gives_its_default(Type to)
    {
        // No instance can be made of these targets, so the automatic default ends as null instead
        // of an exception. With the flag false, the caller's fallback is returned even though it
        // is not of the target type.
        Assert.Null(TypeUtility.ConvertAutoTo("abc", to));
        Assert.Null(TypeUtility.ConvertTo(12, to, true, "unused"));
        Assert.Equal("kept", TypeUtility.ConvertTo(12, to, false, "kept"));
    }

    [Fact]
    public void Unguarded_conversion_passes_errors_on()
    {
        Assert.Equal(2.5, TypeUtility.ConvertTo("2.5", typeof(double)));
        // Assert.Throws demands the exact exception type, so a wrapped or derived exception would
        // fail.
        Assert.Throws<FormatException>(() => TypeUtility.ConvertTo("x", typeof(int)));
        Assert.Throws<ArgumentException>(() => TypeUtility.ConvertTo("purple", typeof(Hue)));
    }
}
