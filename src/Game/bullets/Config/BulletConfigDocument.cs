using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine;
using Orvel;

namespace Bullets;

/// <summary>
/// Reads a bullet config file (one object: bullet ids as keys, configs as values) strictly, and checks a config
/// once at load: frames present, every enumeration inside a defined value, every action class with a handler.
/// </summary>
public static class BulletConfigDocument
{
    public const string LocationPre = "Bullets/BulletConfigs/Bullet_";

    public static string LocationOf(int bulletID) => LocationPre + bulletID;

    /// <summary>The map of a file, or one <see cref="RuntimeException"/> naming the location, path and line.</summary>
    public static Dictionary<int, BulletConfig> Read(string? text, string location) =>
        DataUtility.ReadConfigDocument<Dictionary<int, BulletConfig>>(text, location);

    /// <summary>The reason the config cannot be played, or null; a window outside the frames is only warned about.</summary>
    public static string? Check(BulletConfig config, string location)
    {
        if (config.frames is not { Count: > 0 } frames)
            return "the config has no frames";
        var actions = config.actions;
        if (actions is null)
            return "the config has no action list";
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            string path = "actions[" + i + "]";
            if (action is not IBulletActionConfig window)
                return path + " is no bullet action";
            try
            {
                BulletHelper.GetActionHandler(action.GetType());
            }
            catch (RuntimeException e)
            {
                return path + ": " + e.Message;
            }
            if (BadEnum(action, path) is { } fault)
                return fault;
            if (window.enableBeginEnd && !(0 <= window.beginFrameIndex && window.beginFrameIndex <= window.endFrameIndex && window.endFrameIndex < frames.Count))
                Log.Warning(string.Format("{0} {1}: the window {2}-{3} lies outside 0..{4}", location, path,
                    window.beginFrameIndex, window.endFrameIndex, frames.Count - 1));
        }
        return null;
    }

    /// <summary>The first enumeration field below value holding an undefined value (a flags enumeration: a bit beyond its own), or null.</summary>
    static string? BadEnum(object value, string path)
    {
        foreach (var field in FieldsOf(value.GetType()))
        {
            var item = field.GetValue(value);
            if (item is null) continue;
            string at = path + "." + field.Name;
            if (item is Enum e)
            {
                if (!IsDefined(e)) return at + " holds " + Convert.ToInt64(e) + ", no value of " + e.GetType().Name;
            }
            else if (item is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is { } element && IsWalked(element.GetType()) && BadEnum(element, at + "[" + i + "]") is { } inner)
                        return inner;
                }
            }
            else if (IsWalked(item.GetType()) && BadEnum(item, at) is { } nested)
            {
                return nested;
            }
        }
        return null;
    }

    static bool IsDefined(Enum value)
    {
        var type = value.GetType();
        if (!type.IsDefined(typeof(FlagsAttribute), false)) return Enum.IsDefined(type, value);
        long all = 0;
        foreach (var defined in Enum.GetValues(type)) all |= Convert.ToInt64(defined);
        return (Convert.ToInt64(value) & ~all) == 0;
    }

    /// <summary>Game classes are walked; strings, vectors and library types are not.</summary>
    static bool IsWalked(Type type) => type.IsClass && type != typeof(string) && type.Assembly == typeof(BulletConfig).Assembly;

    // Games load their documents on their own threads side by side: the cache takes concurrent writers.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    static FieldInfo[] FieldsOf(Type type) =>
        s_fields.GetOrAdd(type, static t => t.GetFields(BindingFlags.Public | BindingFlags.Instance));
}
