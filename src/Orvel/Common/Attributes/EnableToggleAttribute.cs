using System.Reflection;

namespace Orvel;

/// <summary>Marks a public field as a toggle whose value switches other fields on or off.</summary>
[AttributeUsage(AttributeTargets.Field)]
public class EnableToggleAttribute : Attribute
{
    /// <summary>Toggle field name to its value as a bool, for each toggle field of the target that holds a value.</summary>
    public static Dictionary<string, bool> GetEnableDict(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var toggles = new Dictionary<string, bool>();
        foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.IsDefined(typeof(EnableToggleAttribute), inherit: true))
                continue;
            object? value = field.GetValue(target);
            if (value is not null)
                toggles[field.Name] = TypeUtility.ConvertTo<bool>(value, false);
        }
        return toggles;
    }
}
