/*
 * Parses JSON bytes in one forward pass by recursive descent, building the result directly on the
 * Lua stack. Decode calls ReadValue, which picks a reader from the first byte; the object and
 * array readers call ReadValue again for their contents. The readers share the cursor _pos, and
 * each one that succeeds leaves exactly one new value on the stack and the cursor just past its
 * text. A failure is thrown through Fail and can leave half-built values on the stack, which the
 * caller has to drop.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Text;

namespace Platform.Lua;

/// <summary>Reads JSON text onto the Lua stack: objects and arrays become tables (arrays indexed from 1),
/// null becomes nil (so a null member is absent), integers stay integers.</summary>
internal ref struct JsonDecoder
{
    /// <summary>
    /// Bounds the recursion, and with it the native call stack. The outermost container has depth
    /// 1, so 128 nested containers pass and the 129th is refused.
    /// </summary>
    public const int MaxDepth = 128;

    private readonly KeraLua.Lua _state;
    private readonly ReadOnlySpan<byte> _text;
    /// <summary>
    /// Holds the unescaped form of one string at a time; each string with an escape resets it.
    /// </summary>
    private readonly ByteSink _scratch;
    /// <summary>
    /// Offset of the next unread byte. It lives in the struct itself, so a copy of the decoder
    /// would advance separately.
    /// </summary>
    private int _pos;

    public JsonDecoder(KeraLua.Lua state, ReadOnlySpan<byte> text, ByteSink scratch)
    {
        _state = state;
        _text = text;
        _scratch = scratch;
        _pos = 0;
    }

    /// <summary>Pushes the one value the whole text holds.</summary>
    public void Decode()
    {
        SkipWhitespace();
        ReadValue(0);
        SkipWhitespace();
        // Refuses leftovers such as the 2 in "1 2".
        if (_pos != _text.Length) throw Fail("unexpected text after the value");
    }

    private void ReadValue(int depth)
    {
        // Covers what one level pushes: a table, a member name and a value. Deep nesting would
        // otherwise outgrow the slots Lua provides by default.
        if (!_state.CheckStack(3)) throw Fail("out of Lua stack space");
        if (_pos >= _text.Length) throw Fail("unexpected end of text");
        switch (_text[_pos])
        {
            case (byte)'{': ReadObject(depth + 1); break;
            case (byte)'[': ReadArray(depth + 1); break;
            case (byte)'"': ReadString(); break;
            case (byte)'t': ReadWord("true"u8); _state.PushBoolean(true); break;
            case (byte)'f': ReadWord("false"u8); _state.PushBoolean(false); break;
            case (byte)'n': ReadWord("null"u8); _state.PushNil(); break;
            // Any other byte lands here too; ReadNumber refuses it unless it is a minus sign or a
            // digit.
            default: ReadNumber(); break;
        }
    }

    private void ReadObject(int depth)
    {
        if (depth > MaxDepth) throw Fail("nested too deeply");
        _pos++;
        _state.CreateTable(0, 0);
        // An absolute index, which stays right while names and values are pushed above the table.
        int table = _state.GetTop();
        SkipWhitespace();
        // The empty object is settled before the loop, because after a comma the loop insists on a
        // name: {} passes but {"a":1,} fails.
        if (Peek() == (byte)'}') { _pos++; return; }
        while (true)
        {
            SkipWhitespace();
            if (Peek() != (byte)'"') throw Fail("expected a member name");
            ReadString();
            SkipWhitespace();
            Expect((byte)':');
            SkipWhitespace();
            ReadValue(depth);
            // Pops the name and the value, leaving the table on top. A repeated name keeps its
            // last value, and a null removes the member, so {"a":1,"a":null} gives an empty table.
            _state.RawSet(table);
            SkipWhitespace();
            if (Peek() == (byte)',') { _pos++; continue; }
            Expect((byte)'}');
            return;
        }
    }

    private void ReadArray(int depth)
    {
        if (depth > MaxDepth) throw Fail("nested too deeply");
        _pos++;
        _state.CreateTable(0, 0);
        int table = _state.GetTop();
        SkipWhitespace();
        if (Peek() == (byte)']') { _pos++; return; }
        long index = 1;
        while (true)
        {
            SkipWhitespace();
            ReadValue(depth);
            // The index moves on for null as well, so [1,null,3] sets slots 1 and 3 and leaves 2
            // absent.
            _state.RawSetInteger(table, index++);
            SkipWhitespace();
            if (Peek() == (byte)',') { _pos++; continue; }
            Expect((byte)']');
            return;
        }
    }

    /// <summary>
    /// Scans for the closing quote first, so a string without escapes is pushed straight from the
    /// input. The first backslash switches to the slower loop that builds the text in the scratch
    /// buffer.
    /// </summary>
    private void ReadString()
    {
        _pos++; // opening quote
        int start = _pos;
        while (_pos < _text.Length)
        {
            byte c = _text[_pos];
            if (c == (byte)'"')
            {
                LuaRaw.PushBytes(_state, _text[start.._pos]);
                _pos++;
                return;
            }
            // Leaves the cursor on the backslash, so the loop below handles this escape like any
            // later one.
            if (c == (byte)'\\') break;
            if (c < 0x20) throw Fail("control character in a string");
            _pos++;
        }

        // Escapes: unescape into the scratch buffer.
        _scratch.Reset();
        // Keeps the plain text already scanned. If the scan ran out of input instead, the loop
        // below reports the unterminated string at once.
        _scratch.Add(_text[start.._pos]);
        while (true)
        {
            if (_pos >= _text.Length) throw Fail("unterminated string");
            byte c = _text[_pos++];
            if (c == (byte)'"') break;
            if (c < 0x20) throw Fail("control character in a string");
            if (c != (byte)'\\') { _scratch.Add(c); continue; }
            if (_pos >= _text.Length) throw Fail("unterminated string");
            byte e = _text[_pos++];
            switch (e)
            {
                case (byte)'"': _scratch.Add((byte)'"'); break;
                case (byte)'\\': _scratch.Add((byte)'\\'); break;
                case (byte)'/': _scratch.Add((byte)'/'); break;
                case (byte)'b': _scratch.Add((byte)'\b'); break;
                case (byte)'f': _scratch.Add((byte)'\f'); break;
                case (byte)'n': _scratch.Add((byte)'\n'); break;
                case (byte)'r': _scratch.Add((byte)'\r'); break;
                case (byte)'t': _scratch.Add((byte)'\t'); break;
                case (byte)'u': AddCodePoint(ReadUnicodeEscape()); break;
                default: throw Fail("invalid escape in a string");
            }
        }
        LuaRaw.PushBytes(_state, _scratch.Written);
    }

    private int ReadUnicodeEscape()
    {
        int unit = ReadHex4();
        if (unit is >= 0xD800 and <= 0xDBFF)
        {
            // The second escape takes six bytes: the backslash, the u and four digits.
            if (_pos + 6 > _text.Length || _text[_pos] != (byte)'\\' || _text[_pos + 1] != (byte)'u')
                throw Fail("unpaired surrogate in a string");
            _pos += 2;
            int low = ReadHex4();
            if (low is < 0xDC00 or > 0xDFFF) throw Fail("unpaired surrogate in a string");
            return 0x10000 + ((unit - 0xD800) << 10) + (low - 0xDC00);
        }
        if (unit is >= 0xDC00 and <= 0xDFFF) throw Fail("unpaired surrogate in a string");
        return unit;
    }

    private int ReadHex4()
    {
        if (_pos + 4 > _text.Length) throw Fail("unterminated escape");
        int value = 0;
        for (int i = 0; i < 4; i++)
        {
            int digit = HexValue(_text[_pos++]);
            if (digit < 0) throw Fail("invalid \\u escape");
            // Each digit shifts the earlier ones up four bits: 00e9 goes 0, 0, 0xE, 0xE9.
            value = (value << 4) | digit;
        }
        return value;
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };

    private void AddCodePoint(int codePoint)
    {
        // Four bytes is the longest UTF-8 form. The Rune constructor throws on surrogates, which
        // ReadUnicodeEscape has already ruled out.
        Span<byte> utf8 = _scratch.GetSpan(4);
        new Rune(codePoint).TryEncodeToUtf8(utf8, out int written);
        _scratch.Advance(written);
    }

    private void ReadNumber()
    {
        int start = _pos;
        bool integral = true;
        if (Peek() == (byte)'-') _pos++;
        // A leading zero stands alone: for 01 the number ends after the 0, and the caller then
        // refuses the 1.
        if (Peek() == (byte)'0') _pos++;
        else if (IsDigit(Peek())) SkipDigits();
        else throw Fail("unexpected character");
        if (Peek() == (byte)'.')
        {
            integral = false;
            _pos++;
            if (!IsDigit(Peek())) throw Fail("digits expected after the decimal point");
            SkipDigits();
        }
        if (Peek() is (byte)'e' or (byte)'E')
        {
            integral = false;
            _pos++;
            if (Peek() is (byte)'+' or (byte)'-') _pos++;
            if (!IsDigit(Peek())) throw Fail("digits expected in the exponent");
            SkipDigits();
        }

        ReadOnlySpan<byte> number = _text[start.._pos];
        // An integer too large for 64 bits falls through and becomes a float, as
        // 9223372036854775808 does. A fraction or exponent makes a float even when the value is
        // whole, so 1.0 and 1e2 are not integers.
        if (integral && Utf8Parser.TryParse(number, out long whole, out int used) && used == number.Length)
        {
            _state.PushInteger(whole);
            return;
        }
        if (!double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            throw Fail("invalid number");
        _state.PushNumber(value);
    }

    private void SkipDigits()
    {
        while (IsDigit(Peek())) _pos++;
    }

    /// <summary>
    /// Takes an int so that the -1 Peek gives at the end of the text counts as no digit.
    /// </summary>
    private static bool IsDigit(int c) => c is >= '0' and <= '9';

    /// <summary>
    /// Matches only the word itself; in "truex" the x is left for the caller to refuse.
    /// </summary>
    private void ReadWord(ReadOnlySpan<byte> word)
    {
        if (!_text[_pos..].StartsWith(word)) throw Fail("unexpected character");
        _pos += word.Length;
    }

    private void Expect(byte c)
    {
        if (Peek() != c) throw Fail(Peek() < 0 ? "unexpected end of text" : "expected '" + (char)c + "'");
        _pos++;
    }

    /// <summary>
    /// Answers -1 at the end of the text, which equals no byte, so callers can compare without a
    /// bounds check.
    /// </summary>
    private readonly int Peek() => _pos < _text.Length ? _text[_pos] : -1;

    private void SkipWhitespace()
    {
        while (_pos < _text.Length && _text[_pos] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') _pos++;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the compiler sees each throw at the
    /// call site. The offset is the cursor's, which may already be past the offending byte.
    /// </summary>
    private readonly LuaModuleException Fail(string reason) =>
        new("parson: " + reason + " at offset " + _pos.ToString(CultureInfo.InvariantCulture));
}
