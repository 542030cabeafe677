using System.Buffers.Binary;
using System.Net.Sockets;
using Engine;
using Platform.Crypto;

namespace RPC;

/// <summary>
/// Framing of one server connection. Outgoing: a call from the scripts (or the heartbeat) becomes one packet,
/// header (L | (L mod 255) &lt;&lt; 24) then function id, call id, zero, entity id and the arguments, each field
/// enciphered once the seed is set, queued with at most one write in flight. Incoming: the byte stream is cut into
/// packets, deciphered and handed to the channel as <see cref="RpcCall"/>s.
/// Sending runs on the main thread; receiving on the read-completion thread; each direction has its own cipher.
/// </summary>
public sealed class Codec : IDisposable
{
    public const int kHeaderLen = 4;
    public const int kMaxPacketLen = 655350;
    public const uint kRpcFlagResponse = 0x2000000;
    public const uint kRpcFlagRequest = 0x1000000;

    /// <summary>Function id, call id, zero word and entity id in front of an outgoing call's arguments.</summary>
    public const int kOutgoingFieldsLen = 20;

    public const int kBodyCapacity = 512;

    public delegate void ErrCallback(ChannelMessage.Type type, int code, string? text);

    public delegate void RecvCallback(RpcCall call);

    private readonly object sendQueueLock = new();
    private readonly object recvLock = new();
    private readonly Queue<SendPacket> sendQueue = new();
    private readonly ByteArray body_ = new(kBodyCapacity);
    private readonly FieldCipher sendCipher_ = new();
    private readonly RpcCall recvCall_ = new();
    private readonly RpcClient.OnSentCallback onSent_;
    private readonly RpcClient.OnReadCallback onReceived_;

    private volatile RpcClient? client;
    private volatile ErrCallback? errCallback;
    private volatile RecvCallback? recvCallback;

    // Send side, under sendQueueLock.
    private uint sd;
    private bool writeInFlight_;
    private int sendSN;
    // While the sending thread begins a write under the lock: a completion inside that call is only noted here,
    // and the sender takes the next packet itself, under the lock it already holds.
    private bool beginningWrite_;
    private bool completedAtOnce_;
    private Exception? atOnceError_;

    // Receive side: published by SetNetSeed, latched per packet by the read thread.
    private volatile FieldCipher? recvCipher_;
    private FieldCipher? packetCipher_;
    private int bodyLen;
    private int expectLen = kHeaderLen;

    public Codec(RpcClient client, ErrCallback errCallback, RecvCallback recvCallback)
    {
        onSent_ = OnSent;
        onReceived_ = OnReceived;
        this.client = client;
        this.errCallback = errCallback;
        this.recvCallback = recvCallback;
    }

    /// <summary>The client's connected state; false without a client.</summary>
    public bool Connected => client?.Connected ?? false;

    /// <summary>True once the first seed is not 0.</summary>
    public bool Enciphering
    {
        get
        {
            lock (sendQueueLock) return sd != 0;
        }
    }

    /// <summary>Reuses the codec for a new connection: cipher off, parser awaiting a header, queue empty.
    /// A different previous client is closed.</summary>
    public void Reset(RpcClient client, ErrCallback errCallback, RecvCallback recvCallback)
    {
        RpcClient? old;
        lock (recvLock)
        lock (sendQueueLock)
        {
            old = this.client;
            this.client = client;
            this.errCallback = errCallback;
            this.recvCallback = recvCallback;
            sd = 0;
            recvCipher_ = null;
            packetCipher_ = null;
            bodyLen = 0;
            expectLen = kHeaderLen;
            writeInFlight_ = false;
            sendQueue.Clear();
        }
        if (old != null && old != client) old.Close();
    }

    /// <summary>Sets the seed: with a first seed other than 0 both directions are keyed from (sd1, sd2) and every
    /// following field is enciphered; with 0 fields travel in clear. The token goes to the client's handshake.</summary>
    public void SetNetSeed(uint sd1, uint sd2, string? token)
    {
        lock (sendQueueLock)
        {
            sd = sd1;
            if (sd1 != 0)
            {
                sendCipher_.Init(sd1, sd2, FieldCipherDirection.ClientToServer);
                var receive = new FieldCipher();
                receive.Init(sd1, sd2, FieldCipherDirection.ServerToClient);
                recvCipher_ = receive;
            }
            else
            {
                recvCipher_ = null;
            }
        }
        client?.OnShakeHand(token);
    }

