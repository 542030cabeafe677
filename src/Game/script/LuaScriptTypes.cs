using KeraLua;

/// <summary>
/// The .NET types the scripts see as globals (static members, enum values, constructors), registered through
/// <see cref="LuaMgr.RegisterScriptType"/> on the game before its script host is created: the environment imports them while the
/// binding's import functions still exist, then removes those functions.
/// </summary>
internal static class LuaScriptTypes
{
    private const string ImporterChunk = """
        local load_assembly, import_type = luanet.load_assembly, luanet.import_type
        return function(assemblyName, typeName)
          load_assembly(assemblyName)
          return import_type(typeName)
        end
        """;

    /// <summary>The game's registered types (each game registers its own at start-up).</summary>
    private sealed class TypeList
    {
        public readonly List<(string GlobalName, Type Type)> Types = [];
    }

    private static List<(string GlobalName, Type Type)> Registered => GameContext.Current.Local<TypeList>().Types;

    public static IReadOnlyList<(string GlobalName, Type Type)> All => Registered;

    public static void Register(Type type, string? globalName = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        string name = globalName ?? type.Name;
        int existing = Registered.FindIndex(entry => entry.GlobalName == name);
        if (existing >= 0) Registered[existing] = (name, type);
        else Registered.Add((name, type));
    }

    public static void ResetForTests() => Registered.Clear();

    /// <summary>Sets every registered type as a global of <paramref name="env"/>.</summary>
    public static void ImportAll(LuaEnv env)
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
