/*
 * Turns a key, a nonce and a block counter into key-stream bytes. InitState fills a 16-word state
 * owned by the caller, and Block mixes a copy of it through QuarterRound and writes the result as
 * bytes. Nothing is kept here between calls: Block leaves the state as it was, so the caller must
 * step the counter in word 12 before asking for the next block, or the same 64 bytes come out
 * again.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Platform.Crypto;

/// <summary>The ChaCha20 block function: 20 rounds over a 16-word state, 64 bytes of key stream out.</summary>
internal static class ChaCha20
{
    public const int BlockSize = 64;
    public const int KeySize = 32;
    public const int NonceSize = 12;

    private const uint Sigma0 = 0x61707865, Sigma1 = 0x3320646e, Sigma2 = 0x79622d32, Sigma3 = 0x6b206574;

    /// <summary>Lays out the initial state: constants, key, block counter, nonce (all little-endian words).</summary>
    public static void InitState(Span<uint> state, ReadOnlySpan<byte> key, uint counter, ReadOnlySpan<byte> nonce)
    {
        // All three lengths are checked before the first write, so a refused call leaves the state
        // untouched.
        if (state.Length != 16) throw new ArgumentException("state must hold 16 words", nameof(state));
        if (key.Length != KeySize) throw new ArgumentException("key must be 32 bytes", nameof(key));
        if (nonce.Length != NonceSize) throw new ArgumentException("nonce must be 12 bytes", nameof(nonce));
        state[0] = Sigma0;
        state[1] = Sigma1;
        state[2] = Sigma2;
        state[3] = Sigma3;
        // Key word i comes from bytes 4i to 4i+3 and lands in word 4+i; the last, i = 7, puts
        // bytes 28 to 31 in word 11.
        for (int i = 0; i < 8; i++)
            state[4 + i] = BinaryPrimitives.ReadUInt32LittleEndian(key.Slice(i * 4, 4));
        state[12] = counter;
        for (int i = 0; i < 3; i++)
            state[13 + i] = BinaryPrimitives.ReadUInt32LittleEndian(nonce.Slice(i * 4, 4));
    }

    /// <summary>Writes the 64-byte key-stream block of <paramref name="state"/> into <paramref name="output"/>.</summary>
    public static void Block(ReadOnlySpan<uint> state, Span<byte> output)
    {
        if (state.Length != 16) throw new ArgumentException("state must hold 16 words", nameof(state));
        // A longer output is accepted, but only its first 64 bytes are written.
        if (output.Length < BlockSize) throw new ArgumentException("output must hold 64 bytes", nameof(output));

        // Working copies, because the starting words are needed again for the final addition.
        uint x0 = state[0], x1 = state[1], x2 = state[2], x3 = state[3];
        uint x4 = state[4], x5 = state[5], x6 = state[6], x7 = state[7];
        uint x8 = state[8], x9 = state[9], x10 = state[10], x11 = state[11];
        uint x12 = state[12], x13 = state[13], x14 = state[14], x15 = state[15];

        // Each pass does one column and one diagonal round, so 10 passes make the 20 rounds.
        for (int round = 0; round < 10; round++)
        {
            // Column rounds.
            QuarterRound(ref x0, ref x4, ref x8, ref x12);
            QuarterRound(ref x1, ref x5, ref x9, ref x13);
            QuarterRound(ref x2, ref x6, ref x10, ref x14);
            QuarterRound(ref x3, ref x7, ref x11, ref x15);
            // Diagonal rounds.
            QuarterRound(ref x0, ref x5, ref x10, ref x15);
            QuarterRound(ref x1, ref x6, ref x11, ref x12);
            QuarterRound(ref x2, ref x7, ref x8, ref x13);
            QuarterRound(ref x3, ref x4, ref x9, ref x14);
        }

        // Adding the starting words back stops the rounds from simply being run in reverse to
        // recover the state. The sums must wrap modulo 2^32.
        Write(output, 0, x0 + state[0]);
        Write(output, 1, x1 + state[1]);
        Write(output, 2, x2 + state[2]);
        Write(output, 3, x3 + state[3]);
        Write(output, 4, x4 + state[4]);
        Write(output, 5, x5 + state[5]);
        Write(output, 6, x6 + state[6]);
        Write(output, 7, x7 + state[7]);
        Write(output, 8, x8 + state[8]);
        Write(output, 9, x9 + state[9]);
        Write(output, 10, x10 + state[10]);
        Write(output, 11, x11 + state[11]);
        Write(output, 12, x12 + state[12]);
        Write(output, 13, x13 + state[13]);
        Write(output, 14, x14 + state[14]);
        Write(output, 15, x15 + state[15]);
    }

    /// <summary>
    /// Every step uses the result of the one before, so neither the order nor the rotation counts
    /// can change without altering the key stream. The arguments are updated in place and must be
    /// four different words.
    /// </summary>
    internal static void QuarterRound(ref uint a, ref uint b, ref uint c, ref uint d)
    {
        a += b; d ^= a; d = BitOperations.RotateLeft(d, 16);
        c += d; b ^= c; b = BitOperations.RotateLeft(b, 12);
        a += b; d ^= a; d = BitOperations.RotateLeft(d, 8);
        c += d; b ^= c; b = BitOperations.RotateLeft(b, 7);
    }

    /// <summary>
    /// Fixes the byte order whatever the machine: word 15 fills bytes 60 to 63, lowest byte first.
    /// </summary>
    private static void Write(Span<byte> output, int word, uint value) =>
        BinaryPrimitives.WriteUInt32LittleEndian(output.Slice(word * 4, 4), value);
}
