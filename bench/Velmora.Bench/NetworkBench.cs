/*
 * Measures encoding and decoding of one remote call, once purely in memory and once over a
 * loopback TCP connection. Setup parses a small Lua schema, leaves one call's values on the Lua
 * stack, and wires two codecs: one to MemoryClient, which completes writes at once and is fed by
 * hand, the other to a socket served by EchoServer on its own thread. Both benchmarks encode from
 * those same stack values, so the stack must keep its contents between invocations. EchoServer's
 * packet conversion also produces the fixed incoming bytes for the in-memory case.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Engine;
using RPC;

namespace Velmora.Bench;

/// <summary>The packet codec's hot paths: a call with six mixed arguments encoded from the Lua stack and an incoming
/// call of the same arguments decoded, and a round trip of that call through a loopback echo server.</summary>
[MemoryDiagnoser]
public class NetworkBench
{
    /// <summary>
    /// The second definition's argument list must match, in order and type, the last six values
    /// that pushargs returns. Its id, 5, is the function id pushed with the call.
    /// </summary>
    private const string Schema = """
        defs = {
          { id = 1, class = 'Gateway', server = 'server', name = 'heartBeat', { t = 'uint', n = 'time' } },
          { id = 5, class = 'Player', server = 'game', name = 'act',
            { t = 'int', n = 'a' }, { t = 'uint16', n = 'b' }, { t = 'double', n = 'c' },
            { t = 'string', n = 'd' }, { t = 'int64', n = 'e' }, { t = 'bool', n = 'f' } },
        }
        """;

    private KeraLua.Lua? _state;
    private Codec? _memoryCodec;
    private MemoryClient? _memoryClient;
    private byte[] _incoming = [];
    private RpcCall? _lastCall;

    private EchoServer? _server;
    private Codec? _socketCodec;
    // The script host lives on a scene object, so it needs an engine host.
    private EngineHost? _host;
    private string _folder = string.Empty;
    /// <summary>
    /// Set by the socket codec's call handler when an answer is decoded, and awaited by the
    /// round-trip benchmark.
    /// </summary>
    private readonly ManualResetEventSlim _answered = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        LuaMgr.ResetForTests();
        NetworkScriptTypes.Register();
        LuaMgr.Create();
        var env = LuaMgr.Instance!.Env!;
        env.Lua.DoString(Schema);
        ProtoDef.ParseRpcDef((NLua.LuaTable)env.Lua["defs"], null, null, 0);

        // The call's values stay on the stack: 1 manager .. 6 call id, 7.. the six arguments.
        _state = env.State;
        // Starting from an empty stack makes the pushed values land at indices 1 to 12.
        _state.SetTop(0);
        env.Lua.DoString("function pushargs() return 0, 0, 1, 5, 100, 7, 42, 65000, 2.5, 'attack', 1234567890123, true end");
        _state.GetGlobal("pushargs");
        // Takes no arguments and keeps 12 results: six values that address the call, then its six
        // arguments. The count must change with the function's return list.
        _state.PCall(0, 12, 0);

        _memoryClient = new MemoryClient();
        _memoryCodec = new Codec(_memoryClient, (_, _, _) => { }, call => _lastCall = call);
        // Registers the first read; Deliver has no callback to run before this.
        _memoryCodec.StartReceive();
        _memoryCodec.StartSend(1, _state);
        // The send above exists to capture a real outgoing packet. Its converted form is decoded
        // again on each invocation.
        _incoming = EchoServer.ToIncoming(_memoryClient.LastWritten!);

        _server = new EchoServer();
        // NoDelay turns off Nagle's algorithm, so small packets are not held back and the round
        // trip does not measure that wait.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // The server's constructor has already started listening, so the connection can complete
        // even if its thread has not reached the accept.
        socket.Connect(IPAddress.Loopback, _server.Port);
        _socketCodec = new Codec(new TcpRpcClient(socket), (_, _, _) => { }, _ => _answered.Set());
        _socketCodec.StartReceive();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The codecs and the server close before the script host is reset, since the codecs encode
        // from its Lua state.
        _socketCodec?.Dispose();
        _server?.Dispose();
        _memoryCodec?.Dispose();
        LuaMgr.ResetForTests();
        _host?.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public RpcCall? EncodeAndDecodeSixArguments()
    {
        _memoryCodec!.StartSend(1, _state!);
        // Feeds the packet prepared in Setup, not the bytes just written. The codec's read
        // callback runs on this thread, and returning the call keeps the result in use.
        _memoryClient!.Deliver(_incoming);
        return _lastCall;
    }

    [Benchmark]
    public void LoopbackRoundTrip()
    {
        // Must come before the send: a reset after it could erase an answer that had already
        // arrived, and the wait, which has no timeout, would then block.
        _answered.Reset();
        _socketCodec!.StartSend(1, _state!);
        _answered.Wait();
    }

    /// <summary>Writes complete at once; reads are answered with the bytes given to <see cref="Deliver"/>.</summary>
    private sealed class MemoryClient : RpcClient
    {
        private OnReadCallback? _read;
        private int _size;

        public byte[]? LastWritten { get; private set; }

        public override void BeginWrite(byte[] bytes, int size, OnSentCallback callback)
        {
            LastWritten = bytes;
            // Reports completion before BeginWrite returns, with no async result, which is why
            // OnSent and EndWrite are not expected to be called.
            callback(this, null);
        }

        public override void OnSent(IAsyncResult result) => throw new NotSupportedException("writes complete at once");

        public override int EndWrite(IAsyncResult result) => throw new NotSupportedException("writes complete at once");

        public override int EndRead(IAsyncResult result) => throw new NotSupportedException("reads complete through Deliver");

        public override void BeginRead(int size, OnReadCallback callback, object? state)
        {
            // Deliver later copies up to this many bytes into the base class's buffer, so room is
            // requested when the read is registered.
            Enlarge(size);
            _read = callback;
            _size = size;
        }

        public void Deliver(byte[] bytes)
        {
            int offset = 0;
            while (offset < bytes.Length)
            {
                // Hands over no more than the pending read asked for. The callback may register
                // another read with a new size, which the next pass then uses: reads of 4 and then
                // 48 bytes would take a 52-byte packet in two passes.
                int count = Math.Min(_size, bytes.Length - offset);
                bytes.AsSpan(offset, count).CopyTo(buffer_.AsSpan(widx_));
                // The write index moves before the callback runs, so the codec finds the new bytes
                // already counted.
                widx_ += count;
                offset += count;
                _read!(this, count, null);
            }
        }

        public override void Close()
        {
        }
    }

    /// <summary>Answers every call with the same function id, call id, entity id and arguments, in the incoming format.</summary>
    private sealed class EchoServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; the real number can be read only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private Socket? _socket;

        public EchoServer()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            // A background thread does not keep the process alive if it is still blocked on the
            // socket.
            new Thread(Run) { IsBackground = true }.Start();
        }

        public int Port { get; }

        /// <summary>
        /// Expects exactly one whole packet, header included, because the array's full length is
        /// used. The result is 4 bytes shorter, as the zero word is dropped.
        /// </summary>
        public static byte[] ToIncoming(byte[] outgoing)
        {
            var packet = new byte[outgoing.Length - 4];
            ToIncoming(outgoing, packet);
            return packet;
        }

        // Outgoing [header][fid][coid][0][eid][args] to incoming [header][fid|response][coid][eid][args]; answers the length.
        private static int ToIncoming(ReadOnlySpan<byte> outgoing, Span<byte> packet)
        {
            uint fid = BinaryPrimitives.ReadUInt32LittleEndian(outgoing[4..]);
            uint coid = BinaryPrimitives.ReadUInt32LittleEndian(outgoing[8..]);
            // Skips header, function id, call id and the zero word, 4 bytes each; the entity id
            // and arguments are copied unchanged.
            var rest = outgoing[16..];
            // Counts the two ids and the rest but not the header: a 56-byte outgoing packet leaves
            // 40 bytes, giving a length of 48 and 52 bytes in total.
            int length = 8 + rest.Length;
            // The low 24 bits hold the length and the top byte holds the length modulo 255. A
            // length of 300 gives 45 on top, so the word is 0x2D00012C.
            BinaryPrimitives.WriteUInt32LittleEndian(packet, (uint)(length % 255) << 24 | (uint)length);
            BinaryPrimitives.WriteUInt32LittleEndian(packet[4..], fid | Codec.kRpcFlagResponse);
            BinaryPrimitives.WriteUInt32LittleEndian(packet[8..], coid);
            rest.CopyTo(packet[12..]);
            return 4 + length;
        }

        /// <summary>
        /// Serves a single connection, one packet at a time, until the peer closes or Dispose makes
        /// a socket call throw.
        /// </summary>
        private void Run()
        {
            try
            {
                _socket = _listener.AcceptSocket();
                _socket.NoDelay = true;
                var header = new byte[4];
                var body = new byte[65536];
                var outgoing = new byte[65536 + 4];
                var incoming = new byte[65536 + 4];
                while (ReadExactly(header, 4))
                {
                    // Masks off the top byte to leave the 24-bit body length. The body buffer
                    // holds 65536 bytes; a longer request makes Receive throw, which ends the
                    // thread.
                    int length = (int)(BinaryPrimitives.ReadUInt32LittleEndian(header) & 0xFFFFFF);
                    if (!ReadExactly(body, length)) break;
                    // Puts the header back in front of the body because ToIncoming's offsets count
                    // from the start of the whole packet.
                    header.CopyTo(outgoing, 0);
                    body.AsSpan(0, length).CopyTo(outgoing.AsSpan(4));
                    int size = ToIncoming(outgoing.AsSpan(0, 4 + length), incoming);
                    _socket.Send(incoming, 0, size, SocketFlags.None);
                }
            }
            catch (Exception)
            {
                // Stopped.
            }
        }

        /// <summary>
        /// TCP may return fewer bytes than requested, so it loops until count is reached. A receive
        /// of 0 means the peer has closed, and the result is false even if part of the data had
        /// arrived.
        /// </summary>
        private bool ReadExactly(byte[] buffer, int count)
        {
            int read = 0;
            while (read < count)
            {
                int n = _socket!.Receive(buffer, read, count - read, SocketFlags.None);
                if (n == 0) return false;
                read += n;
            }
            return true;
        }

        public void Dispose()
        {
            // Stopping the listener breaks a pending accept and closing the socket breaks a
            // pending receive; Run catches the exception and its thread ends.
            _listener.Stop();
            _socket?.Close();
        }
    }
}
