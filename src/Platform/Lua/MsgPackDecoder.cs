/*
 * Turns MessagePack bytes into Lua values left on the Lua stack. Decode starts ReadValue, which
 * reads one marker byte and picks the form; ReadArray and ReadMap call back into ReadValue for
 * their contents, one depth level further down. Input is consumed through ReadByte and Take, which
 * check the bounds and move the shared _pos forward. A refusal raises LuaModuleException and
 * leaves half-built tables on the stack, so the caller has to restore the stack top.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Platform.Lua;

/// <summary>Reads one MessagePack value onto the Lua stack: arrays become tables indexed from 1, maps tables,
/// str and bin strings. Lengths from the input are checked against what is left before anything is made.</summary>
internal ref struct MsgPackDecoder
{
    /// <summary>
    /// Bounds the recursion of ReadValue, because a managed stack overflow can't be caught. The
    /// outermost container has depth 1, so 128 nested containers pass and the 129th is refused.
    /// </summary>
    public const int MaxDepth = 128;

    private readonly KeraLua.Lua _state;
    /// <summary>
    /// Read in place, so the memory behind the span must stay valid until Decode returns.
    /// </summary>
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public MsgPackDecoder(KeraLua.Lua state, ReadOnlySpan<byte> data)
    {
        _state = state;
        _data = data;
        _pos = 0;
    }

    /// <summary>Pushes the one value the whole input holds.</summary>
    public void Decode()
    {
        ReadValue(0);
        // The input must be used up: the bytes 01 02 push 1, then fail here at offset 1 with that
        // value still on the stack.
        if (_pos != _data.Length) throw Fail("trailing bytes after the value");
    }

    /// <summary>
    /// Leaves exactly one new value on the stack when it returns; ReadArray and ReadMap rely on
    /// that to find their table and key.
    /// </summary>
    private void ReadValue(int depth)
    {
        // Reserved anew at each level, since outer containers keep their table and a pending key
        // on the stack while inner values are read.
        if (!_state.CheckStack(3)) throw Fail("out of Lua stack space");
        byte marker = ReadByte();
        switch (marker)
        {
            case <= 0x7f: _state.PushInteger(marker); return;
            // Read as a signed byte: 0xe0 gives -32 and 0xff gives -1.
            case >= 0xe0: _state.PushInteger((sbyte)marker); return;
            // The low four bits are the entry count, so 0x82 is a map of two entries.
            case >= 0x80 and <= 0x8f: ReadMap(marker & 0x0f, depth + 1); return;
            case >= 0x90 and <= 0x9f: ReadArray(marker & 0x0f, depth + 1); return;
            case >= 0xa0 and <= 0xbf: ReadString(marker & 0x1f); return;
            case 0xc0: _state.PushNil(); return;
            case 0xc2: _state.PushBoolean(false); return;
            case 0xc3: _state.PushBoolean(true); return;
            // Binary and text forms share one path, so Lua can't tell afterwards which of the two
            // the input held.
            case 0xc4 or 0xd9: ReadString(ReadByte()); return;
            case 0xc5 or 0xda: ReadString(BinaryPrimitives.ReadUInt16BigEndian(Take(2))); return;
            case 0xc6 or 0xdb: ReadString(Length(BinaryPrimitives.ReadUInt32BigEndian(Take(4)))); return;
            case 0xca: _state.PushNumber(BinaryPrimitives.ReadSingleBigEndian(Take(4))); return;
            case 0xcb: _state.PushNumber(BinaryPrimitives.ReadDoubleBigEndian(Take(8))); return;
            case 0xcc: _state.PushInteger(ReadByte()); return;
            case 0xcd: _state.PushInteger(BinaryPrimitives.ReadUInt16BigEndian(Take(2))); return;
            case 0xce: _state.PushInteger(BinaryPrimitives.ReadUInt32BigEndian(Take(4))); return;
            case 0xcf:
                ulong big = BinaryPrimitives.ReadUInt64BigEndian(Take(8));
                // Beyond Lua's integers: keep the magnitude as a float rather than wrapping the sign.
                if (big > long.MaxValue) _state.PushNumber(big);
                else _state.PushInteger((long)big);
                return;
            case 0xd0: _state.PushInteger((sbyte)ReadByte()); return;
            case 0xd1: _state.PushInteger(BinaryPrimitives.ReadInt16BigEndian(Take(2))); return;
            case 0xd2: _state.PushInteger(BinaryPrimitives.ReadInt32BigEndian(Take(4))); return;
            case 0xd3: _state.PushInteger(BinaryPrimitives.ReadInt64BigEndian(Take(8))); return;
            case 0xdc: ReadArray(BinaryPrimitives.ReadUInt16BigEndian(Take(2)), depth + 1); return;
            case 0xdd: ReadArray(Length(BinaryPrimitives.ReadUInt32BigEndian(Take(4))), depth + 1); return;
            case 0xde: ReadMap(BinaryPrimitives.ReadUInt16BigEndian(Take(2)), depth + 1); return;
            case 0xdf: ReadMap(Length(BinaryPrimitives.ReadUInt32BigEndian(Take(4))), depth + 1); return;
            // 0xc1 and the extension types end here. The reported offset is one past the marker,
            // which ReadByte has already consumed.
            default: throw Fail("unsupported type byte 0x" + marker.ToString("x2", CultureInfo.InvariantCulture));
        }
    }

    private void ReadArray(int count, int depth)
    {
        if (depth > MaxDepth) throw Fail("nested too deeply");
        // Every element takes at least one byte.
        if (count > _data.Length - _pos) throw Fail("array longer than the input");
        // The count comes from the input and sizes the allocation, so the check above has to run
        // first.
        _state.CreateTable(count, 0);
        int table = _state.GetTop();
        for (int i = 1; i <= count; i++)
        {
            ReadValue(depth);
            // Pops the element, which brings the table back to the top. A nil element leaves a
            // hole at its index.
            _state.RawSetInteger(table, i);
        }
    }

    private void ReadMap(int count, int depth)
    {
        if (depth > MaxDepth) throw Fail("nested too deeply");
        // Every entry takes at least two bytes.
        if (count > (_data.Length - _pos) / 2) throw Fail("map longer than the input");
        _state.CreateTable(0, count);
        // An absolute index, because the key and value pushed below would shift a relative one.
        int table = _state.GetTop();
        for (int i = 0; i < count; i++)
        {
            // The key is read first and so lies at -2 under its value. When a key repeats, the
            // later entry wins.
            ReadValue(depth);
            ReadValue(depth);
            // A nil or NaN key cannot be stored in a Lua table: the entry is dropped.
            if (_state.IsNil(-2) || (_state.IsNumber(-2) && !_state.IsInteger(-2) && double.IsNaN(_state.ToNumber(-2))))
                _state.Pop(2);
            else
                _state.RawSet(table);
        }
    }

    private void ReadString(int length) => LuaRaw.PushBytes(_state, Take(length));

    private byte ReadByte()
    {
        if (_pos >= _data.Length) throw Fail("unexpected end of input");
        return _data[_pos++];
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Compares with what is left instead of adding count to _pos, a sum that could overflow
        // for a huge count.
        if (count > _data.Length - _pos) throw Fail("unexpected end of input");
        ReadOnlySpan<byte> bytes = _data.Slice(_pos, count);
        _pos += count;
        return bytes;
    }

    private readonly int Length(uint length) => length > int.MaxValue ? throw Fail("length out of range") : (int)length;

    private readonly LuaModuleException Fail(string reason) =>
        new("cmsgpack: " + reason + " at offset " + _pos.ToString(CultureInfo.InvariantCulture));
}
