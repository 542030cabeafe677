/*
 * Checks the type helpers of TypeUtility: readable type names, instance creation, defaults and
 * value conversion. There are two conversion families: ConvertAutoTo falls back to a fresh
 * instance of the target type, while ConvertTo falls back to a default given by the caller.
 * ConvertToChecker answers from the types alone, before any value is seen. The tests cover
 * assignable values, numbers, text, enumerations and a culture with a decimal comma.
 */
using System.Collections;
using System.Globalization;

namespace Game.Tests.Core.Utilities;

public sealed class TypeUtilityTests
{
    /// <summary>
    /// Red is the member with value 0, so it is also the default of the type.
    /// </summary>
    public enum Hue
    {
        Red,
        Green,
        Blue,
    }

    /// <summary>
    /// Without a parameterless constructor no instance can be made from the type alone, which leads
    /// the automatic conversion to null.
    /// </summary>
    sealed class NoDefaultConstructor(int value)
    {
        public int Value { get; } = value;
    }

    [Fact]
    public void SimpleNamesDropNamespacesAndArityMarkers()
    {
        Assert.Equal("List<Int32>", TypeUtility.GetSimpleName(typeof(List<int>)));
        Assert.Equal("Dictionary<String,List<Int32>>", TypeUtility.GetSimpleName(typeof(Dictionary<string, List<int>>)));
        Assert.Equal("String", TypeUtility.GetSimpleName(typeof(string)));
    }

    [Fact]
    public void InstancesAndDefaults()
    {
        // String has no parameterless constructor, so it needs a case of its own, which gives the
        // empty string.
        Assert.Equal(string.Empty, TypeUtility.CreateInstance(typeof(string)));
        Assert.IsType<List<int>>(TypeUtility.CreateInstance<List<int>>());
        Assert.Equal(0, TypeUtility.GetDefaultValue(typeof(int)));
        Assert.Null(TypeUtility.GetDefaultValue(typeof(string)));
        Assert.Equal(Hue.Red, TypeUtility.GetDefaultValue<Hue>());
    }

    /// <summary>
    /// A true answer does not promise that a given value converts: string to int is accepted here,
    /// though the text abc cannot be read as a number.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), typeof(object), true)]
    [InlineData(typeof(List<int>), typeof(IEnumerable), true)]
    [InlineData(typeof(string), typeof(int), true)]
    [InlineData(typeof(Hue), typeof(string), true)]
    [InlineData(typeof(DateTime), typeof(string), true)]
    [InlineData(typeof(List<int>), typeof(int), false)]
    [InlineData(typeof(int), typeof(List<int>), false)]
    [InlineData(null, typeof(int), false)]
    [InlineData(typeof(int), null, false)]
    public void ConvertToCheckerAcceptsAssignableAndPrimitiveKinds(Type? from, Type? to, bool expected)
    {
        Assert.Equal(expected, TypeUtility.ConvertToChecker(from, to));
    }

    [Fact]
    public void AutoConversionsFallBackToANewInstance()
    {
        Assert.Equal(12, TypeUtility.ConvertAutoTo<int>("12"));
        Assert.Equal(0, TypeUtility.ConvertAutoTo<int>("abc"));
        // A plain object is not turned into text by its ToString; it counts as not convertible and
        // gives the new-instance value for strings.
        Assert.Equal(string.Empty, TypeUtility.ConvertAutoTo<string>(new object()));
        Assert.Equal(0, TypeUtility.ConvertAutoTo<int>(null));
        Assert.Null(TypeUtility.ConvertAutoTo(new object(), typeof(NoDefaultConstructor)));
    }

    [Fact]
    public void GuardedConversionsFallBackToTheGivenDefault()
    {
        Assert.Equal("3.7", TypeUtility.ConvertTo(3.7, typeof(string), "x"));
        Assert.Equal(5, TypeUtility.ConvertTo<int>(null, 5));
        Assert.Equal(5, TypeUtility.ConvertTo<int>("5.5.5", 5));
        Assert.Equal(7L, TypeUtility.ConvertTo<long>(7, 0));
        Assert.True(TypeUtility.ConvertTo<bool>("True", false));
        Assert.Equal(300, TypeUtility.ConvertTo<int>(300L, -1));
        // 300 is above the byte maximum of 255. The result is the default 1, not 44, which a
        // wrapping cast would give.
        Assert.Equal((byte)1, TypeUtility.ConvertTo<byte>(300, (byte)1));
    }

    [Fact]
    public void AValueThatAlreadyFitsIsKept()
    {
        var list = new List<int> { 1 };

        // A list already is an IEnumerable, so the same object comes back and no copy is made.
        Assert.Same(list, TypeUtility.ConvertTo<IEnumerable?>(list, null));
    }

    /// <summary>
    /// Names match without regard to case. Numbers count from 0, so the text 2 is Blue and the
    /// integer 1 is Green.
    /// </summary>
    [Theory]
    [InlineData("red", Hue.Red)]
    [InlineData("GREEN", Hue.Green)]
    [InlineData("2", Hue.Blue)]
    [InlineData(1, Hue.Green)]
    public void EnumerationsConvertFromNamesAndNumbers(object from, Hue expected)
    {
        Assert.Equal(expected, TypeUtility.ConvertTo(from, typeof(Hue), Hue.Red));
    }

    [Fact]
    public void AnUnknownMemberNameGivesTheDefault()
    {
        // The default is Blue, so falling back to the zero member Red would be noticed.
        Assert.Equal(Hue.Blue, TypeUtility.ConvertTo("purple", typeof(Hue), Hue.Blue));
    }

    [Fact]
    public void NumberTextIsReadAndWrittenWithAPointWhateverTheCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // In this culture the point groups digits, so a culture-bound parse could read 1.5 as
            // 15, and 3.7 would be written with a comma.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(1.5f, TypeUtility.ConvertAutoTo<float>("1.5"));
            Assert.Equal("3.7", TypeUtility.ConvertAutoTo<string>(3.7));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
