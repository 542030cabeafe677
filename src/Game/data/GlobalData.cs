/// <summary>Run-time cache of split buff-action parameters (not the GlobalData config table); one per game.</summary>
public sealed class GlobalData
{
    private Dictionary<string, string[]> mBuffActionParamsDict = null!;

    public static GlobalData Instance => GameContext.Current.Get<GlobalData>() ?? GameContext.Current.GetOrAdd(Make);

    private static GlobalData Make()
    {
        var data = new GlobalData();
        data.InitSingleton();
        return data;
    }

    private void InitSingleton()
    {
        mBuffActionParamsDict = new Dictionary<string, string[]>(StringComparer.Ordinal);
    }

    /// <summary>
    /// The parts of arg split at every splitChar, empty parts kept. The same array is returned for the same
    /// separator and text on every call; callers must not change it. An absent text (a column the row leaves out)
    /// reads as the empty text.
    /// </summary>
    public string[] GetBuffActionParams(string? arg, char splitChar)
    {
        arg ??= "";
        var key = splitChar.ToString() + "&" + arg;
        if (!mBuffActionParamsDict.TryGetValue(key, out var parts))
        {
            parts = arg.Split(splitChar);
            mBuffActionParamsDict.Add(key, parts);
        }
        return parts;
    }
}
