/// <summary>Derived lookups over the current game's config tables; one helper per game.</summary>
public sealed class CfgReaderHelper
{
    private Func<int> mPerformanceRate = static () => 1;

    /// <summary>The device's performance rate (0 low, otherwise high); start-up points it at the application settings.</summary>
    internal static Func<int> PerformanceRate { get => Instance.mPerformanceRate; set => Instance.mPerformanceRate = value; }

    public static CfgReaderHelper Instance => GameContext.Current.Get<CfgReaderHelper>() ?? GameContext.Current.GetOrAdd(Make);

    private static CfgReaderHelper Make()
    {
        var helper = new CfgReaderHelper();
        helper.InitSingleton();
        return helper;
    }

    private void InitSingleton()
    {
    }

    public void Clear()
    {
    }

    /// <summary>
    /// The effect template path of a PlayEffectAsset row for this device: ResPath on a high-performance device,
    /// otherwise ResPathLow unless it is empty; null for a missing row.
    /// </summary>
    public string? GetEffectPath(int assetID)
    {
        var row = CfgReader.GetPlayEffectAssetData(assetID);
        if (row is null)
            return null;
        if (mPerformanceRate() != 0 || string.IsNullOrEmpty(row.ResPathLow))
            return row.ResPath;
        return row.ResPathLow;
    }
}
