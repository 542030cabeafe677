using Engine;

namespace Platform.Save;

/// <summary>
/// Key-value save file: strings, integers, numbers, booleans and byte arrays by key in one file,
/// rewritten atomically on every change, plus whole raw files inside the save folder.
/// Settings left out mean <see cref="SaveSettings.Default"/>.
/// </summary>
public static class SaveFile
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Test hook: how a whole file is read.</summary>
    internal static Func<string, byte[]> ReadAllBytes = File.ReadAllBytes;

    public static void Save(string key, object? value, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!SaveValueCodec.IsWellFormed(key))
            throw new ArgumentException("A save key can't hold an unpaired surrogate", nameof(key));
        var (kind, text) = SaveValueCodec.Encode(value);
        Store(key, kind, text, settings ?? SaveSettings.Default);
    }

    public static void Save<T>(string key, T value, SaveSettings? settings = null) =>
        Save(key, (object?)value, settings);

    /// <summary>The stored value as string, long, double, bool or byte[]; raises when the entry can't be read.</summary>
    public static object Load(string key, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Open(settings ?? SaveSettings.Default).Read(key).Value;
    }

    /// <summary>The stored value as <typeparamref name="T"/>; an integer also reads as any integer type or number.</summary>
    public static T Load<T>(string key, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var (kind, value) = Open(settings ?? SaveSettings.Default).Read(key);
        return SaveValueCodec.ConvertTo<T>(key, kind, value);
    }

    public static bool KeyExists(string key, SaveSettings? settings = null) =>
        key is not null && Open(settings ?? SaveSettings.Default).ContainsKey(key);

    public static bool FileExists(SaveSettings? settings = null) =>
        File.Exists((settings ?? SaveSettings.Default).FilePath);

    public static bool FileExists(string path, SaveSettings? settings = null) =>
        File.Exists((settings ?? SaveSettings.Default).ResolvePath(path));

    public static void DeleteKey(string key, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        settings ??= SaveSettings.Default;
        var document = Open(settings);
        if (document.Remove(key))
            AtomicFile.Write(settings.FilePath, document.ToUtf8());
    }

    public static void DeleteFile(string path, SaveSettings? settings = null)
    {
        var full = (settings ?? SaveSettings.Default).ResolvePath(path);
        if (File.Exists(full))
            File.Delete(full);
    }

    public static void SaveRaw(byte[] bytes, string path, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        AtomicFile.Write((settings ?? SaveSettings.Default).ResolvePath(path), bytes);
    }

    public static byte[] LoadRaw(string path, SaveSettings? settings = null) =>
        ReadAllBytes((settings ?? SaveSettings.Default).ResolvePath(path));

    static void Store(string key, SaveValueKind kind, string text, SaveSettings settings)
    {
        var document = Open(settings);
        document.Set(key, kind, text);
        AtomicFile.Write(settings.FilePath, document.ToUtf8());
    }

    /// <summary>
    /// The current entries of the default file. A missing file is empty; a file whose content
    /// can't be read is moved aside with an error logged and counts as empty. Read errors of the
    /// file system (a locked or unreadable file) go to the caller and change nothing.
    /// </summary>
    static SaveDocument Open(SaveSettings settings)
    {
        var path = settings.FilePath;
        if (!File.Exists(path))
            return new SaveDocument();
        byte[] bytes;
        try
        {
            bytes = ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return new SaveDocument();
        }
        try
        {
            return SaveDocument.Parse(bytes);
        }
        catch (SaveFileCorruptException e)
        {
            MoveAside(path, e.Message);
            return new SaveDocument();
        }
    }

    static void MoveAside(string path, string reason)
    {
        var aside = path + CorruptSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Error($"Save file \"{path}\" can't be read ({reason}); moved to \"{aside}\", starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file \"{path}\" can't be read ({reason}) and can't be moved aside: {e.Message}");
        }
    }
}
