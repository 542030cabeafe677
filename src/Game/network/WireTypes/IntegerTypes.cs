/*
 * Codecs for the whole-number wire types, which differ in width, sign and how they treat a value
 * that does not fit. Program values mostly pass through Convert, which turns null into 0, rounds
 * fractions to the nearest whole number (2.5 to 2, 3.5 to 4) and throws on overflow. Script values
 * pass through LuaNumbers, which accepts 3.0 but refuses 2.5, and are then narrowed. The narrowed
 * type also selects the buffer's Write overload, so changing a cast can change the bytes sent.
 */
namespace RPC;

/// <summary>"int8": one signed byte, -128..127.</summary>
public sealed class TypeSByte : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadSByte();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToSByte(value));

    /// <summary>
    /// A script value outside the range throws before anything is written: 127 passes, 128 does
    /// not.
    /// </summary>
    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.Write(checked((sbyte)LuaNumbers.ToInteger(L, index)));
}

/// <summary>"uint8": one unsigned byte, 0..255.</summary>
public sealed class TypeByte : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadByte();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToByte(value));

    /// <summary>
    /// The checked cast refuses negatives too: -1 throws instead of becoming 255.
    /// </summary>
    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.Write(checked((byte)LuaNumbers.ToInteger(L, index)));
}

/// <summary>"int16": two bytes, signed.</summary>
public sealed class TypeInt16 : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadInt16();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToInt16(value));

    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.Write(checked((short)LuaNumbers.ToInteger(L, index)));
}

/// <summary>"uint16": two bytes, unsigned.</summary>
public sealed class TypeUInt16 : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadUInt16();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToUInt16(value));

    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.Write(checked((ushort)LuaNumbers.ToInteger(L, index)));
}

/// <summary>"int": four bytes, signed; a script integer keeps its low 32 bits.</summary>
public sealed class TypeInt32 : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadInt();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToInt32(value));

    /// <summary>
    /// Unlike the narrower types this wraps silently, so a script's 4294967295 is written as -1.
    /// </summary>
    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.Write(unchecked((int)LuaNumbers.ToInteger(L, index)));
}

/// <summary>"uint": four bytes, unsigned, 0..2^32-1.</summary>
public sealed class TypeUInt : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadUInt();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToUInt32(value));

    /// <summary>
    /// Here 4294967295 passes unchanged, while -1 throws.
    /// </summary>
    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.Write(checked((uint)LuaNumbers.ToInteger(L, index)));
}

/// <summary>"int48": six bytes, read back sign-extended; a script integer keeps its low 48 bits.</summary>
public sealed class TypeInt48 : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadInt48();

    /// <summary>
    /// Only a boxed long is accepted; null or a boxed int throws, where the Convert-based codecs
    /// would take them.
    /// </summary>
    public override void Write(ByteArray ba, object? value) =>
        ba.WriteInt48(value is long whole ? whole : throw new InvalidCastException("int48 expects a signed 64-bit value"));

    /// <summary>
    /// High bits are dropped without an error: 2^48 + 5 is written as 5, and 2^47 reads back as
    /// -2^47.
    /// </summary>
    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.WriteInt48Bits(LuaNumbers.ToInteger(L, index));
}

/// <summary>"int64": eight bytes, signed.</summary>
public sealed class TypeInt64 : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadInt64();

    public override void Write(ByteArray ba, object? value) => ba.Write(Convert.ToInt64(value));

    /// <summary>
    /// No narrowing is needed, but a float of 2^63 or more is refused by ToInteger.
    /// </summary>
    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.Write(LuaNumbers.ToInteger(L, index));
}

/// <summary>"uint64": eight bytes, unsigned.</summary>
public sealed class TypeUInt64 : TypeBase
{
    public override object? Read(ByteArray ba) => ba.ReadUInt64();

    public override void Write(ByteArray ba, object? value) => ba.WriteUInt64(Convert.ToUInt64(value));

    /// <summary>
    /// A Lua integer keeps its bits, so -1 is written as 2^64 - 1, whereas the float -1.0 throws.
    /// The program overload above also throws for a negative value.
    /// </summary>
    public override void Write(ByteArray ba, KeraLua.Lua L, int index) => ba.WriteUInt64(LuaNumbers.ToUInt64(L, index));
}
