/*
 * Checks how marked fields act as toggles and how other fields depend on them. GetEnableDict reads
 * the toggles of a Config instance into a map of names to bools, and EnableChecker compares a
 * field's mark with such a map. The checker tests write their maps by hand, so they do not depend
 * on the reading step.
 */
using System.Reflection;

namespace Orvel.Tests.Common;

public class ToggleAttributeTests
{
    /// <summary>
    /// The marked fields cover the conversions: bools are kept, the null c is left out, 1 becomes
    /// true, and text that is no bool becomes false. The unmarked plain stays out of the map.
    /// </summary>
    public sealed class Config
    {
        [EnableToggle] public bool a = true;
        [EnableToggle] public bool b;
        [EnableToggle] public string? c;
        [EnableToggle] public int d = 1;
        [EnableToggle] public string e = "not a bool";
        public bool plain = true;

        [EnableToggleItem("a", "b")] public float both;
        [EnableToggleItem(false, "a")] public float whenOff;
        public float always;
    }

    private static FieldInfo Field(string name) => typeof(Config).GetField(name)!;

    [Fact]
    public void Toggle_map_holds_marked_fields_with_values_as_bools()
    {
        var toggles = EnableToggleAttribute.GetEnableDict(new Config());

        Assert.Equal(["a", "b", "d", "e"], toggles.Keys);
        Assert.True(toggles["a"]);
        Assert.False(toggles["b"]);
        Assert.True(toggles["d"]);
        Assert.False(toggles["e"]);
    }

    /// <summary>
    /// A toggle missing from the map does not disable the field, so an empty map enables it; one
    /// present with the wrong value is enough to disable it.
    /// </summary>
    [Fact]
    public void Item_is_enabled_unless_a_named_toggle_has_the_other_value()
    {
        var both = Field(nameof(Config.both));

        Assert.True(EnableToggleItemAttribute.EnableChecker(both, new() { ["a"] = true }));
        Assert.True(EnableToggleItemAttribute.EnableChecker(both, new()));
        Assert.False(EnableToggleItemAttribute.EnableChecker(both, new() { ["a"] = true, ["b"] = false }));
    }

    /// <summary>
    /// The leading false in the mark reverses the value waited for.
    /// </summary>
    [Fact]
    public void Item_waiting_for_false()
    {
        var whenOff = Field(nameof(Config.whenOff));

        Assert.True(EnableToggleItemAttribute.EnableChecker(whenOff, new() { ["a"] = false }));
        Assert.False(EnableToggleItemAttribute.EnableChecker(whenOff, new() { ["a"] = true }));
    }

    [Fact]
    public void Unmarked_fields_are_always_enabled()
    {
        Assert.True(EnableToggleItemAttribute.EnableChecker(Field(nameof(Config.always)), new() { ["a"] = false }));
    }

    [Fact]
    public void One_argument_constructor_waits_for_true()
    {
        var mark = new EnableToggleItemAttribute("x");

        Assert.True(mark.isTrue);
        Assert.Equal(["x"], mark.toggleNames);
    }
}
