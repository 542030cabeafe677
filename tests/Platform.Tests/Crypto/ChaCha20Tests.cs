/*
 * Checks ChaCha20 against fixed vectors at three levels: one quarter round, one 64-byte block, and
 * a 114-byte text run through FieldCipher. The block test fills a 16-word state with InitState and
 * passes it to Block. The stream test enters through InitRaw, which takes key, nonce and counter
 * directly, so a failure there does not involve the seeds.
 */
using Platform.Crypto;

namespace Platform.Tests.Crypto;

public class ChaCha20Tests
{
    private static readonly byte[] Key0To31 = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();

    [Fact]
    public void QuarterRoundMatchesTheReferenceVector()
    {
        uint a = 0x11111111, b = 0x01020304, c = 0x9b8d6f43, d = 0x01234567;
        // The round works in place through the refs, so a to d hold the result afterwards.
        ChaCha20.QuarterRound(ref a, ref b, ref c, ref d);
        Assert.Equal(new uint[] { 0xea2a92f4, 0xcb1cf8ce, 0x4581472e, 0x5881c4bb }, new[] { a, b, c, d });
    }

    [Theory]
    // Block function test vector: key 00..1f, nonce 00 00 00 09 00 00 00 4a 00 00 00 00, counter 1.
    [InlineData("000000090000004a00000000", 1u, true,
        "10f1e7e4d13b5915500fdd1fa32071c4c7d1f4c733c068030422aa9ac3d46c4e" +
        "d2826446079faa0914c2d705d98b02a2b5129cd1de164eb9cbd083e8a2503c4e")]
    // All-zero key and nonce, counter 0.
    [InlineData("000000000000000000000000", 0u, false,
        "76b8e0ada0f13d90405d6ae55386bd28bdd219b8a08ded1aa836efcc8b770dc7" +
        "da41597c5157488d7724e03fb8d84a376a43b8f41518a11cc387b669b2ee6586")]
    public void BlockFunctionMatchesTheReferenceVectors(string nonceHex, uint counter, bool countingKey, string expectedHex)
    {
        var state = new uint[16];
        ChaCha20.InitState(state, countingKey ? Key0To31 : new byte[32], counter, Convert.FromHexString(nonceHex));
        var block = new byte[64];
        ChaCha20.Block(state, block);
        Assert.Equal(expectedHex, Convert.ToHexStringLower(block));
    }

    [Fact]
    public void StreamEncryptionMatchesTheReferenceVector()
    {
        // Encipher overwrites its input, so the read-only literal is copied into an array that
        // later holds the cipher text.
        var plain = "Ladies and Gentlemen of the class of '99: If I could offer you only one tip for the future, sunscreen would be it."u8.ToArray();
        using var cipher = new FieldCipher();
        cipher.InitRaw(Key0To31, Convert.FromHexString("000000000000004a00000000"), 1);
        // Several uneven pieces: the key stream must run on across calls.
        cipher.Encipher(plain.AsSpan(0, 7));
        // The first piece leaves 57 bytes of the first 64-byte block; this one uses those and 7
        // bytes of the next.
        cipher.Encipher(plain.AsSpan(7, 64));
        // The last 43 bytes start at offset 7 of the second block.
        cipher.Encipher(plain.AsSpan(71));
        Assert.Equal(
            "6e2e359a2568f98041ba0728dd0d6981e97e7aec1d4360c20a27afccfd9fae0b" +
            "f91b65c5524733ab8f593dabcd62b3571639d624e65152ab8f530c359f0861d8" +
            "07ca0dbf500d6a6156a38e088a22b65e52bc514d16ccf806818ce91ab7793736" +
            "5af90bbf74a35be6b40b8eedf2785e42874d",
            Convert.ToHexStringLower(plain));
    }
}
