using System.Globalization;

/// <summary>
/// Reads an attribute named in data or by a script: the exact member name of <see cref="AttrHash"/> (case-sensitive)
/// or the decimal number of a member. Anything else is refused; the caller logs.
/// </summary>
public static class AttrHashName
{
    public static bool TryParse(string? text, out AttrHash attrHash)
    {
        if (CfgEnumName<AttrHash>.TryParse(text, out attrHash))
            return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && Enum.IsDefined((AttrHash)id))
        {
            attrHash = (AttrHash)id;
            return true;
        }
        attrHash = default;
        return false;
    }
}
