/*
 * Turns the property name of an animation track into a small value: what to drive, which channel
 * of it, and for materials the shader property's id. Parse tries the whole names first, then the
 * material form, then names ending in a one-letter channel, with Axis and ColorChannel checking
 * that letter. A name that fits no form gives the default value instead of an exception, so
 * callers test IsValid.
 */
namespace Engine;

/// <summary>The kinds of value a track can drive.</summary>
public enum AnimatedPropertyKind : byte
{
    /// <summary>
    /// Must stay the zero value: Parse returns default for a bad name, and IsValid relies on that
    /// being None.
    /// </summary>
    None,
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
    Active,
    MaterialFloat,
    MaterialColor,
    AnchoredPosition,
    SizeDelta,
    Alpha,
    Color,
    FillAmount,
}

/// <summary>
/// A track's property name parsed by the fixed binding table: "localPosition|localEulerAngles|localScale.x|y|z",
/// "active", "material.&lt;name&gt;" (a float) or "material.&lt;name&gt;.r|g|b|a", and for UI "anchoredPosition.x|y",
/// "sizeDelta.x|y", "alpha", "color.r|g|b|a", "fillAmount". Channel is the axis or colour channel (0 to 3).
/// </summary>
public readonly record struct AnimatedProperty(AnimatedPropertyKind Kind, int Channel, int MaterialPropertyId)
{
    public bool IsValid => Kind != AnimatedPropertyKind.None;

    public static AnimatedProperty Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return default;
        if (name == "active") return new(AnimatedPropertyKind.Active, 0, 0);
        if (name == "alpha") return new(AnimatedPropertyKind.Alpha, 0, 0);
        if (name == "fillAmount") return new(AnimatedPropertyKind.FillAmount, 0, 0);
        if (name.StartsWith("material.", StringComparison.Ordinal))
        {
            var rest = name.AsSpan("material.".Length);
            // "_Color.r" gives channel 0 and is cut to "_Color", while "_Glow" gives -1 and stays
            // a float. At least one character must precede the dot, so ".r" is not cut and is
            // refused below.
            int channel = rest.Length > 2 && rest[^2] == '.' ? ColorChannel(rest[^1]) : -1;
            if (channel >= 0) rest = rest[..^2];
            // A dot still present means an unknown channel or a nested name, as in "_Color.x", so
            // no id is requested for it.
            if (rest.Length == 0 || rest.Contains('.')) return default;
            int id = ShaderProperty.ToId(rest.ToString());
            return channel >= 0 ? new(AnimatedPropertyKind.MaterialColor, channel, id) : new(AnimatedPropertyKind.MaterialFloat, 0, id);
        }
        int dot = name.LastIndexOf('.');
        // Exactly one character must follow the last dot, and something must precede it.
        if (dot <= 0 || dot != name.Length - 2) return default;
        var head = name.AsSpan(0, dot);
        char c = name[^1];
        return head switch
        {
            "localPosition" => Axis(AnimatedPropertyKind.LocalPosition, c, 3),
            "localEulerAngles" => Axis(AnimatedPropertyKind.LocalEulerAngles, c, 3),
            "localScale" => Axis(AnimatedPropertyKind.LocalScale, c, 3),
            "anchoredPosition" => Axis(AnimatedPropertyKind.AnchoredPosition, c, 2),
            "sizeDelta" => Axis(AnimatedPropertyKind.SizeDelta, c, 2),
            "color" => ColorChannel(c) is int ch and >= 0 ? new(AnimatedPropertyKind.Color, ch, 0) : default,
            _ => default,
        };
    }

    /// <summary>
    /// Relies on x, y and z being consecutive characters: z gives 2, which is valid with three axes
    /// but refused with the two of UI properties.
    /// </summary>
    static AnimatedProperty Axis(AnimatedPropertyKind kind, char c, int axes)
    {
        int axis = c - 'x';
        return axis >= 0 && axis < axes ? new(kind, axis, 0) : default;
    }

    static int ColorChannel(char c) => c switch
    {
        'r' => 0,
        'g' => 1,
        'b' => 2,
        'a' => 3,
        _ => -1,
    };
}
