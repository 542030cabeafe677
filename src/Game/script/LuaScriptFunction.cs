using KeraLua;

/// <summary>
/// A handle to one Lua function held by compiled code. Calls are protected: a script error is thrown as a
/// <see cref="LuaCallException"/> with the Lua traceback. A released handle (or one whose environment is gone)
/// is skipped silently, like a missing script function.
/// </summary>
public sealed class LuaScriptFunction : IScriptFunction
{
    private LuaEnv? _env;
    private int _reference;

    internal LuaScriptFunction(LuaEnv env, int reference)
    {
        _env = env;
        _reference = reference;
    }

    ~LuaScriptFunction()
    {
        _env?.ReleaseLater(_reference);
    }

    /// <summary>True while the handle can still be called.</summary>
    public bool IsAlive => _env is { IsDisposed: false };

    /// <summary>Takes the function at <paramref name="index"/> into a handle; null when the value is not a function.</summary>
    internal static LuaScriptFunction? FromStack(LuaEnv env, int index)
    {
        if (env.State.Type(index) != LuaType.Function) return null;
        env.State.PushCopy(index);
        return new LuaScriptFunction(env, env.RefTop());
    }

    /// <summary>Wraps a function a script handed to a .NET member.</summary>
    public static LuaScriptFunction? From(LuaEnv env, NLua.LuaFunction? function)
    {
        if (function is null) return null;
        env.Lua.Push(function);
        var handle = FromStack(env, -1);
        env.State.Pop(1);
        return handle;
    }

    internal void Push(LuaEnv env)
    {
        if (_env == env) env.PushRef(_reference);
        else env.State.PushNil();
    }

    /// <summary>Calls with no arguments.</summary>
    public void Call()
    {
        if (!TryBegin(out var env, out int top)) return;
        try
        {
            env.Invoke(top, 0, 0);
        }
        finally
        {
            env.EndCall(top);
        }
    }

    /// <summary>Calls with the arguments spread as separate script values.</summary>
    public void Call(params object?[] args)
    {
        if (!TryBegin(out var env, out int top)) return;
        try
        {
            int count = PushArguments(env, args);
            env.Invoke(top, count, 0);
        }
        finally
        {
            env.EndCall(top);
        }
    }

    /// <summary>Calls with a leading text, then the arguments spread (the game-event shape).</summary>
    public void CallWithName(string first, object?[]? args)
    {
        if (!TryBegin(out var env, out int top)) return;
        try
        {
            env.Push(first);
            int count = 1 + PushArguments(env, args);
            env.Invoke(top, count, 0);
        }
        finally
        {
            env.EndCall(top);
        }
    }

    /// <summary>Calls with the arguments spread and answers the first result (null for none or nil).</summary>
    public object? Invoke(params object?[] args)
    {
        if (!TryBegin(out var env, out int top)) return null;
        try
        {
            int count = PushArguments(env, args);
            env.Invoke(top, count, 1);
            return env.ToObject(top + 2);
        }
        finally
        {
            env.EndCall(top);
        }
    }

    private bool TryBegin(out LuaEnv env, out int top)
    {
        env = _env!;
        top = 0;
        if (_env is not { IsDisposed: false }) return false;
        top = env.BeginCall();
        env.PushRef(_reference);
        return true;
    }

    private static int PushArguments(LuaEnv env, object?[]? args)
    {
        if (args is null || args.Length == 0) return 0;
        env.EnsureStack(args.Length + 2);
        foreach (var arg in args) env.Push(arg);
        return args.Length;
    }

    public void Dispose()
    {
        if (_env is { } env) env.Unref(_reference);
        _env = null;
        GC.SuppressFinalize(this);
    }
}