    // ---- sending ----

    /// <summary>Builds and queues the call on the Lua stack: 1 manager, 2 channel id, 3 serial number, 4 function id,
    /// 5 entity id, 6 call id, 7.. the arguments. Fails (queueing nothing) on a schema or argument error.</summary>
    public void StartSend(int sn, KeraLua.Lua L)
    {
        int top = L.GetTop();
        if (top <= 5) throw new ArgumentException("sendRpcCall need 2 parameters at least");
        uint fid = RpcSchemaReader.NumberAsId(L, 4);
        ulong eid = EntityId(L, 5);
        uint coid = RpcSchemaReader.NumberAsId(L, 6);
        var method = ProtoDef.GetMethod(fid) ?? throw new KeyNotFoundException(string.Format("rpc method not found, fid: {0}", fid));
        int given = top - 6;
        if (given != method.args.Length)
            throw new ArgumentException(string.Format("{0} need {1} parameters, but pass in {2}", method.name, method.args.Length, given));

        var body = body_;
        body.Clear();
        for (int i = 0; i < method.args.Length; i++)
        {
            var arg = method.args[i];
            try
            {
                arg.Codec.Write(body, L, 7 + i);
            }
            catch (Exception e)
            {
                throw WriteFailed(method, arg, e);
            }
            finally
            {
                L.SetTop(top);
            }
        }
        Send(sn, fid, coid, eid, body);
    }

