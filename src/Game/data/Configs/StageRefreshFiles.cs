/// <summary>
/// Finds and reads the wave file of a wave template: the first StageRefreshIndex entry, in document order,
/// whose range holds the template id names the file "Configs/" + its key.
/// </summary>
public static class StageRefreshFiles
{
    public const string NoWavesError = "LoadEnemyOrder error templateID： ";

    /// <summary>The key of the first index entry with MinValue ≤ templateID ≤ MaxValue, or null.</summary>
    public static string? FindFileName(int templateID)
    {
        var index = CfgReader.CfgStageRefreshIndex ?? throw new InvalidOperationException(
            "Config table CfgStageRefreshIndex is not loaded: its text asset was missing or empty, or the load has not run");
        foreach (var (key, row) in index.Data)
        {
            if (row is not null && row.MinValue <= templateID && templateID <= row.MaxValue)
                return key;
        }
        return null;
    }

    /// <summary>
    /// The waves of a template by wave key, in file order; null when no range holds the template, the file is
    /// missing, empty or unreadable (each logged), or the file has no entry for the template.
    /// </summary>
    public static OrderedDictionary<int, CfgStageRefreshData>? GetStageRefreshData(int templateID)
    {
        var fileName = FindFileName(templateID);
        if (fileName is null)
            return null;
        var location = CfgReader.Location(fileName);
        CfgStageRefresh? file;
        try
        {
            file = CfgTableReader.Read<CfgStageRefresh>(location, CfgReader.TextLoader(location));
        }
        catch (CfgLoadException e)
        {
            CfgLog.Error(e.Message);
            return null;
        }
        return file is not null && file.Data.TryGetValue(templateID, out var waves) ? waves : null;
    }

    /// <summary>As <see cref="GetStageRefreshData"/>, logging "LoadEnemyOrder error templateID： " + id when there are no waves.</summary>
    public static OrderedDictionary<int, CfgStageRefreshData>? LoadWaves(int templateID)
    {
        var waves = GetStageRefreshData(templateID);
        if (waves is null)
            CfgLog.Error(NoWavesError + templateID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return waves;
    }
}
