/*
 * Turns a struct into its fields' bytes and back by handing each field to its own codec, so
 * structs can nest. The two Write overloads take either an RpcStruct or a Lua table, and both walk
 * the same field array as Read.
 */
using KeraLua;

namespace RPC;

/// <summary>A schema structure: its fields in declared order, each by the codec of its type, with no count.
/// From a script: a table whose elements 1..n are the fields.</summary>
public sealed class TypeStruct : TypeBase
{
    private readonly RpcType type_;

    public TypeStruct(RpcType type)
    {
        type_ = type;
    }

    public RpcType RpcType => type_;

    private Arg[] Fields => type_.args ?? throw new InvalidOperationException("rpctype " + type_.name + " declares no fields");

    public override object? Read(ByteArray ba)
    {
        using var nesting = Nest();
        var result = new RpcStruct(type_.name);
        // Field names only key the result and are not read from the bytes, so reordering the args
        // changes which bytes each name gets.
        foreach (var field in Fields) result[field.name] = field.Codec.Read(ba);
        return result;
    }

    public override void Write(ByteArray ba, object? value)
    {
        using var nesting = Nest();
        var fields = Fields;
        // The cast yields null for a value of another type too, so that also ends in this
        // exception.
        var record = value as RpcStruct ?? throw new ArgumentNullException(nameof(value), "Try to write a null Struct");
        foreach (var field in fields) field.Codec.Write(ba, record[field.name]);
    }

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        using var nesting = Nest();
        var fields = Fields;
        CheckLuaType(L, index, LuaType.Table);
        // A relative index such as -1 would point at the pushed element once the loop starts.
        index = L.AbsIndex(index);
        long length = (long)L.RawLen(index);
        // With three fields, a table of raw length 2 is refused before any field is written.
        if (length != fields.Length)
            throw new ArgumentException(string.Format("Struct {0} nedd {1} subtypes but got {2}", type_.name, fields.Length, length));
        if (!L.CheckStack(1)) throw new InvalidOperationException("Lua stack overflow");
        for (int i = 0; i < fields.Length; i++)
        {
            L.RawGetInteger(index, i + 1);
            fields[i].Codec.Write(ba, L, L.GetTop());
            L.Pop(1);
        }
    }
}
