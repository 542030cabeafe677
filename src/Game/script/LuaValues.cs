using System.Numerics;
using KeraLua;
using NLua;
using Platform.Lua;

/// <summary>
/// The host's marshalling rules between .NET values and Lua values: integers stay integers, floats become numbers,
/// texts strings, null nil, three-component vectors tables with x, y, z, byte arrays strings, Lua tables and
/// functions themselves, anything else an object handle of the binding layer.
/// </summary>
public static class LuaValues
{
    public static void Push(LuaEnv env, object? value)
    {
        var state = env.State;
        switch (value)
        {
            case null: state.PushNil(); break;
            case int i: state.PushInteger(i); break;
            case long l: state.PushInteger(l); break;
            case bool b: state.PushBoolean(b); break;
            case float f: state.PushNumber(f); break;
            case double d: state.PushNumber(d); break;
            case string s: LuaStack.PushString(state, s); break;
            case Vector3 v: PushVector(state, v); break;
            case byte[] bytes: LuaStack.PushBytes(state, bytes); break;
            case short s16: state.PushInteger(s16); break;
            case byte u8: state.PushInteger(u8); break;
            case sbyte s8: state.PushInteger(s8); break;
            case ushort u16: state.PushInteger(u16); break;
            case uint u32: state.PushInteger(u32); break;
            case ulong u64: state.PushInteger(unchecked((long)u64)); break;
            case LuaScriptFunction function: function.Push(env); break;
            default: env.Lua.Push(value); break;
        }
    }

    /// <summary>Pushes a vector as a new table {x = .., y = .., z = ..}.</summary>
    public static void PushVector(KeraLua.Lua state, Vector3 v)
    {
        state.CreateTable(0, 3);
        SetNumberField(state, "x"u8, v.X);
        SetNumberField(state, "y"u8, v.Y);
        SetNumberField(state, "z"u8, v.Z);
    }

    /// <summary>Reads a vector table {x, y, z} handed back by a script; a missing or non-number field reads as 0.</summary>
    public static Vector3 ToVector3(LuaTable? table) =>
        table is null ? Vector3.Zero : new Vector3(NumberField(table, "x"), NumberField(table, "y"), NumberField(table, "z"));

    private static float NumberField(LuaTable table, string key) => table[key] switch
    {
        long whole => whole,
        double number => (float)number,
        _ => 0f,
    };

    private static void SetNumberField(KeraLua.Lua state, ReadOnlySpan<byte> key, float value)
    {
        LuaStack.PushBytes(state, key);
        state.PushNumber(value);
        state.RawSet(-3);
    }

    /// <summary>Reads the value at <paramref name="index"/> as <typeparamref name="T"/>: numbers for the numeric
    /// types (a float truncated toward zero for integers), strings for texts, any other value through the binding layer.</summary>
    public static T Read<T>(LuaEnv env, int index) => ValueReader<T>.Read(env, index);

    /// <summary>Reads the key at <paramref name="index"/> when it is of type <typeparamref name="T"/>: integer keys for
    /// the integer types, string keys for texts, every key for object.</summary>
    public static bool TryReadKey<T>(LuaEnv env, int index, out T key) => KeyReader<T>.TryRead(env, index, out key);

    private static class ValueReader<T>
    {
        public static readonly Func<LuaEnv, int, T> Read = Make();

        private static Func<LuaEnv, int, T> Make()
        {
            object reader = typeof(T) switch
            {
                var t when t == typeof(int) => (Func<LuaEnv, int, int>)((e, i) => unchecked((int)ReadInteger(e.State, i))),
                var t when t == typeof(long) => (Func<LuaEnv, int, long>)((e, i) => ReadInteger(e.State, i)),
                var t when t == typeof(float) => (Func<LuaEnv, int, float>)((e, i) => (float)e.State.ToNumber(i)),
                var t when t == typeof(double) => (Func<LuaEnv, int, double>)((e, i) => e.State.ToNumber(i)),
                var t when t == typeof(bool) => (Func<LuaEnv, int, bool>)((e, i) => e.State.ToBoolean(i)),
                var t when t == typeof(string) => (Func<LuaEnv, int, string?>)((e, i) => e.State.IsString(i) ? e.State.ToString(i, false) : null),
                var t when t == typeof(object) => (Func<LuaEnv, int, object?>)((e, i) => e.ToObject(i)),
                _ => (Func<LuaEnv, int, T>)((e, i) => (T)e.ToObject(i)!),
            };
            return (Func<LuaEnv, int, T>)reader;
        }

        private static long ReadInteger(KeraLua.Lua state, int index) =>
            state.IsInteger(index) ? state.ToInteger(index) : (long)state.ToNumber(index);
    }

    private delegate bool KeyRead<T>(LuaEnv env, int index, out T key);

    private static class KeyReader<T>
    {
        private static readonly KeyRead<T> Reader = Make();

        public static bool TryRead(LuaEnv env, int index, out T key) => Reader(env, index, out key);

        private static KeyRead<T> Make()
        {
            object reader = typeof(T) switch
            {
                var t when t == typeof(int) => (KeyRead<int>)((LuaEnv e, int i, out int k) =>
                {
                    bool ok = IsIntegerKey(e.State, i, out long whole) && whole is >= int.MinValue and <= int.MaxValue;
                    k = ok ? (int)whole : 0;
                    return ok;
                }),
                var t when t == typeof(long) => (KeyRead<long>)((LuaEnv e, int i, out long k) => IsIntegerKey(e.State, i, out k)),
                var t when t == typeof(string) => (KeyRead<string>)((LuaEnv e, int i, out string k) =>
                {
                    bool ok = e.State.Type(i) == LuaType.String;
                    k = ok ? e.State.ToString(i, false) : "";
                    return ok;
                }),
                var t when t == typeof(object) => (KeyRead<object>)((LuaEnv e, int i, out object k) =>
                {
                    k = e.ToObject(i)!;
                    return true;
                }),
                _ => (KeyRead<T>)((LuaEnv e, int i, out T k) =>
                {
                    if (e.ToObject(i) is T typed)
                    {
                        k = typed;
                        return true;
                    }
                    k = default!;
                    return false;
                }),
            };
            return (KeyRead<T>)reader;
        }

        private static bool IsIntegerKey(KeraLua.Lua state, int index, out long key)
        {
            bool ok = state.Type(index) == LuaType.Number && state.IsInteger(index);
            key = ok ? state.ToInteger(index) : 0;
            return ok;
        }
    }
}
