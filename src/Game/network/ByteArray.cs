using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Platform.Compression;

namespace RPC;

/// <summary>
/// Growable little-endian byte buffer with one read/write position. The capacity (<see cref="Length"/>) is the
/// backing array's length, not the number of bytes written; reads are bounded by the capacity only.
/// Used by one thread at a time.
/// </summary>
public sealed class ByteArray
{
    /// <summary>Bytes added beyond a request when the buffer grows.</summary>
    public const int GrowthStep = 1024;

    /// <summary>The largest uncompressed length an LZ4 field or buffer may announce.</summary>
    public const int MaxLz4Length = 64 * 1024 * 1024;

    /// <summary>The largest UTF-8 byte count a 16-bit counted string can carry.</summary>
    public const int MaxStringBytes = ushort.MaxValue;

    private const int MaxVarIntBytes = 10;

    private byte[] data_;
    private int pos_;

    public ByteArray()
    {
        data_ = [];
    }

    public ByteArray(int size)
    {
        if (size <= 0) throw new ArgumentException("array size must be greater than 0", nameof(size));
        data_ = new byte[size];
    }

    public ByteArray(byte[] data)
    {
        data_ = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>The capacity.</summary>
    public int Length => data_.Length;

    /// <summary>The read/write position (no checks).</summary>
    public int Position
    {
        get => pos_;
        set => pos_ = value;
    }

    /// <summary>Adopts <paramref name="data"/> without copying; the position goes to 0.</summary>
    public void SetData(byte[] data)
    {
        data_ = data ?? throw new ArgumentNullException(nameof(data));
        pos_ = 0;
    }

    /// <summary>Adopts <paramref name="data"/> at position <paramref name="pos"/>; <paramref name="len"/> is not used.</summary>
    public void SetData(byte[] data, int len, int pos)
    {
        data_ = data ?? throw new ArgumentNullException(nameof(data));
        pos_ = pos;
    }

    public void Clear() => pos_ = 0;

    /// <summary>The backing array itself, including any bytes beyond the position.</summary>
    public byte[] GetData() => data_;

    // ---- reads ----

    // Advances the position by n and answers the old one; fails (after advancing) when the bytes are not there.
    private int Take(int n)
    {
        int p = pos_;
        pos_ = unchecked(p + n);
        if (p < 0 || n > data_.Length - p) throw ReadOutOfRange(p, n);
        return p;
    }

    // Fails without moving when n bytes are not there from the position.
    private int Require(int n)
    {
        int p = pos_;
        if (p < 0 || n < 0 || n > data_.Length - p) throw ReadOutOfRange(p, n);
        return p;
    }

    private ArgumentOutOfRangeException ReadOutOfRange(int p, long n) =>
        new("Position", p, "cannot read " + n + " bytes at position " + p + " of a buffer of " + data_.Length);

    /// <summary>The bytes from the position to the end of the capacity (empty when the position is past it).</summary>
    private int Remaining => pos_ >= 0 && pos_ <= data_.Length ? data_.Length - pos_ : 0;

    public byte ReadByte() => data_[Take(1)];

    public byte ReadUChar() => ReadByte();

    public sbyte ReadSByte()
    {
        int p = Require(1);
        pos_ = p + 1;
        return unchecked((sbyte)data_[p]);
    }

    public sbyte ReadChar() => ReadSByte();

    public bool ReadBool() => data_[Take(1)] == 1;

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(data_.AsSpan(Take(2)));

    public short ReadShort() => ReadInt16();

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(data_.AsSpan(Take(2)));

    public ushort ReadUShort() => ReadUInt16();

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(data_.AsSpan(Take(4)));

    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(data_.AsSpan(Take(4)));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(data_.AsSpan(Take(8)));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(data_.AsSpan(Take(8)));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(data_.AsSpan(Take(4)));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(data_.AsSpan(Take(8)));

    /// <summary>Six bytes: an unsigned 32-bit low word, then a signed 16-bit high word.</summary>
    public long ReadInt48()
    {
        int p = Take(6);
        uint low = BinaryPrimitives.ReadUInt32LittleEndian(data_.AsSpan(p));
        short high = BinaryPrimitives.ReadInt16LittleEndian(data_.AsSpan(p + 4));
        return ((long)high << 32) | low;
    }

    public long ReadInt48L() => ReadInt48();

    /// <summary>Unsigned LEB128 of a 64-bit pattern: at most 10 bytes, all of them inside the buffer.</summary>
    public long ReadVarInt()
    {
        ulong value = 0;
        for (int i = 0; i < MaxVarIntBytes; i++)
        {
            int p = Require(1);
            byte b = data_[p];
            pos_ = p + 1;
            value |= (ulong)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0) return unchecked((long)value);
        }
        throw new InvalidDataException("varint longer than " + MaxVarIntBytes + " bytes");
    }

