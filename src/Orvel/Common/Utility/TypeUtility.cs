using System.Globalization;
using System.Text;

namespace Orvel;

/// <summary>Readable type names, descriptions, default values and tolerant value conversion.</summary>
public static class TypeUtility
{
    /// <summary>The short name; generic arguments as "G&lt;A,B&gt;" without blanks.</summary>
    public static string GetSimpleName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsGenericType)
            return type.Name;
        string name = type.Name;
        int marker = name.IndexOf('`');
        var builder = new StringBuilder(marker >= 0 ? name[..marker] : name);
        builder.Append('<');
        var arguments = type.GetGenericArguments();
        for (int i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
                builder.Append(',');
            builder.Append(GetSimpleName(arguments[i]));
        }
        return builder.Append('>').ToString();
    }

    public static string GetDescription(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var attributes = type.GetCustomAttributes(typeof(DescriptionConfigAttribute), inherit: false);
        return string.Concat(attributes.Cast<DescriptionConfigAttribute>().Select(a => a.Desc));
    }

    /// <summary>The empty text for the text type; otherwise the parameterless constructor's instance (zero for value types).</summary>
    public static object? CreateInstance(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(string))
            return string.Empty;
        return Activator.CreateInstance(type);
    }

    public static T? CreateInstance<T>() => (T?)CreateInstance(typeof(T));

    public static object? GetDefaultValue(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    public static T? GetDefaultValue<T>() => (T?)GetDefaultValue(typeof(T));

    /// <summary>Whether a value of class <paramref name="from"/> can be converted to <paramref name="to"/>.</summary>
    public static bool ConvertToChecker(Type? from, Type? to)
    {
        if (from is null || to is null)
            return false;
        return to == typeof(object) || to.IsAssignableFrom(from) || (IsConvertibleKind(from) && IsConvertibleKind(to));
    }

    /// <summary>
    /// Unguarded: a value that already fits is kept, enumerations go by member name (ignoring case) or number,
    /// anything else through the general conversion.
    /// </summary>
    public static object? ConvertTo(object? from, Type to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (to.IsInstanceOfType(from))
            return from;
        if (to.IsEnum)
        {
            if (from is string name)
                return Enum.Parse(to, name, ignoreCase: true);
            return Enum.ToObject(to, from!);
        }
        return Convert.ChangeType(from, to, CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Guarded: any failure gives the fallback, a new instance when autoDefault (the default value when none can
    /// be made), defaultValue otherwise.
    /// </summary>
    public static object? ConvertTo(object? from, Type to, bool autoDefault, object? defaultValue)
    {
        try
        {
            if (ConvertToChecker(from?.GetType(), to))
                return ConvertTo(from, to);
        }
        catch (Exception)
        {
            // Every failed conversion answers the fallback.
        }
        return autoDefault ? CreateFallback(to) : defaultValue;
    }

    private static object? CreateFallback(Type to)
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

    public static object? ConvertTo(object? from, Type to, object? defaultValue) => ConvertTo(from, to, false, defaultValue);

    public static object? ConvertAutoTo(object? from, Type to) => ConvertTo(from, to, true, GetDefaultValue(to));

    public static T ConvertTo<T>(object? from, T defaultValue) => (T)ConvertTo(from, typeof(T), false, defaultValue)!;

    public static T ConvertAutoTo<T>(object? from) => (T)ConvertAutoTo(from, typeof(T))!;

    private static bool IsConvertibleKind(Type type) =>
        type.IsEnum || Type.GetTypeCode(type) is >= TypeCode.Boolean and <= TypeCode.String;
}
