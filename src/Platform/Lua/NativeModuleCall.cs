using KeraLua;

namespace Platform.Lua;

/// <summary>
/// Shared frame of the native module functions: nothing here raises a Lua error (a Lua error would unwind across
/// managed frames); a refusal answers nil and a message, the usual Lua convention.
/// </summary>
internal static class NativeModuleCall
{
    [ThreadStatic] private static ByteSink? _sink;

    /// <summary>The calling thread's reusable output buffer, emptied.</summary>
    public static ByteSink Sink
    {
        get
        {
            _sink ??= new ByteSink();
            _sink.Reset();
            return _sink;
        }
    }

    public static int Refuse(KeraLua.Lua state, int top, string message)
    {
        state.SetTop(top);
        state.PushNil();
        state.PushString(message);
        return 2;
    }

    /// <summary>Makes a module table of the given functions and leaves it on the stack.</summary>
    public static int OpenModule(IntPtr luaState, ReadOnlySpan<(string Name, LuaFunction Function)> functions)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        state.CreateTable(0, functions.Length);
        foreach (var (name, function) in functions)
        {
            state.PushCFunction(function);
            state.SetField(-2, name);
        }
        return 1;
    }
}
