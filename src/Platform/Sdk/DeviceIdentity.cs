using Engine;

namespace Platform.Sdk;

/// <summary>The device's unique identifier: a GUID made on first use and kept in the player preferences.</summary>
public static class DeviceIdentity
{
    public const string PrefsKey = "DeviceUniqueIdentifier";

    /// <summary>The identifier as this platform gives it (32 hexadecimal digits).</summary>
    public static string UniqueIdentifier
    {
        get
        {
            string id = Prefs.GetString(PrefsKey);
            if (id.Length > 0) return id;
            id = Guid.NewGuid().ToString("N");
            Prefs.SetString(PrefsKey, id);
            return id;
        }
    }
}
