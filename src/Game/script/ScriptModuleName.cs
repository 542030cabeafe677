/// <summary>Module names the scripts may load: plain relative names under the script folder.</summary>
public static class ScriptModuleName
{
    /// <summary>False for an empty name, "..", a rooted path, a drive or scheme colon, a backslash or a NUL.</summary>
    public static bool IsPlain(string name) =>
        name.Length > 0
        && !name.Contains("..", StringComparison.Ordinal)
        && name[0] != '/'
        && name.IndexOfAny(['\\', '\0', ':']) < 0;
}
