using System.Globalization;
using Engine;
using Platform.Save;

/// <summary>
/// Per-user local save over the save file: keys get "_" + the user id when it is above zero, a missing
/// value loads as the caller's default, and an entry that can't be read is logged, deleted and answered
/// with the default.
/// </summary>
public class CoreSave
{
    public const string LoadErrorPrefix = "Load Error And Delete: ";

    /// <summary>The current game's instance.</summary>
    static CoreSave? mInstance { get => GameContext.Current.Get<CoreSave>(); set => GameContext.Current.Set(value); }
    static readonly object mLock = new();

    SaveSettings mSaveSettings = null!;

    public static CoreSave Instance
    {
        get
        {
            if (mInstance is not null)
                return mInstance;
            lock (mLock)
            {
                if (mInstance is null)
                {
                    mInstance = new CoreSave();
                    mInstance.InitSingleton();
                }
            }
            return mInstance;
        }
    }

    protected void InitSingleton() => mSaveSettings = SaveSettings.Default;

    public void Create()
    {
    }

    public string GetStrConcatUserID(string str, long userID) =>
        userID > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}", str, userID) : str;

    /// <summary>Stores a string, integer, number, boolean or byte array; any other value is refused with an error.</summary>
    public void Save(string key, object? value, long userID) =>
        SaveFile.Save(GetStrConcatUserID(key, userID), value, mSaveSettings);

    public void Save<T>(string key, T value, long userID) =>
        SaveFile.Save(GetStrConcatUserID(key, userID), value, mSaveSettings);

    /// <summary>The stored value (string, long, double, bool or byte[]), or <paramref name="defaultValue"/>.</summary>
    public object? Load(string key, long userID, object? defaultValue)
    {
        var k = GetStrConcatUserID(key, userID);
        try
        {
            if (!SaveFile.FileExists(mSaveSettings) || !SaveFile.KeyExists(k, mSaveSettings))
                return defaultValue;
            return SaveFile.Load(k, mSaveSettings);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            LogReadFailure(e);
            return defaultValue;
        }
        catch (Exception e)
        {
            LoadErrorAndDelete(k, e);
            return defaultValue;
        }
    }

    /// <summary>
    /// Typed form of <see cref="Load"/>. A readable value of another kind is logged and answered with
    /// the default but kept, so a wrong type asked for never destroys data.
    /// </summary>
    public T Load<T>(string key, long userID, T defaultValue)
    {
        var k = GetStrConcatUserID(key, userID);
        try
        {
            if (!SaveFile.FileExists(mSaveSettings) || !SaveFile.KeyExists(k, mSaveSettings))
                return defaultValue;
            return SaveFile.Load<T>(k, mSaveSettings);
        }
        catch (SaveKindMismatchException e)
        {
            Log.Error("Load Error: " + e.Message);
            return defaultValue;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            LogReadFailure(e);
            return defaultValue;
        }
        catch (Exception e)
        {
            LoadErrorAndDelete(k, e);
            return defaultValue;
        }
    }

    public void DeleteKey(string key, long userID) =>
        SaveFile.DeleteKey(GetStrConcatUserID(key, userID), mSaveSettings);

    public bool KeyExists(string key, long userID) =>
        SaveFile.KeyExists(GetStrConcatUserID(key, userID), mSaveSettings);

    public void DeleteFile(string filePath, long userID) =>
        SaveFile.DeleteFile(GetStrConcatUserID(filePath, userID), mSaveSettings);

    public void SaveRaw(byte[] bytes, string filePath, long userID) =>
        SaveFile.SaveRaw(bytes, GetStrConcatUserID(filePath, userID), mSaveSettings);

    /// <summary>The bytes of a file in the save folder, or null; a file that can't be read is deleted.</summary>
    public byte[]? LoadRaw(string filePath, long userID)
    {
        var p = GetStrConcatUserID(filePath, userID);
        try
        {
            if (!SaveFile.FileExists(p, mSaveSettings))
                return null;
            return SaveFile.LoadRaw(p, mSaveSettings);
        }
        catch (SavePathException e)
        {
            Log.Error(e.Message);
            return null;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            LogReadFailure(e);
            return null;
        }
        catch (Exception e)
        {
            Log.Error(LoadErrorPrefix + e);
            TryRecover(() => SaveFile.DeleteFile(p, mSaveSettings));
            return null;
        }
    }

    /// <summary>Writes the texture's encoded image to a per-user file in the save folder.</summary>
    public void SaveImage(Texture texture, string imagePath, long userID)
    {
        ArgumentNullException.ThrowIfNull(texture);
        SaveRaw(texture.Data, imagePath, userID);
    }

    /// <summary>The image saved at a per-user path, or null; a file that is not an image is logged and deleted.</summary>
    public Texture? LoadImage(string imagePath, long userID)
    {
        var bytes = LoadRaw(imagePath, userID);
        if (bytes is null)
            return null;
        var texture = Texture.FromPng(imagePath, bytes);
        if (texture is null)
        {
            Log.Error(LoadErrorPrefix + "the file " + imagePath + " is not a PNG image");
            var p = GetStrConcatUserID(imagePath, userID);
            TryRecover(() => SaveFile.DeleteFile(p, mSaveSettings));
        }
        return texture;
    }

    void LoadErrorAndDelete(string k, Exception e)
    {
        Log.Error(LoadErrorPrefix + e);
        TryRecover(() => SaveFile.DeleteKey(k, mSaveSettings));
    }

    /// <summary>Errors of the file system while reading: the data may be fine, so nothing is deleted.</summary>
    static bool IsReadFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    static void LogReadFailure(Exception e) => Log.Error("Load Error: the save file can't be read now: " + e.Message);

    static void TryRecover(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception e)
        {
            Log.Error("Load Error: the entry can't be deleted: " + e.Message);
        }
    }

    /// <summary>Test hook: forgets the instance, so the next one takes the current default settings.</summary>
    internal static void ResetForTests() => mInstance = null;
}
