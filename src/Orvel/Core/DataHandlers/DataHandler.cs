namespace Orvel.DataHandlers;

/// <summary>Names the files of data classes.</summary>
public static class DataHandler
{
    /// <summary>The type's short name, prefixed by the child name and a point when one is given.</summary>
    public static string GetFileName(Type type, string? childName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        return string.IsNullOrEmpty(childName) ? type.Name : childName + "." + type.Name;
    }

    public static string GetFileName<T>(string? childName = null) => GetFileName(typeof(T), childName);
}
