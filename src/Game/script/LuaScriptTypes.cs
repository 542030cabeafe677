using KeraLua;

/// <summary>
/// The .NET types the scripts see as globals (static members, enum values, constructors). Register them before
/// the host is created: the environment imports them while the binding's import functions still exist, then
/// removes those functions.
/// </summary>
public static class LuaScriptTypes
{
    private const string ImporterChunk = """
        local load_assembly, import_type = luanet.load_assembly, luanet.import_type
        return function(assemblyName, typeName)
          load_assembly(assemblyName)
          return import_type(typeName)
        end
        """;

    private static readonly List<(string GlobalName, Type Type)> Registered = [];

    /// <summary>The registered types with their global names, in registration order.</summary>
    public static IReadOnlyList<(string GlobalName, Type Type)> All => Registered;

    /// <summary>Makes <paramref name="type"/> a script global under <paramref name="globalName"/> (default: the type's name).
    /// Registering the same global name again replaces the earlier type.</summary>
    public static void Register(Type type, string? globalName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        string name = globalName ?? type.Name;
        int existing = Registered.FindIndex(entry => entry.GlobalName == name);
        if (existing >= 0) Registered[existing] = (name, type);
        else Registered.Add((name, type));
    }

    internal static void ResetForTests() => Registered.Clear();

    /// <summary>Sets every registered type as a global of <paramref name="env"/>.</summary>
    internal static void ImportAll(LuaEnv env)
    {
        if (Registered.Count == 0) return;
        var state = env.State;
        int importer = env.RefChunkResult(ImporterChunk, "=importer");
        try
        {
            foreach (var (globalName, type) in Registered)
            {
                int top = env.BeginCall();
                env.PushRef(importer);
                env.Push(type.Assembly.GetName().Name);
                env.Push(type.FullName);
                env.Invoke(top, 2, 1);
                if (state.Type(top + 2) == LuaType.Nil)
                {
                    env.EndCall(top);
                    throw new InvalidOperationException("Script type " + type.FullName + " could not be imported.");
                }
                state.PushGlobalTable();
                env.Push(globalName);
                state.PushCopy(top + 2);
                state.RawSet(-3);
                env.EndCall(top);
            }
        }
        finally
        {
            env.Unref(importer);
        }
    }
}
