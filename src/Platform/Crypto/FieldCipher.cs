using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Platform.Crypto;

/// <summary>
/// Stream cipher context for the fields of the game-server channel: ChaCha20 with the key SHA-256(sd1, sd2 as
/// little-endian words), a 12-byte nonce that is zero except its first byte (the direction), block counter from 0.
/// The key stream runs on byte by byte across calls, so fields and packets share one stream per direction.
/// Enciphering and deciphering are the same operation.
/// </summary>
public sealed class FieldCipher : IDisposable
{
    private readonly uint[] _state = new uint[16];
    private readonly byte[] _block = new byte[ChaCha20.BlockSize];
    private int _used = ChaCha20.BlockSize;
    private bool _exhausted;

    /// <summary>True once <see cref="Init"/> has set a key and until the context is freed.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>Keys the context from the two seeds and the direction, and restarts the key stream.</summary>
    public void Init(uint sd1, uint sd2, FieldCipherDirection direction)
    {
        if (direction is not (FieldCipherDirection.ClientToServer or FieldCipherDirection.ServerToClient))
            throw new ArgumentOutOfRangeException(nameof(direction));

        Span<byte> seeds = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(seeds, sd1);
        BinaryPrimitives.WriteUInt32LittleEndian(seeds[4..], sd2);
        Span<byte> key = stackalloc byte[ChaCha20.KeySize];
        SHA256.HashData(seeds, key);

        Span<byte> nonce = stackalloc byte[ChaCha20.NonceSize];
        nonce.Clear();
        nonce[0] = (byte)direction;

        InitRaw(key, nonce, 0);
        CryptographicOperations.ZeroMemory(key);
    }

    /// <summary>Keys the context directly (key, nonce, first block counter).</summary>
    internal void InitRaw(ReadOnlySpan<byte> key, ReadOnlySpan<byte> nonce, uint counter)
    {
        ChaCha20.InitState(_state, key, counter, nonce);
        _used = ChaCha20.BlockSize;
        _exhausted = false;
        IsInitialised = true;
    }

    /// <summary>Enciphers <paramref name="data"/> in place.</summary>
    public void Encipher(Span<byte> data) => Apply(data);

    /// <summary>Deciphers <paramref name="data"/> in place.</summary>
    public void Decipher(Span<byte> data) => Apply(data);

    /// <summary>Enciphers <paramref name="count"/> bytes of <paramref name="buffer"/> from <paramref name="offset"/> in place.</summary>
    public void Encipher(byte[] buffer, int offset, int count) => Apply(buffer.AsSpan(offset, count));

    /// <summary>Deciphers <paramref name="count"/> bytes of <paramref name="buffer"/> from <paramref name="offset"/> in place.</summary>
    public void Decipher(byte[] buffer, int offset, int count) => Apply(buffer.AsSpan(offset, count));

    private void Apply(Span<byte> data)
    {
        if (!IsInitialised) throw new InvalidOperationException("The field cipher has not been initialised.");
        for (int i = 0; i < data.Length; i++)
        {
            if (_used == ChaCha20.BlockSize) NextBlock();
            data[i] ^= _block[_used++];
        }
    }

    private void NextBlock()
    {
        if (_exhausted) throw new InvalidOperationException("The field cipher's key stream is used up.");
        ChaCha20.Block(_state, _block);
        _used = 0;
        if (++_state[12] == 0) _exhausted = true;
    }

    /// <summary>Frees the context: the key material is wiped and the context must be initialised again before use.</summary>
    public void Dispose()
    {
        Array.Clear(_state);
        CryptographicOperations.ZeroMemory(_block);
        _used = ChaCha20.BlockSize;
        IsInitialised = false;
    }
}
