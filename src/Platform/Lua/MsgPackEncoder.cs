/*
 * Serialises a Lua value into a ByteSink as MessagePack. WriteValue chooses the form by Lua type
 * and recurses through WriteTable, which asks LuaTableShape whether to write an array or a map.
 * Headers, integers and strings take the shortest form that fits, with multi-byte numbers in
 * big-endian order. The value is only read, and traversal temporaries are popped again; after a
 * LuaModuleException, however, the sink may hold partial output and the stack leftovers.
 */
using System.Buffers.Binary;
using KeraLua;

namespace Platform.Lua;

/// <summary>Writes a Lua value as MessagePack: list-shaped tables as arrays, other tables as maps, integers in
/// their smallest form, floats as float64, strings as str.</summary>
internal static class MsgPackEncoder
{
    /// <summary>
    /// Also what ends the recursion for a table that contains itself.
    /// </summary>
    public const int MaxDepth = 128;

    /// <summary>
    /// The index is made absolute first, because a relative one would point elsewhere once the
    /// traversal pushes keys and values.
    /// </summary>
    public static void Encode(KeraLua.Lua state, int index, ByteSink output) => WriteValue(state, state.AbsIndex(index), output, 0);

    private static void WriteValue(KeraLua.Lua state, int index, ByteSink output, int depth)
    {
        switch (state.Type(index))
        {
            case LuaType.Nil:
                output.Add(0xc0);
                break;
            case LuaType.Boolean:
                output.Add(state.ToBoolean(index) ? (byte)0xc3 : (byte)0xc2);
                break;
            case LuaType.Number:
                // Follows Lua's number subtype and not the numeric value: 3 becomes the single
                // byte 0x03, while 3.0 takes nine bytes as a float64.
                if (state.IsInteger(index)) WriteInteger(state.ToInteger(index), output);
                else WriteFloat(state.ToNumber(index), output);
                break;
            case LuaType.String:
                // Reached only for real strings. Asking for the bytes of a number would convert it
                // in place, and doing that to a table key would confuse the Next loop in
                // WriteTable.
                WriteString(LuaRaw.StringBytes(state, index), output);
                break;
            case LuaType.Table:
                WriteTable(state, index, output, depth + 1);
                break;
            default:
                throw new LuaModuleException("cmsgpack: cannot pack a value of type " + state.TypeName(state.Type(index)));
        }
    }

    private static void WriteTable(KeraLua.Lua state, int index, ByteSink output, int depth)
    {
        if (depth > MaxDepth) throw new LuaModuleException("cmsgpack: tables nested too deeply (or a table contains itself)");
        if (!state.CheckStack(4)) throw new LuaModuleException("cmsgpack: out of Lua stack space");

        // The header needs the count before any element, hence a separate counting pass. An empty
        // table counts as a sequence and is written as the empty array 0x90; keys 1, 2 and 4 give
        // three entries with maximum 4, so a map.
        if (LuaTableShape.IsSequence(state, index, out int count))
        {
            WriteHeader(output, count, 0x90, 0xdc, 0xdd);
            for (int i = 1; i <= count; i++)
            {
                // A raw read runs no metamethod, so no script code can run or raise an error here.
                state.RawGetInteger(index, i);
                WriteValue(state, state.GetTop(), output, depth);
                state.Pop(1);
            }
            return;
        }

        // IsSequence counts to the end even after it has ruled out a list, so count is valid here
        // too. Entries follow in Next's order, which Lua leaves unspecified.
        WriteHeader(output, count, 0x80, 0xde, 0xdf);
        state.PushNil();
        while (state.Next(index))
        {
            int top = state.GetTop();
            WriteValue(state, top - 1, output, depth);
            WriteValue(state, top, output, depth);
            // Drops the value only: Next needs the key on top to find the following entry.
            state.Pop(1);
        }
    }

    private static void WriteHeader(ByteSink output, int count, byte fix, byte marker16, byte marker32)
    {
        // Four bits of the marker hold a small count: three array elements give 0x93, while
        // sixteen give 0xdc 0x00 0x10.
        if (count < 16)
        {
            output.Add((byte)(fix | count));
        }
        else if (count <= ushort.MaxValue)
        {
            output.Add(marker16);
            WriteUInt16(output, (ushort)count);
        }
        else
        {
            output.Add(marker32);
            WriteUInt32(output, (uint)count);
        }
    }

    /// <summary>
    /// Non-negative values use the unsigned forms and negative ones the signed forms, so 200 is
    /// 0xcc 0xc8 and -200 is 0xd1 0xff 0x38.
    /// </summary>
    internal static void WriteInteger(long value, ByteSink output)
    {
        if (value >= 0)
        {
            if (value <= 0x7f) output.Add((byte)value);
            else if (value <= byte.MaxValue) { output.Add(0xcc); output.Add((byte)value); }
            else if (value <= ushort.MaxValue) { output.Add(0xcd); WriteUInt16(output, (ushort)value); }
            else if (value <= uint.MaxValue) { output.Add(0xce); WriteUInt32(output, (uint)value); }
            else { output.Add(0xcf); BinaryPrimitives.WriteUInt64BigEndian(output.GetSpan(8), (ulong)value); output.Advance(8); }
            return;
        }

        // The two's complement byte is its own marker: -1 becomes 0xff and -32 becomes 0xe0. From
        // -33 on a 0xd0 prefix is needed.
        if (value >= -32) output.Add((byte)(sbyte)value);
        else if (value >= sbyte.MinValue) { output.Add(0xd0); output.Add((byte)(sbyte)value); }
        else if (value >= short.MinValue) { output.Add(0xd1); WriteUInt16(output, (ushort)(short)value); }
        else if (value >= int.MinValue) { output.Add(0xd2); WriteUInt32(output, (uint)(int)value); }
        else { output.Add(0xd3); BinaryPrimitives.WriteInt64BigEndian(output.GetSpan(8), value); output.Advance(8); }
    }

    private static void WriteFloat(double value, ByteSink output)
    {
        output.Add(0xcb);
        BinaryPrimitives.WriteDoubleBigEndian(output.GetSpan(8), value);
        output.Advance(8);
    }

    /// <summary>
    /// Length is in bytes, and they are copied without a UTF-8 check. 31 bytes still fit the
    /// one-byte header 0xbf; 32 need 0xd9 0x20.
    /// </summary>
    private static void WriteString(ReadOnlySpan<byte> text, ByteSink output)
    {
        int length = text.Length;
        if (length < 32) output.Add((byte)(0xa0 | length));
        else if (length <= byte.MaxValue) { output.Add(0xd9); output.Add((byte)length); }
        else if (length <= ushort.MaxValue) { output.Add(0xda); WriteUInt16(output, (ushort)length); }
        else { output.Add(0xdb); WriteUInt32(output, (uint)length); }
        output.Add(text);
    }

    private static void WriteUInt16(ByteSink output, ushort value)
    {
        BinaryPrimitives.WriteUInt16BigEndian(output.GetSpan(2), value);
        output.Advance(2);
    }

    private static void WriteUInt32(ByteSink output, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(output.GetSpan(4), value);
        output.Advance(4);
    }
}
