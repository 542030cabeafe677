using System.Buffers.Binary;
using Platform.Crypto;

namespace Game.Tests.Network;

/// <summary>The test side's own encoders of the game-server wire format, independent of the client's codec.</summary>
internal static class ServerPackets
{
    public const uint ResponseFlag = 0x2000000;

    public static byte[] Header(int length) => Le32((uint)(length % 255) << 24 | (uint)length);

    /// <summary>An incoming packet: function id (with the response flag and call id when given), entity id when given, arguments.</summary>
    public static byte[] ToClient(uint fid, uint? coid, ulong? eid, byte[] args)
    {
        var body = new List<byte>();
        body.AddRange(Le32(coid.HasValue ? fid | ResponseFlag : fid));
        if (coid.HasValue) body.AddRange(Le32(coid.Value));
        if (eid.HasValue) body.AddRange(Le64(eid.Value));
        body.AddRange(args);
        return [.. Header(body.Count), .. body];
    }

    /// <summary>An outgoing packet as the client must write it.</summary>
    public static byte[] FromClient(uint fid, uint coid, ulong eid, byte[] args)
    {
        byte[] body = [.. Le32(fid), .. Le32(coid), .. Le32(0), .. Le64(eid), .. args];
        return [.. Header(body.Length), .. body];
    }

    public static byte[] Enciphered(byte[] packet, FieldCipher cipher)
    {
        var copy = (byte[])packet.Clone();
        cipher.Encipher(copy);
        return copy;
    }

    public static FieldCipher Cipher(uint sd1, uint sd2, FieldCipherDirection direction)
    {
        var cipher = new FieldCipher();
        cipher.Init(sd1, sd2, direction);
        return cipher;
    }

    public static byte[] Le32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        return b;
    }

    public static byte[] Le64(ulong v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, v);
        return b;
    }

    public static byte[] Lua16String(string text)
    {
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        return [(byte)utf8.Length, (byte)(utf8.Length >> 8), .. utf8];
    }
}