    /// <summary>An unsigned 16-bit byte count, then that many UTF-8 bytes.</summary>
    public string ReadString()
    {
        int count = ReadUInt16();
        return ReadUtf8(count);
    }

    /// <summary>A varint byte count, then that many UTF-8 bytes.</summary>
    public string ReadLString() => ReadUtf8(ReadCount());

    private string ReadUtf8(int count)
    {
        int p = Require(count);
        pos_ = p + count;
        return Encoding.UTF8.GetString(data_, p, count);
    }

    // A varint count that must fit in the bytes that follow it.
    private int ReadCount()
    {
        long count = ReadVarInt();
        if (count < 0 || count > Remaining) throw ReadOutOfRange(pos_, count);
        return (int)count;
    }

    /// <summary><paramref name="len"/> raw bytes as a new array.</summary>
    public byte[] ReadBytes(int len)
    {
        int p = Require(len);
        pos_ = p + len;
        return data_.AsSpan(p, len).ToArray();
    }

    /// <summary>A varint count, then that many raw bytes as a new array.</summary>
    public byte[] ReadBytes() => ReadBytes(ReadCount());

    /// <summary>A signed 32-bit uncompressed length, a signed 32-bit packed length and the LZ4 block.</summary>
    public byte[] ReadLz4()
    {
        int length = ReadInt();
        int packed = ReadInt();
        int p = Require(packed);
        int cap = Lz4.MaxDecodedLength(packed, MaxLz4Length);
        Lz4.CheckLength(length, cap);
        pos_ = p + packed;
        return Lz4.Decode(data_.AsSpan(p, packed), length, cap);
    }

