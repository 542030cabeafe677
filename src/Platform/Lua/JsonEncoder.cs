/*
 * Serialises a Lua value by walking it recursively and appending bytes to a ByteSink. Encode fixes
 * the stack index, WriteValue picks a writer by Lua type, and WriteTable calls back into
 * WriteValue for each element. On success the Lua stack ends as it began. A value that cannot be
 * written raises LuaModuleException, leaving partial text in the sink and possibly extra stack
 * entries for the caller to discard.
 */
using System.Globalization;
using KeraLua;

namespace Platform.Lua;

/// <summary>Writes a Lua value as JSON text: list-shaped tables as arrays, other tables as objects.</summary>
internal static class JsonEncoder
{
    /// <summary>
    /// Also what stops a table that contains itself: the walk is refused on reaching depth 129
    /// instead of recursing without end.
    /// </summary>
    public const int MaxDepth = 128;

    /// <summary>
    /// The index is made absolute because a relative one such as -1 would point elsewhere after the
    /// first push. Output is appended, so the caller resets the sink when it wants fresh text.
    /// </summary>
    public static void Encode(KeraLua.Lua state, int index, ByteSink output) => WriteValue(state, state.AbsIndex(index), output, 0);

    private static void WriteValue(KeraLua.Lua state, int index, ByteSink output, int depth)
    {
        switch (state.Type(index))
        {
            case LuaType.Nil:
                output.Add("null"u8);
                break;
            case LuaType.Boolean:
                output.Add(state.ToBoolean(index) ? "true"u8 : "false"u8);
                break;
            case LuaType.Number:
                WriteNumber(state, index, output);
                break;
            case LuaType.String:
                WriteString(LuaRaw.StringBytes(state, index), output);
                break;
            case LuaType.Table:
                WriteTable(state, index, output, depth + 1);
                break;
            default:
                throw new LuaModuleException("parson: cannot encode a value of type " + state.TypeName(state.Type(index)));
        }
    }

    private static void WriteTable(KeraLua.Lua state, int index, ByteSink output, int depth)
    {
        if (depth > MaxDepth) throw new LuaModuleException("parson: tables nested too deeply (or a table contains itself)");
        // Each open level keeps an element, or a key and its value, on the stack while the levels
        // below it run.
        if (!state.CheckStack(4)) throw new LuaModuleException("parson: out of Lua stack space");

        if (LuaTableShape.IsSequence(state, index, out int count))
        {
            output.Add((byte)'[');
            for (int i = 1; i <= count; i++)
            {
                if (i > 1) output.Add((byte)',');
                // A raw read, so no __index metamethod runs during the walk.
                state.RawGetInteger(index, i);
                WriteValue(state, state.GetTop(), output, depth);
                state.Pop(1);
            }
            output.Add((byte)']');
            return;
        }

        output.Add((byte)'{');
        bool first = true;
        // A nil key starts the traversal. Next replaces the key on top with the following key and
        // its value, and pushes nothing once the table is done.
        state.PushNil();
        while (state.Next(index))
        {
            if (!first) output.Add((byte)',');
            first = false;
            WriteKey(state, state.GetTop() - 1, output);
            output.Add((byte)':');
            WriteValue(state, state.GetTop(), output, depth);
            // Drops only the value; the key must stay on top because Next continues from it.
            state.Pop(1);
        }
        output.Add((byte)'}');
    }

    /// <summary>
    /// Branches on the actual type and never turns a number key into a string in its slot, which
    /// would upset the Next traversal. A number key reads back as a string: 5 is written "5".
    /// </summary>
    private static void WriteKey(KeraLua.Lua state, int index, ByteSink output)
    {
        switch (state.Type(index))
        {
            case LuaType.String:
                WriteString(LuaRaw.StringBytes(state, index), output);
                break;
            case LuaType.Number:
                // Object keys are texts in JSON: numbers are written as their decimal text.
                output.Add((byte)'"');
                WriteNumber(state, index, output);
                output.Add((byte)'"');
                break;
            default:
                throw new LuaModuleException("parson: cannot encode a table key of type " + state.TypeName(state.Type(index)));
        }
    }

    private static void WriteNumber(KeraLua.Lua state, int index, ByteSink output)
    {
        // Tests Lua's integer subtype, not whether the value is whole, so the float 2.0 takes the
        // path below.
        if (state.IsInteger(index))
        {
            long value = state.ToInteger(index);
            // 20 bytes fit the longest case, -9223372036854775808.
            value.TryFormat(output.GetSpan(20), out int written, default, CultureInfo.InvariantCulture);
            output.Advance(written);
            return;
        }

        double number = state.ToNumber(index);
        // JSON has no notation for these values.
        if (!double.IsFinite(number)) throw new LuaModuleException("parson: cannot encode NaN or infinity");
        Span<byte> text = output.GetSpan(32);
        number.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        output.Advance(length);
        // Keep a float a float when it is read back: 2.0 is written "2.0", not "2".
        if (text[..length].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0) output.Add(".0"u8);
    }

    /// <summary>
    /// Copies runs of plain bytes in one go and breaks them only at a byte needing an escape; start
    /// marks the first byte not yet written. Bytes from 0x80 up pass through unchanged, so UTF-8
    /// text stays as it is.
    /// </summary>
    private static void WriteString(ReadOnlySpan<byte> text, ByteSink output)
    {
        output.Add((byte)'"');
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            byte c = text[i];
            if (c >= 0x20 && c != (byte)'"' && c != (byte)'\\') continue;
            output.Add(text[start..i]);
            start = i + 1;
            switch (c)
            {
                case (byte)'"': output.Add("\\\""u8); break;
                case (byte)'\\': output.Add("\\\\"u8); break;
                case (byte)'\n': output.Add("\\n"u8); break;
                case (byte)'\r': output.Add("\\r"u8); break;
                case (byte)'\t': output.Add("\\t"u8); break;
                case (byte)'\b': output.Add("\\b"u8); break;
                case (byte)'\f': output.Add("\\f"u8); break;
                default:
                    output.Add("\\u00"u8);
                    output.Add(Hex[c >> 4]);
                    output.Add(Hex[c & 0xF]);
                    break;
            }
        }
        // Writes the run after the last escape, or the whole text if nothing needed one.
        output.Add(text[start..]);
        output.Add((byte)'"');
    }

    private static ReadOnlySpan<byte> Hex => "0123456789abcdef"u8;
}
