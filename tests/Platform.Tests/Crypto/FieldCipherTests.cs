/*
 * Pins how FieldCipher turns two seeds and a direction into a key stream, and how that stream
 * moves. Init selects the stream and puts it at its start; each Encipher or Decipher call then
 * works in place and advances it by the number of bytes handled. Both ends therefore have to
 * process the same fields in the same order with the same direction value. The last test covers
 * the states in which the cipher refuses to work.
 */
using Platform.Crypto;

namespace Platform.Tests.Crypto;

public class FieldCipherTests
{
    private const uint Sd1 = 0x12345678, Sd2 = 0x9abcdef0;

    // Key stream of seeds (0x12345678, 0x9abcdef0) per direction, computed with an independent ChaCha20 and SHA-256.
    private const string ClientToServerStream =
        "385bd55381a6b817aa407cc88774b9e2ec6666d8787c0d71241c8cc1908b5ffa" +
        "f41c92062152dec0245e5008d031a3f5f47b38da57bc2aeadd89455910f99b33" +
        "655b3fcc0876da001b7e4da7bc53f88d";
    private const string ServerToClientStream =
        "8a2e02ae753852598865ff7b7b27a7eac1f7968722d248eeca721d777af087cd" +
        "77b914ee754b2afbd3887c44aa272e99899c147689f28507127eacd23e7374d2" +
        "0f21660feef40475cefa2344fa65ca09";

    /// <summary>
    /// Enciphering zero bytes returns the raw key stream, because XOR with zero changes nothing.
    /// The call also advances the cipher by the given length.
    /// </summary>
    private static byte[] KeyStream(FieldCipher cipher, int length)
    {
        var bytes = new byte[length];
        cipher.Encipher(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(FieldCipherDirection.ClientToServer, ClientToServerStream)]
    [InlineData(FieldCipherDirection.ServerToClient, ServerToClientStream)]
    public void SeedsAndDirectionGiveThePinnedKeyStream(FieldCipherDirection direction, string expectedHex)
    {
        using var cipher = new FieldCipher();
        cipher.Init(Sd1, Sd2, direction);
        // 80 bytes run 16 bytes into a second 64-byte block, so the step from one block to the
        // next is pinned too.
        Assert.Equal(expectedHex, Convert.ToHexStringLower(KeyStream(cipher, 80)));
    }

    [Fact]
    public void FieldsEncipheredOneByOneDecipherOnTheOtherSide()
    {
        using var clientSend = new FieldCipher();
        using var serverReceive = new FieldCipher();
        clientSend.Init(Sd1, Sd2, FieldCipherDirection.ClientToServer);
        // The receiver uses the sender's direction, not its own role, since both must produce the
        // same stream.
        serverReceive.Init(Sd1, Sd2, FieldCipherDirection.ClientToServer);

        // The lengths are 1, 70, 12, 0 and 3: the second field crosses a block boundary, and the
        // empty one must not move the stream.
        var fields = new[] { "a"u8.ToArray(), new byte[70], "hello, field"u8.ToArray(), Array.Empty<byte>(), new byte[3] { 1, 2, 3 } };
        // Cloned because enciphering in place would otherwise destroy the expected values.
        var sent = fields.Select(f => (byte[])f.Clone()).ToArray();
        foreach (var field in sent) clientSend.Encipher(field, 0, field.Length);
        Assert.NotEqual(fields[1], sent[1]);

        foreach (var field in sent) serverReceive.Decipher(field, 0, field.Length);
        for (int i = 0; i < fields.Length; i++) Assert.Equal(fields[i], sent[i]);
    }

    [Fact]
    public void DirectionsAreIndependentStreams()
    {
        using var send = new FieldCipher();
        using var receive = new FieldCipher();
        send.Init(Sd1, Sd2, FieldCipherDirection.ClientToServer);
        receive.Init(Sd1, Sd2, FieldCipherDirection.ServerToClient);

        // Using one direction a lot does not move the other one's stream.
        KeyStream(send, 1000);
        // 64 hex digits are the first 32 bytes, so the receiving stream must still be at its
        // start.
        Assert.Equal(ServerToClientStream[..64], Convert.ToHexStringLower(KeyStream(receive, 32)));
        Assert.NotEqual(ClientToServerStream[..64], ServerToClientStream[..64]);
    }

    [Fact]
    public void InitRestartsTheStreamAndSeedsMatter()
    {
        using var cipher = new FieldCipher();
        cipher.Init(Sd1, Sd2, FieldCipherDirection.ClientToServer);
        KeyStream(cipher, 17);
        // After 17 bytes the position is inside a block; a second Init must drop the rest of that
        // block as well.
        cipher.Init(Sd1, Sd2, FieldCipherDirection.ClientToServer);
        Assert.Equal(ClientToServerStream[..32], Convert.ToHexStringLower(KeyStream(cipher, 16)));

        // The same two seeds in swapped order must give another stream, so their order counts.
        cipher.Init(Sd2, Sd1, FieldCipherDirection.ClientToServer);
        Assert.NotEqual(ClientToServerStream[..32], Convert.ToHexStringLower(KeyStream(cipher, 16)));
    }

    [Fact]
    public void UseBeforeInitOrAfterFreeIsRefused()
    {
        // Declared without using, because Dispose is itself a step of this test.
        var cipher = new FieldCipher();
        Assert.Throws<InvalidOperationException>(() => cipher.Encipher(new byte[4]));
        cipher.Init(1, 2, FieldCipherDirection.ServerToClient);
        Assert.True(cipher.IsInitialised);
        cipher.Dispose();
        Assert.False(cipher.IsInitialised);
        Assert.Throws<InvalidOperationException>(() => cipher.Decipher(new byte[4], 0, 4));
    }
}
