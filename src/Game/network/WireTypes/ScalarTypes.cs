/*
 * Codecs for booleans, floating-point numbers and two-float vectors. The single-value types
 * convert program values with Convert, where null becomes false or 0, but demand the exact Lua
 * type from scripts. The vector type accepts only a Vector2 from the program and reads a table
 * from a script.
 */
using System.Numerics;
using KeraLua;

namespace RPC;

/// <summary>"bool": one byte, 1 or 0; reads true only for 1.</summary>
public sealed class TypeBool : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadBool();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToBoolean(value));

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        // Checked first because Lua truthiness would otherwise let other types through: nil would
        // count as false and the number 0 as true.
        CheckLuaType(L, index, LuaType.Boolean);
        ba.Write(L.ToBoolean(index));
    }
}

/// <summary>"double": eight bytes.</summary>
public sealed class TypeDouble : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadDouble();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToDouble(value));

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        // Without this check Lua would convert a numeric string such as "12" to a number.
        CheckLuaType(L, index, LuaType.Number);
        ba.Write(L.ToNumber(index));
    }
}

/// <summary>"float": four bytes, the number narrowed to single precision.</summary>
public sealed class TypeFloat : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadFloat();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToSingle(value));

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        CheckLuaType(L, index, LuaType.Number);
        // Precision may be lost without an error: 16777217 becomes 16777216.
        ba.Write((float)L.ToNumber(index));
    }
}

/// <summary>"float2": two singles, x then y; from a script, elements [1] and [2] of a table (missing ones are 0).</summary>
public sealed class TypeFloat2 : TypeBase
{
    public override object? Read(ByteArray ba)
    {
        float x = ba.ReadFloat();
        float y = ba.ReadFloat();
        return new Vector2(x, y);
    }

    public override void Write(ByteArray ba, object? value)
    {
        var v = value is Vector2 vector ? vector : throw new InvalidCastException("float2 expects a two-float vector");
        ba.Write(v.X);
        ba.Write(v.Y);
    }

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        CheckLuaType(L, index, LuaType.Table);
        // A relative index such as -1 would point at the pushed element instead of the table once
        // Element pushes.
        index = L.AbsIndex(index);
        // One slot is enough, because Element pops its value before the next one is fetched.
        if (!L.CheckStack(1)) throw new InvalidOperationException("Lua stack overflow");
        ba.Write(Element(L, index, 1));
        ba.Write(Element(L, index, 2));
    }

    private static float Element(KeraLua.Lua L, int table, int i)
    {
        // The raw read bypasses metamethods. ToNumber gives 0 for nil or anything not convertible
        // to a number, and the pop leaves the stack as it was.
        L.RawGetInteger(table, i);
        float value = (float)L.ToNumber(-1);
        L.Pop(1);
        return value;
    }
}