    /// <summary>Fills <paramref name="arr"/> from the position.</summary>
    public void Read(ref byte[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        int p = Require(arr.Length);
        pos_ = p + arr.Length;
        data_.AsSpan(p, arr.Length).CopyTo(arr);
    }

    /// <summary>Everything from the position to the end of the capacity as a new buffer at position 0.</summary>
    public ByteArray ReadByteArray()
    {
        int p = pos_;
        if (p < 0 || p > data_.Length) throw ReadOutOfRange(p, 0);
        var result = new ByteArray();
        int count = data_.Length - p;
        if (count == 0) return result;
        result.data_ = data_.AsSpan(p, count).ToArray();
        pos_ = data_.Length;
        return result;
    }

    /// <summary>The bytes from 0 up to the position as a new array; the position goes back to 0.</summary>
    public byte[] ReadAll()
    {
        int p = pos_;
        if (p < 0 || p > data_.Length) throw ReadOutOfRange(0, p);
        var all = data_.AsSpan(0, p).ToArray();
        pos_ = 0;
        return all;
    }

    // ---- writes ----

    // Makes room for n bytes at the position and answers the position.
    private int Room(int n)
    {
        int p = pos_;
        if (p < 0) throw new ArgumentOutOfRangeException(nameof(Position), p, "cannot write at a negative position");
        if ((long)p + n > data_.Length)
        {
            long size = (long)data_.Length + n + GrowthStep;
            // A position set beyond the capacity still gets the room it writes into.
            if (size < (long)p + n) size = (long)p + n + GrowthStep;
            if (size > Array.MaxLength) throw new OutOfMemoryException("byte buffer of " + size + " bytes");
            Array.Resize(ref data_, (int)size);
        }
        return p;
    }

    private Span<byte> Reserve(int n)
    {
        int p = Room(n);
        pos_ = p + n;
        return data_.AsSpan(p, n);
    }

    public void Write(byte v) => Reserve(1)[0] = v;

    public void WriteByte(byte v) => Write(v);

    public void WriteUChar(byte v) => Write(v);

    public void Write(sbyte v) => Reserve(1)[0] = unchecked((byte)v);

    public void WriteSByte(sbyte v) => Write(v);

    public void WriteChar(sbyte v) => Write(v);

    /// <summary>One byte: the character's low 8 bits.</summary>
    public void Write(char v) => Reserve(1)[0] = unchecked((byte)v);

    public void Write(bool v) => Reserve(1)[0] = v ? (byte)1 : (byte)0;

    public void WriteBool(bool v) => Write(v);

    public void Write(short v) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), v);

    public void Write(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), v);

    public void WriteShort(short v) => Write(v);

    public void WriteUShort(ushort v) => Write(v);

    public void Write(int v) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), v);

    public void WriteInt(int v) => Write(v);

    public void Write(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), v);

    public void WriteUInt(uint v) => Write(v);

    public void Write(long v) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), v);

    public void WriteInt64(long v) => Write(v);

    internal void WriteUInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), v);

    public void Write(float v) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), v);

    public void WriteFloat(float v) => Write(v);

    public void Write(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), v);

    /// <summary>The scripts' numbers: 8-byte doubles.</summary>
    public void WriteNum(double v) => Write(v);

    /// <summary>Six bytes; a value outside -2^47..2^47-1 fails with an overflow error and stores nothing.</summary>
    public void WriteInt48(long v)
    {
        long high = v >> 32;
        if (high is < short.MinValue or > short.MaxValue) throw new OverflowException("int48 value out of range");
        WriteInt48Bits(v);
    }

    /// <summary>The low 48 bits of <paramref name="v"/> in the six-byte form, without a range check.</summary>
    internal void WriteInt48Bits(long v)
    {
        var span = Reserve(6);
        BinaryPrimitives.WriteUInt32LittleEndian(span, unchecked((uint)v));
        BinaryPrimitives.WriteInt16LittleEndian(span[4..], unchecked((short)(v >> 32)));
    }

    /// <summary>Unsigned LEB128 of the 64-bit pattern (a negative value takes 10 bytes).</summary>
    public void WriteVarInt(long v)
    {
        ulong value = unchecked((ulong)v);
        int count = 1;
        for (ulong rest = value >> 7; rest != 0; rest >>= 7) count++;
        var span = Reserve(count);
        int i = 0;
        while (value >= 0x80)
        {
            span[i++] = (byte)((value & 0x7F) | 0x80);
            value >>= 7;
        }
        span[i] = (byte)value;
    }

    /// <summary>A 16-bit UTF-8 byte count, then the bytes; a text over 65535 UTF-8 bytes is refused.</summary>
    public void Write(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        int count = Encoding.UTF8.GetByteCount(v);
        if (count > MaxStringBytes) throw StringTooLong(count);
        var span = Reserve(2 + count);
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)count);
        Encoding.UTF8.GetBytes(v, span[2..]);
    }

    public void WriteString(string v) => Write(v);

    /// <summary>A 16-bit byte count, then <paramref name="utf8"/> as it is.</summary>
    internal void WriteStringBytes(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxStringBytes) throw StringTooLong(utf8.Length);
        var span = Reserve(2 + utf8.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)utf8.Length);
        utf8.CopyTo(span[2..]);
    }

    private static ArgumentException StringTooLong(int count) =>
        new("string of " + count + " UTF-8 bytes is longer than " + MaxStringBytes);

    /// <summary>A varint byte count, then the UTF-8 bytes.</summary>
    public void WriteLString(string v)
    {
        ArgumentNullException.ThrowIfNull(v);
        int count = Encoding.UTF8.GetByteCount(v);
        WriteVarInt(count);
        Encoding.UTF8.GetBytes(v, Reserve(count));
    }

    /// <summary>A varint count, then <paramref name="v"/> as it is.</summary>
    internal void WriteCountedBytes(ReadOnlySpan<byte> v)
    {
        WriteVarInt(v.Length);
        v.CopyTo(Reserve(v.Length));
    }

    /// <summary>A varint of the array's length, then all of it.</summary>
    public void WriteBytes(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        WriteCountedBytes(v);
    }

    /// <summary>Makes room for <paramref name="len"/> bytes, stores all of <paramref name="v"/> and advances by <paramref name="len"/>.</summary>
    public void WriteBytes(byte[] v, int len)
    {
        ArgumentNullException.ThrowIfNull(v);
        if (len < 0 || len < v.Length) throw new ArgumentOutOfRangeException(nameof(len), len, "len is out of byte array length");
        int p = Room(len);
        v.CopyTo(data_, p);
        pos_ = p + len;
    }

    public void Write(byte[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        Write(arr.AsSpan());
    }

    public void WriteAll(byte[] v) => Write(v);

    /// <summary>The first <paramref name="len"/> bytes of <paramref name="data"/>.</summary>
    public void Write(byte[] data, int len)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (len < 0 || len > data.Length) throw new ArgumentOutOfRangeException(nameof(len), len, "len is out of byte array length");
        Write(data.AsSpan(0, len));
    }

    internal void Write(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>The bytes of <paramref name="v"/> from 0 up to its position; a missing buffer stores nothing.</summary>
    public void Write(ByteArray? v)
    {
        if (v is null) return;
        int count = v.pos_;
        if (count < 0 || count > v.data_.Length) throw new ArgumentOutOfRangeException(nameof(v), count, "buffer position outside its capacity");
        Write(v.data_.AsSpan(0, count));
    }

    public void WriteByteArray(ByteArray? v) => Write(v);

    /// <summary>A signed 32-bit uncompressed length, a signed 32-bit packed length, then the LZ4 block.</summary>
    public void WriteLz4(byte[] v)
    {
        ArgumentNullException.ThrowIfNull(v);
        WriteLz4(v.AsSpan());
    }

    internal void WriteLz4(ReadOnlySpan<byte> v)
    {
        byte[] scratch = ArrayPool<byte>.Shared.Rent(Lz4.Bound(v.Length));
        try
        {
            int packed = Lz4.Encode(v, scratch);
            var span = Reserve(8 + packed);
            BinaryPrimitives.WriteInt32LittleEndian(span, v.Length);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], packed);
            scratch.AsSpan(0, packed).CopyTo(span[8..]);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>Stores 4 bytes at index <paramref name="pos"/> without growing or moving the position.</summary>
    public void WriteUInt(uint v, int pos)
    {
        if (pos < 0 || pos > data_.Length - 4) throw new ArgumentException("no room for 4 bytes at " + pos + " in a buffer of " + data_.Length, nameof(pos));
        BinaryPrimitives.WriteUInt32LittleEndian(data_.AsSpan(pos), v);
    }

    // ---- whole-buffer compression ----

    /// <summary>Replaces bytes 0 up to the position with [uncompressed length][LZ4 block]; the position ends after the block.</summary>
    public void Lz4Encode()
    {
        int length = pos_;
        if (length < 0 || length > data_.Length) throw ReadOutOfRange(0, length);
        byte[] scratch = ArrayPool<byte>.Shared.Rent(Lz4.Bound(length));
        try
        {
            int packed = Lz4.Encode(data_.AsSpan(0, length), scratch);
            pos_ = 0;
            Write(length);
            Write(scratch.AsSpan(0, packed));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>Reads the uncompressed length at the position and decodes the block that runs from there to the end
    /// of the capacity; the result becomes the backing array at position 0.</summary>
    public void Lz4Decode()
    {
        int length = ReadInt();
        var block = data_.AsSpan(pos_);
        var decoded = Lz4.Decode(block, length, Lz4.MaxDecodedLength(block.Length, MaxLz4Length));
        data_ = decoded;
        pos_ = 0;
    }
}
