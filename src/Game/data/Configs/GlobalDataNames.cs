/// <summary>The GlobalData values that the game reads, and the check of them right after the load.</summary>
internal static class GlobalDataNames
{
    /// <summary>
    /// Selects the parser that Check tries on a value's text.
    /// </summary>
    internal enum Kind
    {
        Int,
        Float,
        Text,
    }

    /// <summary>
    /// Each kind has to agree with the getter that later reads the name: AirCharacterHeight is
    /// Float because GlobalDefine.Init reads it through GetFloat.
    /// </summary>
    internal static readonly (string Name, Kind Kind)[] All =
    [
        ("AirCharacterHeight", Kind.Float),
        ("MaxAutoSkillCount", Kind.Int),
        ("MaxAttrSkillCount", Kind.Int),
        ("GuideStage", Kind.Int),
        ("GuideReviveCount", Kind.Int),
        ("IronGuardReviveCount", Kind.Int),
        ("MaxReviveCount", Kind.Int),
        ("ReviveBuff", Kind.Int),
        ("WeaponTransformFront", Kind.Text),
        ("WeaponTransformBack", Kind.Text),
        ("WingTransformFront", Kind.Text),
        ("WingTransformBack", Kind.Text),
        ("ItemExpSound", Kind.Text),
        ("MaxEnemyCount", Kind.Int),
        ("SkillBDCount", Kind.Int),
        ("EdgeEffectCount", Kind.Int),
        ("EdgeEffectRule", Kind.Float),
        ("EdgeFloatWordCount", Kind.Int),
        ("EdgeFloatWordRule", Kind.Float),
    ];

    /// <summary>Logs one error for each value that is missing or does not parse as its kind.</summary>
    internal static void CheckAll()
    {
        // Problems are logged rather than thrown, so one bad value does not hide those after it.
        foreach (var (name, kind) in All)
        {
            var problem = Check(name, kind);
            if (problem is not null)
                CfgLog.Error(problem);
        }
    }

    private static string? Check(string name, Kind kind)
    {
        // With the table itself absent the lookup is skipped and each name is reported as missing,
        // 19 errors in total.
        var text = CfgReader.CfgGlobalData is null ? null : CfgReader.GetGlobalData_Value(name);
        if (text is null)
            return GlobalDataValue.MissingMessage(name);
        // Text has no arm of its own and passes whatever it holds, even when empty. "1.5" fails as
        // Int but passes as Float, while "NaN" fails as Float because TryParseFloat accepts only
        // finite numbers.
        return kind switch
        {
            Kind.Int when !GlobalDataValue.TryParseInt(text, out _) => GlobalDataValue.InvalidMessage(name, "int", text),
            Kind.Float when !GlobalDataValue.TryParseFloat(text, out _) => GlobalDataValue.InvalidMessage(name, "float", text),
            _ => null,
        };
    }
}
