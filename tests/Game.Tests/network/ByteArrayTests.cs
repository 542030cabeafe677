/*
 * Pins the byte layout and the failure rules of the ByteArray buffer, which reads and writes at
 * one shared Position over a backing array that grows on demand. Tests mostly write through
 * Written or a fresh buffer, compare the exact bytes, and read them back through Over. Length is
 * the capacity of the backing array, not the amount written, so written data has to be cut at
 * Position. The later tests cover counts that exceed the data, and LZ4 both as single fields and
 * over the whole buffer.
 */
using System.Text;
using RPC;

namespace Game.Tests.Network;

public class ByteArrayTests
{
    /// <summary>
    /// Growth leaves spare room behind the data, so the backing array is cut at Position to get
    /// just the bytes written.
    /// </summary>
    private static byte[] Written(Action<ByteArray> write)
    {
        var ba = new ByteArray();
        write(ba);
        return ba.GetData()[..ba.Position];
    }

    /// <summary>
    /// The buffer adopts the given array, so its capacity is exactly these bytes and a read past
    /// them fails instead of finding spare zeros.
    /// </summary>
    private static ByteArray Over(params byte[] bytes) => new(bytes);

    /// <summary>
    /// Each row holds a label, a write, the bytes it must produce, the matching read and the value
    /// that must come back. Int48 values take six bytes with the sign in the top bit of the last,
    /// so the minimum ends in 0x80. A string starts with a 16-bit count and an lstring with a
    /// varint count. The string count is in UTF-8 bytes, not characters, which is why hé is stored
    /// with 3.
    /// </summary>
    public static TheoryData<string, Action<ByteArray>, byte[], Func<ByteArray, object>, object> Widths => new()
    {
        { "byte", b => b.Write((byte)0xFE), [0xFE], b => b.ReadByte(), (byte)0xFE },
        { "uchar", b => b.WriteUChar(7), [7], b => b.ReadUChar(), (byte)7 },
        { "sbyte", b => b.Write((sbyte)-1), [0xFF], b => b.ReadSByte(), (sbyte)-1 },
        { "char (signed)", b => b.WriteChar(-128), [0x80], b => b.ReadChar(), (sbyte)-128 },
        { "16-bit char keeps its low byte", b => b.Write('\u1234'), [0x34], b => b.ReadByte(), (byte)0x34 },
        { "bool true", b => b.WriteBool(true), [1], b => b.ReadBool(), true },
        { "bool false", b => b.Write(false), [0], b => b.ReadBool(), false },
        { "short", b => b.WriteShort(-2), [0xFE, 0xFF], b => b.ReadShort(), (short)-2 },
        { "ushort", b => b.WriteUShort(0xABCD), [0xCD, 0xAB], b => b.ReadUInt16(), (ushort)0xABCD },
        { "int", b => b.WriteInt(-2), [0xFE, 0xFF, 0xFF, 0xFF], b => b.ReadInt(), -2 },
        { "uint", b => b.WriteUInt(0x01020304), [4, 3, 2, 1], b => b.ReadUInt(), 0x01020304u },
        { "int64", b => b.WriteInt64(long.MinValue), [0, 0, 0, 0, 0, 0, 0, 0x80], b => b.ReadInt64(), long.MinValue },
        { "uint64 read", b => b.WriteInt64(-1), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], b => b.ReadUInt64(), ulong.MaxValue },
        { "float", b => b.WriteFloat(1.5f), [0, 0, 0xC0, 0x3F], b => b.ReadFloat(), 1.5f },
        { "double (WriteNum)", b => b.WriteNum(-2.0), [0, 0, 0, 0, 0, 0, 0, 0xC0], b => b.ReadDouble(), -2.0 },
        { "int48 -1", b => b.WriteInt48(-1), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], b => b.ReadInt48(), -1L },
        { "int48 max", b => b.WriteInt48((1L << 47) - 1), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F], b => b.ReadInt48L(), (1L << 47) - 1 },
        { "int48 min", b => b.WriteInt48(-(1L << 47)), [0, 0, 0, 0, 0, 0x80], b => b.ReadInt48(), -(1L << 47) },
        { "int48 above 32 bits", b => b.WriteInt48(0x1234_5678_9ABC), [0xBC, 0x9A, 0x78, 0x56, 0x34, 0x12], b => b.ReadInt48(), 0x1234_5678_9ABCL },
        { "empty string", b => b.WriteString(""), [0, 0], b => b.ReadString(), "" },
        { "string", b => b.Write("hé"), [3, 0, (byte)'h', 0xC3, 0xA9], b => b.ReadString(), "hé" },
        { "empty lstring", b => b.WriteLString(""), [0], b => b.ReadLString(), "" },
        { "lstring", b => b.WriteLString("ab"), [2, (byte)'a', (byte)'b'], b => b.ReadLString(), "ab" },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void EachWidthWritesItsLittleEndianFormAndReadsItBack(string name, Action<ByteArray> write, byte[] expected, Func<ByteArray, object> read, object value)
    {
        var bytes = Written(write);
        Assert.True(expected.AsSpan().SequenceEqual(bytes), name + ": " + Convert.ToHexString(bytes));
        var reader = Over(bytes);
        Assert.Equal(value, read(reader));
        // The value alone would not show a read that consumes too few or too many bytes and so
        // shifts the next field.
        Assert.Equal(bytes.Length, reader.Position);
    }

    /// <summary>
    /// Seven bits go into each byte, lowest first, and the high bit says that more follow. For 300
    /// the low seven bits are 0x2C, stored as 0xAC, and the remaining 2 ends it. Negative values
    /// use their full 64-bit pattern: nine bytes carry 63 bits and a tenth carries the last one.
    /// </summary>
    public static TheoryData<long, byte[]> VarInts => new()
    {
        { 0, [0x00] },
        { 1, [0x01] },
        { 127, [0x7F] },
        { 128, [0x80, 0x01] },
        { 300, [0xAC, 0x02] },
        { 16383, [0xFF, 0x7F] },
        { 16384, [0x80, 0x80, 0x01] },
        { long.MaxValue, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F] },
        { -1, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
        { long.MinValue, [0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01] },
    };

    [Theory]
    [MemberData(nameof(VarInts))]
    public void VarIntsAreUnsignedLeb128OfThe64BitPattern(long value, byte[] expected)
    {
        var bytes = Written(b => b.WriteVarInt(value));
        Assert.Equal(expected, bytes);
        // The varint ends at the backing array's last byte: it is read whole.
        var reader = Over(bytes);
        Assert.Equal(value, reader.ReadVarInt());
        Assert.Equal(bytes.Length, reader.Position);
    }

    [Fact]
    public void ATruncatedOrOverlongVarIntFails()
    {
        // Both bytes announce a successor, so the read runs off the end, which is reported
        // differently from a varint that is too long.
        Assert.Throws<ArgumentOutOfRangeException>(() => Over(0x80, 0x80).ReadVarInt());
        Assert.Throws<ArgumentOutOfRangeException>(() => Over().ReadVarInt());
        // Ten continuation bytes already cover 64 bits, so the eleventh byte makes this malformed
        // even though no data is missing.
        var overlong = Enumerable.Repeat((byte)0x80, 10).Append((byte)0x01).ToArray();
        Assert.Throws<InvalidDataException>(() => Over(overlong).ReadVarInt());
    }

    [Fact]
    public void GrowthAddsTheRequestAnd1024BytesToTheOldCapacity()
    {
        var ba = new ByteArray();
        Assert.Equal(0, ba.Length);
        ba.Write(5);
        // The old capacity 0, the 4 bytes of the int and 1024 spare make 1028.
        Assert.Equal(1028, ba.Length);
        Assert.Equal(4, ba.Position);

        var sized = new ByteArray(2);
        sized.Write(1L);
        Assert.Equal(2 + 8 + 1024, sized.Length);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0 }, sized.GetData()[..8]);
    }

    [Fact]
    public void AWriteAtAPositionBeyondTheCapacityStillGetsItsRoom()
    {
        // Position may be set past the end without growing anything. Old capacity, request and
        // spare would give only 1028 here, so growth must also take the position into account to
        // reach 5004.
        var ba = new ByteArray { Position = 5000 };
        ba.Write(0x11223344);
        Assert.True(ba.Length >= 5004);
        Assert.Equal(5004, ba.Position);
        ba.Position = 5000;
        Assert.Equal(0x11223344, ba.ReadInt());
    }

    [Fact]
    public void ConstructionAndAdoption()
    {
        var error = Assert.Throws<ArgumentException>(() => new ByteArray(0));
        Assert.StartsWith("array size must be greater than 0", error.Message);
        Assert.Throws<ArgumentException>(() => new ByteArray(-3));

        var data = new byte[] { 1, 2, 3 };
        var ba = new ByteArray(data);
        Assert.Same(data, ba.GetData());
        ba.Position = 2;
        var other = new byte[] { 9, 8, 7, 6 };
        // The last argument becomes the position, so the next byte read is 8. The middle argument
        // is larger than the four-byte array and is still accepted.
        ba.SetData(other, 99, 1);
        Assert.Same(other, ba.GetData());
        Assert.Equal(1, ba.Position);
        Assert.Equal(8, ba.ReadByte());
        ba.SetData(data);
        Assert.Equal(0, ba.Position);
        ba.Clear();
        // Clear keeps the three-byte capacity.
        Assert.Equal(3, ba.Length);
    }

    /// <summary>
    /// Position after a failed read depends on the method: ReadInt has already moved by 4 when it
    /// throws, while ReadSByte stays where it was. Code that catches the exception cannot count on
    /// either. A negative position is accepted when set and fails only at the read.
    /// </summary>
    [Fact]
    public void FixedWidthReadsBeyondTheCapacityFailAfterAdvancing()
    {
        var ba = Over(1, 2, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => ba.ReadInt());
        Assert.Equal(4, ba.Position);

        var signed = Over(1);
        signed.Position = 1;
        Assert.Throws<ArgumentOutOfRangeException>(() => signed.ReadSByte());
        Assert.Equal(1, signed.Position);

        Assert.Throws<ArgumentOutOfRangeException>(() => new ByteArray { Position = -1 }.ReadByte());
    }

    /// <summary>
    /// Other nonzero bytes, such as 2 and 0xFF, read as false.
    /// </summary>
    [Fact]
    public void ReadBoolIsTrueOnlyForOne()
    {
        var ba = Over(1, 2, 0, 0xFF);
        Assert.Equal([true, false, false, false], new[] { ba.ReadBool(), ba.ReadBool(), ba.ReadBool(), ba.ReadBool() });
    }

    /// <summary>
    /// The accepted range runs from -(2^47) to 2^47 - 1, and both values tried here lie one step
    /// outside it. The range is checked before Position moves.
    /// </summary>
    [Fact]
    public void AnOutOfRangeInt48IsRefusedAndStoresNothing()
    {
        var ba = new ByteArray(8);
        Assert.Throws<OverflowException>(() => ba.WriteInt48(1L << 47));
        Assert.Throws<OverflowException>(() => ba.WriteInt48(-(1L << 47) - 1));
        Assert.Equal(0, ba.Position);
    }

    [Fact]
    public void StringsOverTheir16BitCountAreRefused()
    {
        var ba = new ByteArray();
        ba.Write(new string('a', 65535));
        // The two count bytes plus 65535 characters of one byte each.
        Assert.Equal(65537, ba.Position);
        Assert.Equal(new string('a', 65535), Over(ba.ReadAll()).ReadString());

        var refused = new ByteArray();
        Assert.Throws<ArgumentException>(() => refused.Write(new string('a', 65536)));
        // 21846 three-byte characters are 65538 UTF-8 bytes.
        Assert.Throws<ArgumentException>(() => refused.WriteString(new string('€', 21846)));
        // A refused string leaves no count behind, so the buffer can still be used from the same
        // position.
        Assert.Equal(0, refused.Position);
    }

    /// <summary>
    /// Each row announces more bytes than are left, or a negative number of them. The huge varint
    /// is 4294967295, which would turn into -1 if it were narrowed to 32 bits before the check. In
    /// the LZ4 row the first int is the unpacked length 4 and the second claims 100 packed bytes
    /// where 2 remain.
    /// </summary>
    public static TheoryData<string, byte[], Func<ByteArray, object>> CountsBeyondTheBuffer => new()
    {
        { "string count", [5, 0, (byte)'a'], b => b.ReadString() },
        { "lstring count", [5, (byte)'a'], b => b.ReadLString() },
        { "bytes count", [3, 1, 2], b => b.ReadBytes() },
        { "huge varint count", [0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 1], b => b.ReadBytes() },
        { "negative varint count", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], b => b.ReadLString() },
        { "raw length", [1, 2], b => b.ReadBytes(3) },
        { "negative raw length", [1, 2], b => b.ReadBytes(-1) },
        { "lz4 packed length", [4, 0, 0, 0, 100, 0, 0, 0, 1, 2], b => b.ReadLz4() },
    };

    [Theory]
    [MemberData(nameof(CountsBeyondTheBuffer))]
    public void CountsAreCheckedAgainstTheRemainingBytesBeforeAnythingIsRead(string name, byte[] bytes, Func<ByteArray, object> read)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => read(Over(bytes)));
        _ = name;
    }

    [Fact]
    public void RawByteReadsAndWrites()
    {
        var ba = new ByteArray();
        ba.WriteBytes([1, 2, 3]);
        ba.Write([4, 5]);
        ba.WriteAll([6]);
        ba.Write([7, 8, 9], 2);
        // With an explicit length WriteBytes adds no count, and a length beyond the array is
        // filled up with zeros: 10, 0, 0. The form without a length puts a varint count first,
        // which is the leading 3 in the expected bytes.
        ba.WriteBytes([10], 3);
        Assert.Equal(new byte[] { 3, 1, 2, 3, 4, 5, 6, 7, 8, 10, 0, 0 }, ba.GetData()[..ba.Position]);

        var reader = Over(ba.ReadAll());
        Assert.Equal(new byte[] { 1, 2, 3 }, reader.ReadBytes());
        Assert.Equal(new byte[] { 4, 5 }, reader.ReadBytes(2));
        var into = new byte[3];
        // The length of the given array decides how many bytes are read.
        reader.Read(ref into);
        Assert.Equal(new byte[] { 6, 7, 8 }, into);

        // Unlike WriteBytes, Write refuses a length greater than the array.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ba.Write([1, 2], 3));
        Assert.Contains("len is out of byte array length", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => ba.Write([1, 2], -1));
        Assert.Throws<ArgumentNullException>(() => ba.Write((byte[])null!));
        Assert.Throws<ArgumentNullException>(() => ba.WriteLz4(null!));
    }

    /// <summary>
    /// The source has a capacity of 16 but a position of 2, so two bytes are copied each time. The
    /// source's own position does not move, which allows the second copy.
    /// </summary>
    [Fact]
    public void BufferWritesCopyUpToTheOtherPositionAndIgnoreAMissingBuffer()
    {
        var other = new ByteArray(16);
        other.Write((short)0x0201);
        var ba = new ByteArray();
        ba.Write(other);
        ba.WriteByteArray(other);
        ba.Write((ByteArray?)null);
        Assert.Equal(new byte[] { 1, 2, 1, 2 }, ba.GetData()[..ba.Position]);
        Assert.Equal(2, other.Position);
    }

    [Fact]
    public void WriteUIntAtAnIndexNeitherGrowsNorMoves()
    {
        var ba = new ByteArray(8);
        ba.Write((byte)1);
        ba.WriteUInt(0xAABBCCDD, 4);
        Assert.Equal(1, ba.Position);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0xDD, 0xCC, 0xBB, 0xAA }, ba.GetData());
        // Index 4 is the last place where four bytes fit into eight; 5 and -1 are refused.
        // Assert.Throws wants the exact type, so a derived exception would fail the test.
        Assert.Throws<ArgumentException>(() => ba.WriteUInt(1, 5));
        Assert.Throws<ArgumentException>(() => ba.WriteUInt(1, -1));
        Assert.Equal(8, ba.Length);
    }

    [Fact]
    public void ReadByteArrayCutsTheRestAndReadAllTakesUpToThePosition()
    {
        var ba = Over(1, 2, 3, 4);
        ba.Position = 1;
        // The cut runs from Position to the end of the backing array, so on a buffer that has
        // grown it would include the spare room. Position then stands at the end, and a second cut
        // is empty.
        var rest = ba.ReadByteArray();
        Assert.Equal(new byte[] { 2, 3, 4 }, rest.GetData());
        Assert.Equal(0, rest.Position);
        Assert.Equal(4, ba.Position);
        Assert.Equal(0, ba.ReadByteArray().Length);

        var written = new ByteArray();
        for (int i = 0; i < 7; i++) written.Write((byte)i);
        int capacity = written.Length;
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4, 5, 6 }, written.ReadAll());
        // ReadAll rewinds the buffer for reuse but keeps its capacity. A second call without new
        // writes would therefore have nothing to return.
        Assert.Equal(0, written.Position);
        Assert.Equal(capacity, written.Length);
    }

    /// <summary>
    /// 1200 highly repetitive bytes, so the packed form is certain to be smaller.
    /// </summary>
    private static readonly byte[] Compressible = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("field-", 200)));

    [Fact]
    public void Lz4FieldsRoundTripAndADamagedLengthFails()
    {
        var ba = new ByteArray();
        ba.WriteLz4(Compressible);
        ba.WriteLz4([]);
        var bytes = ba.ReadAll();
        // A field is the unpacked length as an int, the packed length as an int at offset 4, and
        // then the block.
        int packed = BitConverter.ToInt32(bytes, 4);
        Assert.Equal(Compressible.Length, BitConverter.ToInt32(bytes, 0));
        Assert.True(packed < Compressible.Length);

        var reader = Over(bytes);
        Assert.Equal(Compressible, reader.ReadLz4());
        Assert.Empty(reader.ReadLz4());
        Assert.Equal(bytes.Length, reader.Position);

        var oneShort = (byte[])bytes.Clone();
        // The block now loses its last byte, so it can no longer decode to the announced length.
        BitConverter.TryWriteBytes(oneShort.AsSpan(4), packed - 1);
        Assert.Throws<InvalidDataException>(() => Over(oneShort).ReadLz4());

        var wrongLength = (byte[])bytes.Clone();
        // Here the block is intact but yields one byte less than announced, which must fail too
        // rather than return a short or padded array.
        BitConverter.TryWriteBytes(wrongLength.AsSpan(0), Compressible.Length + 1);
        Assert.Throws<InvalidDataException>(() => Over(wrongLength).ReadLz4());
    }

    [Fact]
    public void AnLz4FieldAnnouncingMoreThanItsBlockCanHoldFailsBeforeAllocating()
    {
        var ba = new ByteArray();
        // The field claims int.MaxValue unpacked bytes from a one-byte block. LZ4 expands a byte
        // to at most about 255, so the claim can be rejected from the two lengths alone, and the
        // message must name the claimed length.
        ba.Write(int.MaxValue);
        ba.Write(1);
        ba.Write((byte)0);
        var error = Assert.Throws<InvalidDataException>(() => Over(ba.ReadAll()).ReadLz4());
        Assert.Contains(int.MaxValue.ToString(), error.Message);
    }

    [Fact]
    public void WholeBufferCompressionRoundTripsOnlyWhenTheBlockEndsTheArray()
    {
        var ba = new ByteArray();
        ba.Write(Compressible);
        ba.Lz4Encode();
        Assert.Equal(Compressible.Length, BitConverter.ToInt32(ba.GetData(), 0));
        // Lz4Decode takes the block to run to the end of the array, so the spare room after
        // Position has to be cut off first.
        var exact = ba.GetData()[..ba.Position];

        var decoded = Over(exact);
        decoded.Lz4Decode();
        Assert.Equal(Compressible, decoded.GetData());
        Assert.Equal(Compressible.Length, decoded.Length);
        Assert.Equal(0, decoded.Position);

        // A single trailing zero counts as part of the block and makes the decode fail.
        Assert.Throws<InvalidDataException>(() => Over([.. exact, 0]).Lz4Decode());
    }
}
