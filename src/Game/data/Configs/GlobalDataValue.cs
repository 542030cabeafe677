using System.Globalization;

/// <summary>
/// Typed reads of GlobalData values. The text is parsed with the invariant culture; a missing or unparsable
/// value raises a <see cref="FormatException"/> naming its key.
/// </summary>
public static class GlobalDataValue
{
    public static int GetInt(string key)
    {
        var text = GetText(key);
        if (!TryParseInt(text, out var value))
            throw new FormatException(InvalidMessage(key, "int", text));
        return value;
    }

    public static float GetFloat(string key)
    {
        var text = GetText(key);
        if (!TryParseFloat(text, out var value))
            throw new FormatException(InvalidMessage(key, "float", text));
        return value;
    }

    /// <summary>The value's text, possibly empty; only a missing row fails.</summary>
    public static string GetText(string key) =>
        CfgReader.GetGlobalData_Value(key) ?? throw new FormatException(MissingMessage(key));

    internal static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    internal static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    internal static string MissingMessage(string key) => $"GlobalData \"{key}\" is missing";

    internal static string InvalidMessage(string key, string kind, string text) =>
        $"GlobalData \"{key}\" is not a valid {kind}: \"{text}\"";
}
