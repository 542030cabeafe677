using KeraLua;
using Platform.Lua;

namespace RPC;

/// <summary>Reads the scripts' schema tables (method definitions, types, entity types) from the Lua stack, raw,
/// without metamethods, into a schema under construction.</summary>
internal static class RpcSchemaReader
{
    /// <summary>Every method definition of the table at <paramref name="defs"/>, in traversal order.</summary>
    public static void ReadMethods(KeraLua.Lua L, int defs, Action<Method> add)
    {
        if (L.Type(defs) != LuaType.Table) return;
        Need(L, 8);
        L.PushNil();
        while (L.Next(defs))
        {
            if (L.Type(-1) == LuaType.Table) add(ReadMethod(L, L.GetTop()));
            L.Pop(1);
        }
    }

    /// <summary>Every type of the table at <paramref name="types"/>: key = name, value = {_index, _desc}.</summary>
    public static void ReadTypes(KeraLua.Lua L, int types, Action<RpcType> add)
    {
        if (L.Type(types) != LuaType.Table) return;
        Need(L, 8);
        L.PushNil();
        while (L.Next(types))
        {
            if (L.Type(-1) == LuaType.Table)
            {
                int value = L.GetTop();
                string name = KeyText(L, value - 1);
                uint id = FunctionId(L, value, "_index"u8);
                Arg[]? args = null;
                Field(L, value, "_desc"u8);
                if (L.Type(-1) == LuaType.Table) args = ReadFieldPairs(L, L.GetTop());
                L.Pop(1);
                add(new RpcType(id, name, args));
            }
            L.Pop(1);
        }
    }

    /// <summary>Every integer-keyed class name of the table at <paramref name="entityTypes"/>.</summary>
    public static void ReadEntityTypes(KeraLua.Lua L, int entityTypes, Action<int, string> add)
    {
        if (L.Type(entityTypes) != LuaType.Table) return;
        Need(L, 8);
        L.PushNil();
        while (L.Next(entityTypes))
        {
            if (L.Type(-2) == LuaType.Number && L.Type(-1) == LuaType.String)
            {
                long key = L.IsInteger(-2) ? L.ToInteger(-2) : (long)L.ToNumber(-2);
                add(unchecked((int)key), L.ToString(-1, false));
            }
            L.Pop(1);
        }
    }

    private static Method ReadMethod(KeraLua.Lua L, int table)
    {
        var method = new Method
        {
            id = FunctionId(L, table, "id"u8),
            name = Text(L, table, "name"u8),
            cname = Text(L, table, "class"u8),
            server = Text(L, table, "server"u8),
            args = ReadArgList(L, table),
        };
        Field(L, table, "static"u8);
        method.isStatic = L.ToBoolean(-1);
        L.Pop(1);
        Field(L, table, "ret"u8);
        if (L.Type(-1) == LuaType.Table)
        {
            method.hasRet = true;
            method.rets = ReadArgList(L, L.GetTop());
        }
        L.Pop(1);
        return method;
    }

    // The array part 1..n of {t = type, n = name} entries.
    private static Arg[] ReadArgList(KeraLua.Lua L, int table)
    {
        int count = checked((int)L.RawLen(table));
        var args = new Arg[count];
        for (int i = 0; i < count; i++)
        {
            L.RawGetInteger(table, i + 1);
            int entry = L.GetTop();
            args[i] = L.Type(entry) == LuaType.Table ? new Arg(Text(L, entry, "t"u8), Text(L, entry, "n"u8)) : new Arg("", "");
            L.Pop(1);
        }
        return args;
    }

    // The array part 1..n of {type, name} pairs.
    private static Arg[] ReadFieldPairs(KeraLua.Lua L, int table)
    {
        int count = checked((int)L.RawLen(table));
        var args = new Arg[count];
        for (int i = 0; i < count; i++)
        {
            L.RawGetInteger(table, i + 1);
            int entry = L.GetTop();
            args[i] = L.Type(entry) == LuaType.Table ? new Arg(Element(L, entry, 1), Element(L, entry, 2)) : new Arg("", "");
            L.Pop(1);
        }
        return args;
    }

    private static void Field(KeraLua.Lua L, int table, ReadOnlySpan<byte> key)
    {
        LuaStack.PushBytes(L, key);
        L.RawGet(table);
    }

    private static string Text(KeraLua.Lua L, int table, ReadOnlySpan<byte> key)
    {
        Field(L, table, key);
        string text = L.Type(-1) == LuaType.String ? L.ToString(-1, false) : "";
        L.Pop(1);
        return text;
    }

    private static string Element(KeraLua.Lua L, int table, int i)
    {
        L.RawGetInteger(table, i);
        string text = L.Type(-1) == LuaType.String ? L.ToString(-1, false) : "";
        L.Pop(1);
        return text;
    }

    // A numeric field as a 32-bit id; a negative number keeps its signed 32-bit pattern.
    private static uint FunctionId(KeraLua.Lua L, int table, ReadOnlySpan<byte> key)
    {
        Field(L, table, key);
        uint id = L.Type(-1) == LuaType.Number ? NumberAsId(L, -1) : 0;
        L.Pop(1);
        return id;
    }

    /// <summary>A number truncated toward zero to 32 bits, keeping a negative number's signed pattern; 0 for a non-number.</summary>
    public static uint NumberAsId(KeraLua.Lua L, int index)
    {
        if (L.Type(index) != LuaType.Number) return 0;
        if (L.IsInteger(index)) return unchecked((uint)L.ToInteger(index));
        double d = Math.Truncate(L.ToNumber(index));
        return d is >= long.MinValue and < long.MaxValue ? unchecked((uint)(long)d) : 0;
    }

    // The key at index as text, read from a copy so that the traversal key stays as it is.
    private static string KeyText(KeraLua.Lua L, int index)
    {
        L.PushCopy(index);
        string text = L.Type(-1) is LuaType.String or LuaType.Number ? L.ToString(-1, false) : "";
        L.Pop(1);
        return text;
    }

    private static void Need(KeraLua.Lua L, int slots)
    {
        if (!L.CheckStack(slots)) throw new InvalidOperationException("Lua stack overflow");
    }
}
