namespace Platform.Assets;

/// <summary>
/// File names that come from a manifest or a server: one path segment of letters, digits, '.', '_' and '-',
/// never "." or "..", so joined to a folder they always stay inside it.
/// </summary>
public static class PlainName
{
    public const int MaxLength = 128;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength) return false;
        if (name == "." || name == "..") return false;
        foreach (char c in name)
        {
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_' or '-';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The full path of name inside folder, or null when name is not plain or would resolve elsewhere.</summary>
    public static string? ResolveInside(string folder, string? name)
    {
        if (!IsValid(name)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name!));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) && full.Length > prefix.Length ? full : null;
    }
}
