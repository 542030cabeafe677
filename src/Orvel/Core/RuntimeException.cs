namespace Orvel;

/// <summary>The framework's one exception type; its message always starts with "[Orvel]".</summary>
public class RuntimeException : Exception
{
    public const string Tag = "[Orvel]";

    public RuntimeException() : base(FixedMessage(string.Empty))
    {
    }

    public RuntimeException(string format, params object?[] args) : base(FixedMessage(format, args))
    {
    }

    public RuntimeException(Exception? innerException, string format, params object?[] args)
        : base(FixedMessage(format, args), innerException)
    {
    }

    /// <summary>
    /// The tag followed by the formatted text. A text given without arguments is taken verbatim,
    /// so a brace inside a finished message never makes the exception itself throw.
    /// </summary>
    public static string FixedMessage(string? format, params object?[]? args)
    {
        format ??= string.Empty;
        if (args is null || args.Length == 0)
            return Tag + format;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Tag + format, args);
    }
}
