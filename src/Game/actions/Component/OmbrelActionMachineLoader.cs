using Engine;
using Orvel;
using Orvel.AM;
using Platform.Assets;

/// <summary>
/// Loads machine configs from the asset package as text documents read strictly; every handle it takes, a miss's
/// too, is kept until <see cref="ClearHandles"/>.
/// </summary>
public sealed class OmbrelActionMachineLoader : IActionMachineLoader
{
    readonly List<AssetHandle> mHandles = [];

    /// <summary>The config of "MachineConfigs/" + name + ".asset", or none when it is missing or does not read (logged).</summary>
    public MachineConfig? LoadActionMachineConfig(string configName)
    {
        string location = MachineConfigDocument.LocationOf(configName);
        if (AssetsMgr.Instance?.LoadAssetSync<TextAsset>(location) is not { } handle)
            return null;
        // A location's cached handle comes back on a second ask after a miss; it is released once.
        if (!mHandles.Contains(handle))
            mHandles.Add(handle);
        if (handle.AssetObject is not TextAsset text)
            return null;
        try
        {
            var config = MachineConfigDocument.Read(text.Text, location);
            MachineConfigCheck.Warn(config, location);
            return config;
        }
        catch (RuntimeException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public void ClearHandles()
    {
        var assets = AssetsMgr.Instance;
        for (int i = 0; i < mHandles.Count; i++)
        {
            if (assets is not null) assets.Release(mHandles[i]);
            else mHandles[i].Release();
        }
        mHandles.Clear();
    }
}
