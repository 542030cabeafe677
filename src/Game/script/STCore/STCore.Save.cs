public static partial class STCore
{
    /// <summary>Stores a text, number or boolean under the key (per user when userID is above 0).</summary>
    public static void SaveLocalData(string key, object? value, long userID) => CoreSave.Instance.Save(key, value, userID);

    public static void SaveLocalDataBinary(string key, byte[]? bytes, long userID) => CoreSave.Instance.Save(key, (object?)bytes, userID);

    /// <summary>The stored value, or defaultValue when the file or key is missing or the value fails to load (then it is deleted).</summary>
    public static object? LoadLocalData(string key, long userID, object? defaultValue) => CoreSave.Instance.Load(key, userID, defaultValue);

    /// <summary>The stored value when it is a byte array, else null.</summary>
    public static byte[]? LoadLocalDataBinary(string key, long userID) => CoreSave.Instance.Load(key, userID, null) as byte[];

    public static void DeleteKey(string key, long userID) => CoreSave.Instance.DeleteKey(key, userID);
}
