/*
 * Checks the attribute that lists types together with six ready-made value wrappers, and the
 * wrapper P<T> itself. The wrapper converts implicitly to and from its value and gives it as an
 * object through RawValue.
 */
using System.Numerics;

namespace Orvel.Tests.Common;

public class PrimaryTypesTests
{
    [Fact]
    public void Primary_list_appends_the_six_value_wrappers()
    {
        var attribute = new ObjectTypesPrimaryAttribute(typeof(string));

        Assert.Equal([typeof(string), typeof(P<int>), typeof(P<float>), typeof(P<bool>), typeof(P<string>),
            typeof(P<Vector2>), typeof(P<Vector3>)], attribute.extraTypes);
        Assert.Equal(7, attribute.types.Length);
    }

    /// <summary>
    /// With no classes the list is the wrappers alone; a null array is rejected, not taken as
    /// empty.
    /// </summary>
    [Fact]
    public void Primary_list_without_classes_is_the_wrappers_and_null_fails()
    {
        Assert.Equal(ObjectTypesPrimaryAttribute.primaryTypes, new ObjectTypesPrimaryAttribute().extraTypes);
        Assert.Throws<ArgumentNullException>(() => new ObjectTypesPrimaryAttribute(null!));
    }

    [Fact]
    public void Wrapper_converts_both_ways_and_gives_its_raw_value()
    {
        P<int> wrapped = 5;
        int back = wrapped;
        P<Vector3> vector = new Vector3(1, 2, 3);

        Assert.Equal(5, back);
        Assert.Equal(5, wrapped.RawValue());
        Assert.Equal(new Vector3(1, 2, 3), ((IPackageData)vector).RawValue());
        Assert.Null(new P<string>().RawValue());
    }

    [Fact]
    public void Raw_value_of_a_value_type_is_a_copy()
    {
        var wrapped = new P<Vector2>(new Vector2(1, 1));
        object raw = wrapped.RawValue()!;

        // RawValue boxed the vector earlier, so changing the field in place leaves the box at (1,
        // 1).
        wrapped.value.X = 9;

        Assert.Equal(new Vector2(1, 1), (Vector2)raw);
    }
}
