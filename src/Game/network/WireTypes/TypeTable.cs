/*
 * Has Lua itself encode a table: Write fetches the pack function through PushPack, calls it on the
 * table and writes the resulting string as counted bytes. PushPack loads the module through the
 * script's require once per Lua registry and reuses the cached function afterwards. Failures on
 * the Lua side surface as InvalidOperationException.
 */
using KeraLua;
using Platform.Lua;

namespace RPC;

/// <summary>"table": a varint count and the MessagePack encoding of a script table, packed by the script host's
/// "cmsgpack" module. Program values cannot be written or read.</summary>
public sealed class TypeTable : TypeBase
{
    private static ReadOnlySpan<byte> PackKey => "RPC.cmsgpack.pack"u8;

    public override object? Read(ByteArray ba) => throw new NotImplementedException("table values are read by the scripts");

    public override void Write(ByteArray ba, object? value) => throw new NotImplementedException("table values come from the scripts");

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        CheckLuaType(L, index, LuaType.Table);
        index = L.AbsIndex(index);
        // PushPack needs at most three slots at once: the function, the cache key and a copy of
        // the function.
        if (!L.CheckStack(4)) throw new InvalidOperationException("Lua stack overflow");
        int top = L.GetTop();
        try
        {
            PushPack(L);
            L.PushCopy(index);
            if (L.PCall(1, 2, 0) != LuaStatus.OK) throw new InvalidOperationException("cmsgpack.pack failed: " + L.ToString(-1, false));
            // Two results are requested, so -2 is the packed string and -1 the reason when packing
            // was refused.
            if (L.Type(-2) != LuaType.String)
                throw new InvalidOperationException("cmsgpack.pack refused the table: " + (L.Type(-1) == LuaType.String ? L.ToString(-1, false) : "no reason"));
            ba.WriteCountedBytes(LuaStack.StringBytes(L, -2));
        }
        finally
        {
            // Drops the results or error message on every exit, leaving the caller's stack height
            // unchanged.
            L.SetTop(top);
        }
    }

    // Leaves cmsgpack.pack on the stack, kept in the registry after the first look-up.
    private static void PushPack(KeraLua.Lua L)
    {
        const int registry = (int)LuaRegistry.Index;
        LuaStack.PushBytes(L, PackKey);
        if (L.RawGet(registry) == LuaType.Function) return;
        // The lookup replaced the key with a non-function value, which must go before loading
        // starts.
        L.Pop(1);

        L.PushGlobalTable();
        LuaStack.PushBytes(L, "require"u8);
        L.RawGet(-2);
        // Removes the globals table from beneath require, leaving the function ready for its
        // argument.
        L.Remove(-2);
        LuaStack.PushBytes(L, "cmsgpack"u8);
        if (L.PCall(1, 1, 0) != LuaStatus.OK) throw new InvalidOperationException("cmsgpack is not available: " + L.ToString(-1, false));
        if (L.Type(-1) != LuaType.Table) throw new InvalidOperationException("cmsgpack is not available");
        LuaStack.PushBytes(L, "pack"u8);
        L.RawGet(-2);
        L.Remove(-2);
        if (L.Type(-1) != LuaType.Function) throw new InvalidOperationException("cmsgpack has no pack function");
        LuaStack.PushBytes(L, PackKey);
        L.PushCopy(-2);
        // RawSet consumes the key and the copy, so the function itself stays on top for Write.
        L.RawSet(registry);
    }
}