    /// <summary>Builds and queues a call from program values (the heartbeat): serial number -1, call id 0.
    /// Nothing is sent when the schema lacks the method.</summary>
    public void StartSend(uint fid, ulong eid, object?[] args)
    {
        var method = ProtoDef.GetMethod(fid);
        if (method == null) return;
        if (args.Length > method.args.Length)
            throw new ArgumentException(string.Format("{0} need {1} parameters, but pass in {2}", method.name, method.args.Length, args.Length));
        var body = body_;
        body.Clear();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = method.args[i];
            try
            {
                arg.Codec.Write(body, args[i]);
            }
            catch (Exception e)
            {
                throw WriteFailed(method, arg, e);
            }
        }
        Send(-1, fid, 0, eid, body);
    }

    private static SendWriteException WriteFailed(Method method, Arg arg, Exception e) =>
        new(string.Format("call method {0}.{1} failed in param {2}(expected type {3})", method.cname, method.name, arg.name, arg.type), e);

    // A number rounded to the nearest integer that fits unsigned 64 bits; a Lua integer is taken exactly.
    private static ulong EntityId(KeraLua.Lua L, int index)
    {
        if (L.Type(index) != KeraLua.LuaType.Number) return 0;
        if (L.IsInteger(index))
        {
            long whole = L.ToInteger(index);
            return whole >= 0 ? (ulong)whole : throw new OverflowException("entity id must not be negative");
        }
        return Convert.ToUInt64(L.ToNumber(index));
    }

    // One packet of exactly 4 + L bytes; the size is checked before any field is enciphered.
    private void Send(int sn, uint fid, uint coid, ulong eid, ByteArray body)
    {
        int bodyBytes = body.Position;
        int length = bodyBytes + kOutgoingFieldsLen;
        if (length > kMaxPacketLen) throw new InvalidOperationException("rpc packet body of " + length + " bytes is over " + kMaxPacketLen);
        var packet = new byte[kHeaderLen + length];
        var span = packet.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Header(length));
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], fid);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], coid);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], 0);
        BinaryPrimitives.WriteUInt64LittleEndian(span[16..], eid);
        body.GetData().AsSpan(0, bodyBytes).CopyTo(span[24..]);

        lock (sendQueueLock)
        {
            if (sd != 0)
            {
                sendCipher_.Encipher(span[..4]);
                sendCipher_.Encipher(span.Slice(4, 4));
                sendCipher_.Encipher(span.Slice(8, 4));
                sendCipher_.Encipher(span.Slice(12, 4));
                sendCipher_.Encipher(span.Slice(16, 8));
                sendCipher_.Encipher(span[24..]);
            }
            TrySendLocked(sn, packet);
        }
    }

    /// <summary>The header word of a body of <paramref name="length"/> bytes.</summary>
    public static uint Header(int length) => ((uint)(length % 255) << 24) | ((uint)length & 0xFFFFFF);

    /// <summary>True when a header word announces a body this side accepts.</summary>
    public static bool IsValidHeader(uint header, out int length)
    {
        length = (int)(header & 0xFFFFFF);
        return length != 0 && length <= kMaxPacketLen && (header >> 24) == (uint)(length % 255);
    }

    private void TrySendLocked(int sn, byte[] packet)
    {
        var target = client;
        if (target == null) return;
        if (sendQueue.Count > 0 || writeInFlight_)
        {
            sendQueue.Enqueue(new SendPacket(sn, packet));
            return;
        }
        writeInFlight_ = true;
        while (true)
        {
            sendSN = sn;
            beginningWrite_ = true;
            try
            {
                target.BeginWrite(packet, packet.Length, onSent_);
            }
            catch (Exception e)
            {
                beginningWrite_ = false;
                completedAtOnce_ = false;
                atOnceError_ = null;
                writeInFlight_ = false;
                OnException(e, true, sn);
                return;
            }
            beginningWrite_ = false;
            if (!completedAtOnce_) return;

            // The write completed inside BeginWrite: go on with the queue here, without a second lock or a nested write.
            var error = atOnceError_;
            completedAtOnce_ = false;
            atOnceError_ = null;
            if (error != null) OnException(error, true, sn);
            if (!sendQueue.TryDequeue(out var next))
            {
                writeInFlight_ = false;
                return;
            }
            (sn, packet) = (next.sn, next.ba);
        }
    }

    private void OnSent(RpcClient from, Exception? error)
    {
        if (beginningWrite_ && Monitor.IsEntered(sendQueueLock))
        {
            completedAtOnce_ = true;
            atOnceError_ = error;
            return;
        }
        SendPacket next = default;
        bool hasNext;
        int finishedSn;
        lock (sendQueueLock)
        {
            if (from != client) return;
            finishedSn = sendSN;
            hasNext = sendQueue.TryDequeue(out next);
            if (hasNext) sendSN = next.sn;
            else writeInFlight_ = false;
        }
        if (error != null) OnException(error, true, finishedSn);
        if (!hasNext) return;
        try
        {
            from.BeginWrite(next.ba, next.ba.Length, onSent_);
        }
        catch (Exception e)
        {
            lock (sendQueueLock)
            {
                if (from == client) writeInFlight_ = false;
            }
            OnException(e, true, next.sn);
        }
    }

    // ---- receiving ----

    /// <summary>Issues the next read: the bytes still missing from the header or body awaited.</summary>
    public void StartReceive()
    {
        lock (recvLock)
        {
            var from = client;
            if (from != null) IssueRead(from);
        }
    }

    private void IssueRead(RpcClient from)
    {
        int unit = bodyLen > 0 ? bodyLen : kHeaderLen;
        int missing = unit - from.Readable;
        try
        {
            from.BeginRead(missing, onReceived_);
        }
        catch (Exception e)
        {
            OnException(e, false, 0);
        }
    }

    private void OnReceived(RpcClient from, int count, Exception? error)
    {
        lock (recvLock)
        {
            if (from != client) return;
            if (error != null)
            {
                OnException(error, false, 0);
                return;
            }
            if (count <= 0)
            {
                from.Close();
                Report(ChannelMessage.Type.ERR_SOCKET_CLOSED, 0, null);
                return;
            }
            try
            {
                Parse(from);
            }
            catch (Exception e)
            {
                OnException(e, false, 0);
                return;
            }
            IssueRead(from);
        }
    }

    private void Parse(RpcClient from)
    {
        while (from.Readable >= expectLen)
        {
            if (bodyLen == 0) TakeHeader(from);
            else TakeBody(from);
        }
    }

    private void TakeHeader(RpcClient from)
    {
        packetCipher_ = recvCipher_;
        var bytes = from.Buffer.AsSpan(from.RBegin, kHeaderLen);
        packetCipher_?.Decipher(bytes);
        uint header = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        from.Consume(kHeaderLen);
        if (IsValidHeader(header, out int length))
        {
            bodyLen = expectLen = length;
            return;
        }
        Report(ChannelMessage.Type.WARN_RPC_INVALID_PACKET_LENGTH, 0, null);
    }

    private void TakeBody(RpcClient from)
    {
        int length = bodyLen;
        var body = from.Buffer.AsSpan(from.RBegin, length);
        // The whole body is deciphered first, so the key stream has passed it even when the packet is dropped.
        packetCipher_?.Decipher(body);
        bool complete = TryCut(body, out var method, out bool known);
        from.Consume(length);
        bodyLen = 0;
        expectLen = kHeaderLen;
        if (!complete)
        {
            Report(ChannelMessage.Type.WARN_RPC_INVALID_PACKET_LENGTH, 0, null);
            return;
        }
        if (!known)
        {
            Report(ChannelMessage.Type.WARN_RPC_INVALID_FID, 0, string.Format("Can't find method {0}", recvCall_.fid));
            return;
        }
        recvCall_.cname = method!.cname;
        recvCall_.name = method.name;
        recvCallback?.Invoke(recvCall_);
    }

    // Reads the fields of a deciphered body into recvCall_; false when the body is shorter than its fields.
    private bool TryCut(ReadOnlySpan<byte> body, out Method? method, out bool known)
    {
        method = null;
        known = false;
        var call = recvCall_;
        call.Clear();
        if (body.Length < 4) return false;
        uint fid = BinaryPrimitives.ReadUInt32LittleEndian(body);
        int p = 4;
        if ((fid & kRpcFlagResponse) != 0)
        {
            if (body.Length < p + 4) return false;
            call.coid = BinaryPrimitives.ReadUInt32LittleEndian(body[p..]);
            p += 4;
            fid &= ~kRpcFlagResponse;
        }
        call.fid = fid;
        method = ProtoDef.GetMethod(fid);
        if (method == null) return true;
        known = true;
        if (!method.isStatic)
        {
            if (body.Length < p + 8) return false;
            call.eid = BinaryPrimitives.ReadUInt64LittleEndian(body[p..]);
            p += 8;
        }
        int rest = body.Length - p;
        call.ba = rest == 0 ? new ByteArray() : new ByteArray(body[p..].ToArray());
        return true;
    }

    // ---- per frame, errors, end ----

    /// <summary>Per frame: the client's update; a client that reports itself lost is closed and reported.</summary>
    public void Update()
    {
        var current = client;
        if (current == null) return;
        current.Update();
        if (!current.Lost()) return;
        current.Close();
        Report(ChannelMessage.Type.ERR_SOCKET_CLOSED, 0, null);
    }

    private void OnException(Exception error, bool sending, int sn)
    {
        Log.Warning("RpcCodec OnException:" + error.Message);
        if (sending && sn > 0) Report(ChannelMessage.Type.WARN_RPC_SEND_FAIL, sn, null);
        var socketError = error as SocketException ?? (error as IOException)?.InnerException as SocketException;
        if (socketError != null)
            Report(ChannelMessage.Type.ERR_SOCKET, (int)socketError.SocketErrorCode, string.Format("{0}\n{1}", socketError.Message, error.StackTrace));
    }

    private void Report(ChannelMessage.Type type, int code, string? text) => errCallback?.Invoke(type, code, text);

    /// <summary>Drops the callbacks, turns the cipher off, closes and drops the client and empties the queue.</summary>
    public void Dispose()
    {
        RpcClient? old;
        lock (recvLock)
        lock (sendQueueLock)
        {
            errCallback = null;
            recvCallback = null;
            sd = 0;
            recvCipher_ = null;
            packetCipher_ = null;
            old = client;
            client = null;
            sendQueue.Clear();
            writeInFlight_ = false;
            sendCipher_.Dispose();
        }
        old?.Close();
    }
}
