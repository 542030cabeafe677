namespace Platform.Save;

/// <summary>The closed set of value kinds a save file stores.</summary>
public enum SaveValueKind
{
    String,
    Integer,
    Number,
    Boolean,
    Bytes,
}
