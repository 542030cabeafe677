/*
 * Pins how ObjectTypesAttribute turns its constructor arguments into types, and that baseType
 * stays apart from that list.
 */
namespace Orvel.Tests.Data;

public class ObjectTypesAttributeTests
{
    private sealed class ShapeListAttribute() : ObjectTypesAttribute()
    {
        /// <summary>
        /// The getter is fixed and the setter drops its value, so this base type reaches the
        /// attribute without passing through the constructor.
        /// </summary>
        public override Type? baseType { get => typeof(IDisposable); set { } }
    }

    [Fact]
    public void Types_are_the_distinct_extra_types_in_first_occurrence_order()
    {
        var attribute = new ObjectTypesAttribute(typeof(string), typeof(int), typeof(string));

        // The second string is dropped and the first keeps its place ahead of int.
        Assert.Equal([typeof(string), typeof(int)], attribute.types);
    }

    [Fact]
    public void Types_are_empty_without_extra_types()
    {
        Assert.Empty(new ObjectTypesAttribute(null).types);
        Assert.Null(new ObjectTypesAttribute(null).baseType);
    }

    [Fact]
    public void Base_type_of_a_derived_attribute_adds_nothing_to_the_types()
    {
        var attribute = new ShapeListAttribute();

        Assert.Equal(typeof(IDisposable), attribute.baseType);
        Assert.Empty(attribute.types);
    }
}
