namespace Platform.Save;

/// <summary>Base of the errors raised when a stored entry can't be given back.</summary>
public abstract class SaveException : Exception
{
    protected SaveException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

/// <summary>A stored entry that can't be decoded: unknown kind tag, malformed value text.</summary>
public sealed class SaveEntryCorruptException : SaveException
{
    public SaveEntryCorruptException(string key, string reason, Exception? inner = null)
        : base($"Save entry \"{key}\" can't be read: {reason}", inner)
    {
        Key = key;
    }

    public string Key { get; }
}

/// <summary>A stored entry that is readable but of another kind than the one asked for.</summary>
public sealed class SaveKindMismatchException : SaveException
{
    public SaveKindMismatchException(string key, SaveValueKind stored, Type requested)
        : base($"Save entry \"{key}\" holds a value of kind {stored}, which can't be read as {requested.Name}")
    {
        Key = key;
        Stored = stored;
        Requested = requested;
    }

    public string Key { get; }
    public SaveValueKind Stored { get; }
    public Type Requested { get; }
}

/// <summary>A value outside the closed set of storable kinds was handed to a save.</summary>
public sealed class UnsupportedSaveValueException : ArgumentException
{
    public UnsupportedSaveValueException(Type? type)
        : base(type is null
            ? "A save file can't store a null value; store a string, integer, number, boolean or byte array"
            : $"A save file can't store a value of type {type.FullName}; store a string, integer, number, boolean or byte array")
    {
    }

    public UnsupportedSaveValueException(string message) : base(message)
    {
    }
}

/// <summary>A file path that leaves the save folder.</summary>
public sealed class SavePathException : ArgumentException
{
    public SavePathException(string? path)
        : base($"Save file path \"{path}\" is not inside the save folder")
    {
    }
}
