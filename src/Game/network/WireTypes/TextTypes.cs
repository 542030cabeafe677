/*
 * Codecs for text, raw bytes, LZ4 data and whole buffers. They differ mainly in how the length is
 * framed and in what an absent value does: the text types write a null program value as an empty
 * string, the byte types throw, and "ar" writes nothing. Script strings are handed on as bytes
 * rather than through a .NET string.
 */
using KeraLua;
using Platform.Lua;

namespace RPC;

/// <summary>"string": a 16-bit UTF-8 byte count, then the bytes.</summary>
public sealed class TypeString : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadString();

    /// <summary>
    /// Any object is accepted through ToString, so a program's 5 is sent as "5".
    /// </summary>
    public override void Write(ByteArray ba, object? value) => ba.Write(value?.ToString() ?? "");

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        // A Lua number is refused here, although the program overload would turn one into text.
        CheckLuaType(L, index, LuaType.String);
        ba.WriteStringBytes(LuaStack.StringBytes(L, index));
    }
}

/// <summary>"lstring": a varint UTF-8 byte count, then the bytes.</summary>
public sealed class TypeLString : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadLString();

    public override void Write(ByteArray ba, object? value) => ba.WriteLString(value?.ToString() ?? "");

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        CheckLuaType(L, index, LuaType.String);
        ba.WriteCountedBytes(LuaStack.StringBytes(L, index));
    }
}

/// <summary>"bytes": a varint count, then at most 65535 raw bytes.</summary>
public sealed class TypeBytes : TypeBase
{
    /// <summary>
    /// Enforced by WriteChecked for program and script values alike.
    /// </summary>
    public const int MaxBytes = ushort.MaxValue;

    public override object? Read(ByteArray ba) => ba.ReadBytes();

    public override void Write(ByteArray ba, object? value)
    {
        // The cast yields null for a wrong type as well as for null, so both end in this error; an
        // empty array is valid.
        var bytes = value as byte[] ?? throw new ArgumentException("expect bytes type but got null!");
        WriteChecked(ba, bytes);
    }

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        if (L.Type(index) != LuaType.String) throw new ArgumentException("expect bytes type but got null!");
        WriteChecked(ba, LuaStack.StringBytes(L, index));
    }

    private static void WriteChecked(ByteArray ba, ReadOnlySpan<byte> bytes)
    {
        // Tested before the count is written, so a refused value adds nothing to the buffer: 65535
        // bytes pass, 65536 throw.
        if (bytes.Length > MaxBytes) throw new ArgumentException("bytes size is too large" + bytes.Length);
        ba.WriteCountedBytes(bytes);
    }
}

/// <summary>"lz4": uncompressed length, packed length, then the LZ4 block.</summary>
public sealed class TypeLz4 : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadLz4();

    /// <summary>
    /// The null test must come before AsSpan, which turns a null array into an empty span and would
    /// let a missing value pass as empty data.
    /// </summary>
    public override void Write(ByteArray ba, object? value) =>
        ba.WriteLz4((value as byte[] ?? throw new ArgumentException("expect bytes type but got null!")).AsSpan());

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        if (L.Type(index) != LuaType.String) throw new ArgumentException("expect bytes type but got null!");
        ba.WriteLz4(LuaStack.StringBytes(L, index));
    }
}

/// <summary>"ar": another buffer's bytes up to its position, no count; reading takes the rest of the buffer.</summary>
public sealed class TypeAr : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadByteArray();

    public override void Write(ByteArray ba, object? value)
    {
        if (value is null) return;
        ba.Write(value as ByteArray ?? throw new InvalidCastException("ar expects a ByteArray"));
    }

    public override void Write(ByteArray ba, KeraLua.Lua L, int index)
    {
        // Nil writes nothing, like null from the program.
        if (L.Type(index) == LuaType.Nil) return;
        // ToObject answers null for anything but userdata and when the script environment is gone,
        // so those cases also end in this error.
        if (ScriptObjects.ToObject(L, index) is not ByteArray other) throw new ArgumentException("TypeBase CheckLuaType error");
        ba.Write(other);
    }
}
