using KeraLua;

namespace RPC;

/// <summary>Integer readings of Lua numbers for the wire types: a float counts only when it holds a whole number.</summary>
internal static class LuaNumbers
{
    private const double TwoPow63 = 9223372036854775808.0;
    private const double TwoPow64 = 18446744073709551616.0;

    /// <summary>The number at <paramref name="index"/> as a 64-bit integer; fails for a non-number and for a number
    /// without an integer representation.</summary>
    public static long ToInteger(KeraLua.Lua L, int index)
    {
        TypeBase.CheckLuaType(L, index, LuaType.Number);
        if (L.IsInteger(index)) return L.ToInteger(index);
        double d = L.ToNumber(index);
        if (d >= -TwoPow63 && d < TwoPow63 && Math.Floor(d) == d) return (long)d;
        throw NotAnInteger();
    }

    /// <summary>The number at <paramref name="index"/> as an unsigned 64-bit integer: a Lua integer keeps its bit
    /// pattern, a float must be a whole number in 0..2^64-1.</summary>
    public static ulong ToUInt64(KeraLua.Lua L, int index)
    {
        TypeBase.CheckLuaType(L, index, LuaType.Number);
        if (L.IsInteger(index)) return unchecked((ulong)L.ToInteger(index));
        double d = L.ToNumber(index);
        if (Math.Floor(d) != d) throw NotAnInteger();
        if (d < 0 || d >= TwoPow64) throw new OverflowException("uint64 value out of range");
        return (ulong)d;
    }

    private static ArgumentException NotAnInteger() => new("number has no integer representation");
}
