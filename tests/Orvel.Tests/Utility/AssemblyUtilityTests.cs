/*
 * Runs the assembly scans against the small types nested in the test class. The expected results
 * are exact, so a new concrete subclass of Shape or a new type carrying TestMark must be added to
 * the assertions too.
 */
namespace Orvel.Tests.Utility;

public class AssemblyUtilityTests
{
    public abstract class Shape
    {
    }

    public class Circle : Shape
    {
    }

    public sealed class SmallCircle : Circle
    {
    }

    /// <summary>
    /// Derives from Shape but is abstract, so the subclass search must leave it out.
    /// </summary>
    public abstract class AbstractSquare : Shape
    {
    }

    public interface IMarked
    {
    }

    /// <summary>
    /// Shows that implementing an interface does not count as being a subclass: searching for
    /// IMarked finds nothing.
    /// </summary>
    public class OnlyImplements : IMarked
    {
    }

    [AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
    public sealed class TestMarkAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    [TestMark("first")]
    public class MarkedOne
    {
    }

    [TestMark("second")]
    public struct MarkedTwo
    {
    }

    [Fact]
    public void Subclasses_are_concrete_derived_classes_only()
    {
        var found = AssemblyUtility.FindAllSubclass<Shape>();

        // Sorted by name, so the test does not depend on the order of the search.
        Assert.Equal([typeof(Circle), typeof(SmallCircle)], found.OrderBy(t => t.Name));
        Assert.Empty(AssemblyUtility.FindAllSubclass<IMarked>());
    }

    [Fact]
    public void Types_with_an_attribute_are_reported_with_it()
    {
        var seen = new Dictionary<Type, string>();
        // Dictionary.Add throws on a repeated key, so reporting a type twice would fail here.
        AssemblyUtility.ForeachTypeWithAttr<TestMarkAttribute>((type, mark) => seen.Add(type, mark.Name));

        Assert.Equal(2, seen.Count);
        Assert.Equal("first", seen[typeof(MarkedOne)]);
        Assert.Equal("second", seen[typeof(MarkedTwo)]);
        Assert.Equal(seen.Keys.ToHashSet(), AssemblyUtility.FindAllTypeWithAttr<TestMarkAttribute>().ToHashSet());
    }

    [Fact]
    public void Every_type_is_visited_once_in_declaration_order_within_a_module()
    {
        var visited = new List<Type>();
        AssemblyUtility.ForeachType(visited.Add);

        Assert.Equal(visited.Count, visited.Distinct().Count());
        Assert.Contains(typeof(RuntimeException), visited);
        int circle = visited.IndexOf(typeof(Circle));
        int smallCircle = visited.IndexOf(typeof(SmallCircle));
        // IndexOf gives -1 for a missing type, which would pass the order check alone; hence the
        // test for zero or more.
        Assert.True(circle >= 0 && circle < smallCircle);
    }
}
