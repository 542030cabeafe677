using KeraLua;

namespace RPC;

/// <summary>
/// The codec of one wire type: decodes a value, encodes a program value, encodes a script value from the Lua stack.
/// Codecs are stateless and shared; nested arrays and structures are limited in depth.
/// </summary>
public abstract class TypeBase
{
    /// <summary>How deep arrays and structures may nest inside one value.</summary>
    public const int MaxNesting = 32;

    [ThreadStatic] private static int t_nesting;

    public abstract object? Read(ByteArray ba);

    public abstract void Write(ByteArray ba, object? value);

    public abstract void Write(ByteArray ba, KeraLua.Lua L, int index);

    /// <summary>True when the value at <paramref name="index"/> is of <paramref name="type"/>; fails otherwise.</summary>
    public static bool CheckLuaType(KeraLua.Lua L, int index, LuaType type)
    {
        if (L.Type(index) != type) throw new ArgumentException("TypeBase CheckLuaType error");
        return true;
    }

    /// <summary>Enters one level of a nested value; dispose the answer to leave it.</summary>
    protected static NestingScope Nest()
    {
        if (t_nesting >= MaxNesting) throw new InvalidOperationException("rpc value nested deeper than " + MaxNesting + " levels");
        t_nesting++;
        return default;
    }

    protected readonly struct NestingScope : IDisposable
    {
        public void Dispose() => t_nesting--;
    }
}
