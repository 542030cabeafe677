using System.Reflection;

namespace Orvel;

/// <summary>Marks a field as enabled only while the named toggles have the value <see cref="isTrue"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class EnableToggleItemAttribute : Attribute
{
    public EnableToggleItemAttribute(params string[] toggleNames) : this(true, toggleNames)
    {
    }

    public EnableToggleItemAttribute(bool isTrue, params string[] toggleNames)
    {
        this.isTrue = isTrue;
        this.toggleNames = toggleNames ?? [];
    }

    public string[] toggleNames { get; }

    public bool isTrue { get; }

    /// <summary>True for a field without this mark; otherwise the mark's own check.</summary>
    public static bool EnableChecker(FieldInfo field, Dictionary<string, bool> toggleDict)
    {
        ArgumentNullException.ThrowIfNull(field);
        var mark = field.GetCustomAttribute<EnableToggleItemAttribute>(inherit: true);
        return mark is null || mark.EnableChecker(toggleDict);
    }

    /// <summary>False as soon as a named toggle has the other value; names missing from the map are skipped.</summary>
    public bool EnableChecker(Dictionary<string, bool> toggleDict)
    {
        ArgumentNullException.ThrowIfNull(toggleDict);
        foreach (string name in toggleNames)
        {
            if (toggleDict.TryGetValue(name, out bool value) && value != isTrue)
                return false;
        }
        return true;
    }
}
