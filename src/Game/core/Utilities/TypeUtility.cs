using System.Globalization;
using System.Text;

/// <summary>Short type names, default values and tolerant conversions of a value to another type.</summary>
public static class TypeUtility
{
    /// <summary>The short name; a generic type as "List&lt;Int32&gt;", its arguments joined by "," without blanks.</summary>
    public static string GetSimpleName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        int marker = name.IndexOf('`');
        var builder = new StringBuilder(marker >= 0 ? name[..marker] : name);
        builder.Append('<');
        Type[] arguments = type.GetGenericArguments();
        for (int i = 0; i < arguments.Length; i++)
        {
            if (i > 0) builder.Append(',');
            builder.Append(GetSimpleName(arguments[i]));
        }
        return builder.Append('>').ToString();
    }

    /// <summary>The empty text for the text type; otherwise a new instance from the parameterless constructor.</summary>
    public static object? CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type == typeof(string) ? string.Empty : Activator.CreateInstance(type);
    }

    public static T? CreateInstance<T>() => (T?)CreateInstance(typeof(T));

    /// <summary>A zero-initialised instance for a value type, otherwise null.</summary>
    public static object? GetDefaultValue(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    public static T? GetDefaultValue<T>() => (T?)GetDefaultValue(typeof(T));

    /// <summary>Whether a value of from may be converted to to: to is object, from fits where to is expected, or both are primitive kinds.</summary>
    public static bool ConvertToChecker(Type? from, Type? to)
    {
        if (from is null || to is null) return false;
        return to == typeof(object) || to.IsAssignableFrom(from) || (IsPrimitiveKind(from) && IsPrimitiveKind(to));
    }

    /// <summary>
    /// Unguarded conversion: a value that already fits is kept; enumerations from a member name (any case) or a number's text, or from a numeric value;
    /// anything else by the primitive conversion, numbers read and written with the invariant culture.
    /// </summary>
    public static object? ConvertTo(object? from, Type to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (to.IsInstanceOfType(from)) return from;
        if (to.IsEnum)
        {
            return from is string text ? Enum.Parse(to, text, ignoreCase: true) : Enum.ToObject(to, from!);
        }
        return Convert.ChangeType(from, to, CultureInfo.InvariantCulture);
    }

    /// <summary>The converted value, or on any failure a new instance of to (autoDefault) or defaultValue.</summary>
    public static object? ConvertTo(object? from, Type to, bool autoDefault, object? defaultValue)
    {
        try
        {
            if (ConvertToChecker(from?.GetType(), to)) return ConvertTo(from, to);
        }
        catch (Exception)
        {
            // Every failed conversion answers the fallback.
        }
        return autoDefault ? CreateFallback(to) : defaultValue;
    }

    public static object? ConvertTo(object? from, Type to, object? defaultValue) => ConvertTo(from, to, false, defaultValue);

    public static T ConvertTo<T>(object? from, T defaultValue) => (T)ConvertTo(from, typeof(T), false, defaultValue)!;

    public static object? ConvertAutoTo(object? from, Type to) => ConvertTo(from, to, true, GetDefaultValue(to));

    public static T ConvertAutoTo<T>(object? from) => (T)ConvertAutoTo(from, typeof(T))!;

    // A target without a usable parameterless constructor falls back to its default value rather than failing.
    static object? CreateFallback(Type to)
    {
        try
        {
            return CreateInstance(to);
        }
        catch (Exception)
        {
            return GetDefaultValue(to);
        }
    }

    static bool IsPrimitiveKind(Type type) =>
        type.IsEnum || Type.GetTypeCode(type) is >= TypeCode.Boolean and <= TypeCode.String;
}
