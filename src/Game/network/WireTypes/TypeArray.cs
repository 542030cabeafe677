using KeraLua;
using Platform.Lua;

namespace RPC;

/// <summary>"array": the element type's schema index and the count as 16-bit values, then the elements, each
/// written by the codec of the element type. From a script: a table whose raw field <c>_type</c> names the
/// element type and whose elements 1..n are the values.</summary>
public sealed class TypeArray : TypeBase
{
    public override object? Read(ByteArray ba)
    {
        using var nesting = Nest();
        ushort typeIndex = ba.ReadUInt16();
        int count = ba.ReadUInt16();
        var type = ProtoDef.RpctypeIndex.TryGetValue(typeIndex, out var found)
            ? found
            : throw new KeyNotFoundException("rpctype index " + typeIndex + " is not in the schema");
        var codec = type.Codec;
        var array = new RpcArray(type.name);
        for (int i = 0; i < count; i++) array.Add(codec.Read(ba));
        return array;
    }

    public override void Write(ByteArray ba, object? value)
    {
        using var nesting = Nest();
        var array = value as RpcArray ?? throw new ArgumentNullException(nameof(value), " rpcArray is null ");
        var type = ProtoDef.RpctypeNameMap.TryGetValue(array.type, out var found)
            ? found
            : throw new KeyNotFoundException("rpctype " + array.type + " is not in the schema");
        var codec = type.Codec;
        ba.Write(checked((ushort)type.id));
        ba.Write(checked((ushort)array.data.Count));
        foreach (var element in array.data) codec.Write(ba, element);
    }

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        using var nesting = Nest();
        CheckLuaType(L, index, LuaType.Table);
        index = L.AbsIndex(index);
        if (!L.CheckStack(2)) throw new InvalidOperationException("Lua stack overflow");

        LuaStack.PushBytes(L, "_type"u8);
        L.RawGet(index);
        CheckLuaType(L, -1, LuaType.String);
        var name = LuaStack.StringBytes(L, -1);
        var type = ProtoDef.FindRpcType(name);
        var codec = type.Codec;
        L.Pop(1);

        long length = (long)L.RawLen(index);
        ba.Write(checked((ushort)type.id));
        ba.Write(checked((ushort)length));
        for (int i = 1; i <= length; i++)
        {
            L.RawGetInteger(index, i);
            codec.Write(ba, L, L.GetTop());
            L.Pop(1);
        }
    }
}
