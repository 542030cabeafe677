using Engine;
using KeraLua;

/// <summary>
/// Wraps the binding's own metamethods that turn script values into .NET arguments: method calls, constructors and
/// assignments to static members. A fault inside the binding itself (for example a table given for an interface
/// parameter whose implementation the binding cannot generate) would otherwise leave native code as an unhandled
/// exception and end the process; here it is logged as an error and the call answers nil.
/// </summary>
internal sealed class LuaEnvBindingGuard
{
    private static readonly (string Metatable, string Field)[] GuardedMetamethods =
    [
        ("luaNet_function", "__call"),
        ("luaNet_class", "__call"),
        ("luaNet_class", "__newindex"),
    ];

    private readonly LuaFunction _inner;

    private LuaEnvBindingGuard(LuaFunction inner)
    {
        _inner = inner;
        Function = Call;
    }

    /// <summary>The wrapping function; held here so that native code keeps a live delegate.</summary>
    private LuaFunction Function { get; }

    /// <summary>Wraps every guarded metamethod of <paramref name="state"/>; keep the answer as long as the state lives.</summary>
    public static LuaEnvBindingGuard[] Install(KeraLua.Lua state)
    {
        var guards = new LuaEnvBindingGuard[GuardedMetamethods.Length];
        int top = state.GetTop();
        try
        {
            for (int i = 0; i < guards.Length; i++)
            {
                var (metatable, field) = GuardedMetamethods[i];
                if (state.GetMetaTable(metatable) != LuaType.Table) throw MissingMetamethod(metatable, field);
                state.PushString(field);
                state.RawGet(-2);
                var inner = state.IsCFunction(-1) ? state.ToCFunction(-1) : null;
                state.Pop(1);
                // Only a managed function of the binding can be guarded: its exceptions must be catchable here.
                if (inner == null || inner.Method.DeclaringType?.Assembly != typeof(NLua.Lua).Assembly) throw MissingMetamethod(metatable, field);
                guards[i] = new LuaEnvBindingGuard(inner);
                state.PushString(field);
                state.PushCFunction(guards[i].Function);
                state.RawSet(-3);
                state.SetTop(top);
            }
        }
        finally
        {
            state.SetTop(top);
        }
        return guards;
    }

    private static InvalidOperationException MissingMetamethod(string metatable, string field) =>
        new("The script binding has no managed " + metatable + "." + field + " to guard.");

    private int Call(IntPtr luaState)
    {
        Exception fault;
        try
        {
            return _inner(luaState);
        }
        catch (Exception e)
        {
            fault = e;
        }
        var state = KeraLua.Lua.FromIntPtr(luaState);
        state.Where(1);
        string where = state.ToString(-1, false) ?? "";
        Log.Error(where + "script call into .NET failed: " + fault.GetType().Name + ": " + fault.Message);
        state.PushNil();
        return 1;
    }
}
