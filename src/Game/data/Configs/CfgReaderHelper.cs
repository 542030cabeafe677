/// <summary>Derived lookups over the config tables.</summary>
public sealed class CfgReaderHelper
{
    private static readonly Lazy<CfgReaderHelper> mInstance = new(Make);

    /// <summary>The device's performance rate (0 low, otherwise high); start-up points it at the application settings.</summary>
    internal static Func<int> PerformanceRate = () => 1;

    public static CfgReaderHelper Instance => mInstance.Value;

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
        if (PerformanceRate() != 0 || string.IsNullOrEmpty(row.ResPathLow))
            return row.ResPath;
        return row.ResPathLow;
    }
}
