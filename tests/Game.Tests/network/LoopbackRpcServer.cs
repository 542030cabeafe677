using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Platform.Crypto;

namespace Game.Tests.Network;

/// <summary>One call as the test server read it off the wire (deciphered when its receive side is on).</summary>
internal sealed record ServerCall(uint Fid, uint Coid, uint Zero, ulong Eid, byte[] Args, bool Enciphered);

/// <summary>
/// A game server stand-in on 127.0.0.1 at an ephemeral port, with its own encoders. Every call read from a client
/// is recorded and handed to the behaviour, which may answer through the connection.
/// </summary>
internal sealed class LoopbackRpcServer : IDisposable
{
    private readonly TcpListener listener_ = new(IPAddress.Loopback, 0);
    private readonly Action<ServerConnection, ServerCall> behaviour_;
    private readonly Thread acceptThread_;
    private readonly List<ServerConnection> all_ = [];

    public LoopbackRpcServer(Action<ServerConnection, ServerCall>? behaviour = null)
    {
        behaviour_ = behaviour ?? Echo;
        listener_.Start();
        Port = ((IPEndPoint)listener_.LocalEndpoint).Port;
        acceptThread_ = new Thread(AcceptLoop) { IsBackground = true, Name = "loopback rpc server" };
        acceptThread_.Start();
    }

    public int Port { get; }

    public BlockingCollection<ServerConnection> Connections { get; } = new();

    /// <summary>The first connection accepted, waiting for it if needed.</summary>
    public ServerConnection First()
    {
        Assert.True(Connections.TryTake(out var connection, NetworkFixture.MaxWait), "no client connected");
        lock (all_) all_.Add(connection!);
        return connection!;
    }

    /// <summary>Answers every call of a method with an entity id by sending it back as a response with its call id.</summary>
    public static void Echo(ServerConnection connection, ServerCall call)
    {
        if (call.Fid == 2)
        {
            connection.Send(ServerPackets.ToClient(3, call.Coid, null, [.. ServerPackets.Le32(0xDEADBEEF), .. ServerPackets.Le32(7)]));
            connection.SwitchCipherOn(0xDEADBEEF, 7);
            return;
        }
        if (call.Fid == 1) return;
        connection.Send(ServerPackets.ToClient(call.Fid, call.Coid == 0 ? null : call.Coid, call.Eid, call.Args));
    }

    private void AcceptLoop()
    {
        try
        {
            while (true)
            {
                var socket = listener_.AcceptSocket();
                socket.NoDelay = true;
                Connections.Add(new ServerConnection(socket, behaviour_));
            }
        }
        catch (Exception)
        {
            // Stopped: the loop ends.
        }
    }

    public void Dispose()
    {
        listener_.Stop();
        lock (all_)
        {
            foreach (var connection in all_) connection.Close();
        }
        while (Connections.TryTake(out var pending)) pending.Close();
    }
}

internal sealed class ServerConnection
{
    private readonly Socket socket_;
    private readonly Action<ServerConnection, ServerCall> behaviour_;
    private readonly object writeLock_ = new();
    private readonly Thread readThread_;
    private FieldCipher? receive_;
    private FieldCipher? send_;

    public ServerConnection(Socket socket, Action<ServerConnection, ServerCall> behaviour)
    {
        socket_ = socket;
        behaviour_ = behaviour;
        readThread_ = new Thread(ReadLoop) { IsBackground = true, Name = "loopback rpc connection" };
        readThread_.Start();
    }

    public BlockingCollection<ServerCall> Calls { get; } = new();

    /// <summary>Set once the client closed its side.</summary>
    public ManualResetEventSlim ClientClosed { get; } = new();

    public ServerCall NextCall()
    {
        Assert.True(Calls.TryTake(out var call, NetworkFixture.MaxWait), "no call reached the server");
        return call!;
    }

    /// <summary>Switches both directions to the field cipher of (sd1, sd2) from the next packet on.</summary>
    public void SwitchCipherOn(uint sd1, uint sd2)
    {
        lock (writeLock_)
        {
            receive_ = ServerPackets.Cipher(sd1, sd2, FieldCipherDirection.ClientToServer);
            send_ = ServerPackets.Cipher(sd1, sd2, FieldCipherDirection.ServerToClient);
        }
    }

    /// <summary>Sends a whole packet, enciphered when the send side is on.</summary>
    public void Send(byte[] packet)
    {
        lock (writeLock_)
        {
            socket_.Send(send_ is null ? packet : ServerPackets.Enciphered(packet, send_));
        }
    }

    /// <summary>Sends bytes exactly as given, in pieces of <paramref name="chunk"/> bytes with a pause between.</summary>
    public void SendRaw(byte[] bytes, int chunk = int.MaxValue)
    {
        lock (writeLock_)
        {
            for (int offset = 0; offset < bytes.Length; offset += chunk)
            {
                socket_.Send(bytes.AsSpan(offset, Math.Min(chunk, bytes.Length - offset)));
                if (chunk < bytes.Length) Thread.Sleep(2);
            }
        }
    }

    public void Close()
    {
        try
        {
            socket_.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        socket_.Close();
    }

    private void ReadLoop()
    {
        try
        {
            var header = new byte[4];
            while (ReadExactly(header))
            {
                var cipher = receive_;
                cipher?.Decipher(header);
                uint word = BinaryPrimitives.ReadUInt32LittleEndian(header);
                int length = (int)(word & 0xFFFFFF);
                if (length < 20 || word >> 24 != (uint)(length % 255)) throw new InvalidDataException("bad header from the client");
                var body = new byte[length];
                if (!ReadExactly(body)) break;
                cipher?.Decipher(body);
                var call = new ServerCall(
                    BinaryPrimitives.ReadUInt32LittleEndian(body),
                    BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(4)),
                    BinaryPrimitives.ReadUInt32LittleEndian(body.AsSpan(8)),
                    BinaryPrimitives.ReadUInt64LittleEndian(body.AsSpan(12)),
                    body[20..],
                    cipher != null);
                Calls.Add(call);
                behaviour_(this, call);
            }
        }
        catch (Exception)
        {
            // Closed by either side, or a client the server could not read: the connection ends.
        }
        ClientClosed.Set();
    }

    private bool ReadExactly(byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = socket_.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }
}
