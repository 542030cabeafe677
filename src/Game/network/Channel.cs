using System.Net;
using System.Net.Sockets;
using Engine;

namespace RPC;

/// <summary>
/// One server connection: resolves and connects within the scripts' budget, owns the packet codec, sends the
/// heartbeat once seeded and reports through its pool's queue, at most one critical report per connection attempt
/// unless a warning came in between, and nothing once the scripts disconnected it.
/// Script calls, heartbeats and <see cref="UpdateStamp"/> run on the main thread; connection results and reports
/// arrive on thread-pool and socket threads.
/// </summary>
public sealed class Channel
{
    public enum Type
    {
        TCP = 0,
        UDP = 1,
    }

    /// <summary>Milliseconds between heartbeats.</summary>
    public const int tickInterval_ = 15000;

    private static uint heartbeatFid_;

    private readonly object gate_ = new();
    private readonly object reportLock_ = new();
    private readonly ChannelPool pool_;
    private int id_;
    private readonly int sn_;
    private readonly Type ty_;
    private readonly bool noDelay_ = true;
    private readonly Codec.ErrCallback onCodecError_;
    private readonly Codec.RecvCallback onCodecCall_;

    private string? host_;
    private int port_;
    private int timeout_;
    private TcpConnector? connector_;
    private DnsResolver? resolver_;
    private volatile Codec? codec_;
    private int attempt_;
    private bool isSetNetSeed_;
    private double totalDeltaTime_;
    private uint networkTime_;
    private float tickAcc_;
    private int tickResetPending_;
    private bool criticalRaised_;
    private volatile bool manualTerminated_;
    private int manualTerminatedReason_;

    public Channel(ChannelPool pool, int id, int sn, Type ty)
    {
        pool_ = pool;
        id_ = id;
        sn_ = sn;
        ty_ = ty;
        onCodecError_ = OnConnectErr;
        onCodecCall_ = OnCall;
    }

    public static uint HeartbeatFid => Volatile.Read(ref heartbeatFid_);

    public static void SetHeartbeatFid(uint fid) => Volatile.Write(ref heartbeatFid_, fid);

    /// <summary>The number the scripts know the channel by (the pool gives it the serial number; the manager may set another).</summary>
    public int ID
    {
        get => id_;
        set => id_ = value;
    }

    /// <summary>The serial number the pool gave it.</summary>
    public int SN => sn_;

    public Type Ty => ty_;

    public bool IsConnected => codec_?.Connected ?? false;

    /// <summary>True while the connector is connecting.</summary>
    public bool IsConnecting => connector_?.IsConnecting ?? false;

    /// <summary>True once the scripts disconnected it, until it connects again.</summary>
    public bool IsManualTerminated => manualTerminated_;

    public int ManualTerminatedReason => manualTerminatedReason_;

    /// <summary>Milliseconds added to the server time since the last <see cref="AdjustTime"/>.</summary>
    public double TotalDeltaTime => totalDeltaTime_;

    internal Codec? Codec => codec_;

    // ---- connecting ----

    /// <summary>Resolves <paramref name="host"/> and connects to it within <paramref name="timeout"/> ms per phase
    /// (0: blocking on this thread). Refused with a log error while connected or connecting.</summary>
    public void Connect(string host, int port, int timeout)
    {
        DnsResolver resolver;
        int attempt;
        lock (gate_)
        {
            if (codec_?.Connected == true)
            {
                Log.Error("already connected!");
                return;
            }
            if (connector_?.IsConnecting == true || resolver_ != null)
            {
                Log.Error("already connecting!");
                return;
            }
            connector_?.Dispose();
            connector_ = null;
            host_ = host;
            port_ = port;
            timeout_ = timeout;
            lock (reportLock_) criticalRaised_ = false;
            manualTerminated_ = false;
            isSetNetSeed_ = false;
            attempt = ++attempt_;
            resolver = new DnsResolver(host, timeout);
            resolver_ = resolver;
        }
        resolver.StartResolveAddress((family, address) => OnResolved(attempt, resolver, family, address), () => OnResolveFailed(attempt, resolver));
    }

    /// <summary><see cref="Connect"/> with the stored host and port.</summary>
    public void Reconnect(int timeout) => Connect(host_!, port_, timeout);

    private void OnResolveFailed(int attempt, DnsResolver resolver)
    {
        resolver.Dispose();
        lock (gate_)
        {
            if (attempt != attempt_) return;
            resolver_ = null;
        }
        OnConnectErr(ChannelMessage.Type.ERR_DNS_SOLVE_FAIL, 0, null);
    }

    private void OnResolved(int attempt, DnsResolver resolver, AddressFamily family, IPAddress address)
    {
        resolver.Dispose();
        TcpConnector? connector = null;
        lock (gate_)
        {
            if (attempt != attempt_) return;
            resolver_ = null;
            pool_.EnqueueMessage(this, ChannelMessage.Type.DEBUG, 0, "Resolve success, type: " + family + ", IP:" + address + ":" + port_);
            try
            {
                connector = new TcpConnector(family, address, port_, noDelay_, timeout_);
            }
            catch (Exception e) when (timeout_ > 0)
            {
                // Off the scripts' call there is nobody to raise to: the attempt fails like a refused connect.
                Log.Error(e.Message);
            }
            connector_ = connector;
        }
        if (connector == null)
        {
            OnConnectErr(ChannelMessage.Type.ERR_SOCKET_CONNECT_FAIL, 0, null);
            return;
        }
        connector.Start(() => OnConnected(attempt, connector), () => OnConnectFailed(attempt, connector));
    }

    private void OnConnectFailed(int attempt, TcpConnector connector)
    {
        connector.Client?.Close();
        connector.Dispose();
        lock (gate_)
        {
            if (attempt != attempt_) return;
            if (connector_ == connector) connector_ = null;
        }
        OnConnectErr(ChannelMessage.Type.ERR_SOCKET_CONNECT_FAIL, 0, null);
    }

    private void OnConnected(int attempt, TcpConnector connector)
    {
        var socket = connector.Client;
        connector.Dispose();
        lock (gate_)
        {
            if (attempt != attempt_ || socket == null)
            {
                socket?.Close();
                return;
            }
            if (connector_ == connector) connector_ = null;
            var client = new TcpRpcClient(socket);
            var codec = codec_;
            if (codec == null) codec_ = codec = new Codec(client, onCodecError_, onCodecCall_);
            else codec.Reset(client, onCodecError_, onCodecCall_);
            codec.StartReceive();
            Interlocked.Exchange(ref tickResetPending_, 1);
            pool_.EnqueueMessage(this, ChannelMessage.Type.CONNECT_SUCCESS, 0, null);
        }
    }

    // ---- reports ----

    /// <summary>Queues a report unless the scripts disconnected the channel, or it is critical and a critical report
    /// was already queued since the last connect with no warning in between.</summary>
    internal void OnConnectErr(ChannelMessage.Type type, int code, string? text)
    {
        lock (reportLock_)
        {
            if (manualTerminated_) return;
            bool critical = type.IsCritical();
            if (critical && criticalRaised_) return;
            criticalRaised_ = critical;
            pool_.EnqueueMessage(this, type, code, text);
        }
    }

    private void OnCall(RpcCall call) => pool_.EnqueueCall(this, call);

    // ---- ending ----

    /// <summary>Marks the channel as disconnected by the scripts, closes it, and queues <see cref="ChannelMessage.Type.TERMINATED"/>
    /// with the reason unless the reason is 0.</summary>
    public void Disconnect(int reason)
    {
        lock (gate_)
        {
            manualTerminated_ = true;
            manualTerminatedReason_ = reason;
            CloseLocked();
        }
        if (reason != 0) pool_.EnqueueMessage(this, ChannelMessage.Type.TERMINATED, reason, null);
    }

    /// <summary>Ends the connection and any running connect; the seed is forgotten.</summary>
    public void Close()
    {
        lock (gate_) CloseLocked();
    }

    private void CloseLocked()
    {
        attempt_++;
        isSetNetSeed_ = false;
        resolver_?.Dispose();
        resolver_ = null;
        connector_?.Dispose();
        connector_ = null;
        codec_?.Dispose();
        codec_ = null;
    }

    // ---- seed, time, sending ----

    public void SetNetSeed(uint sd1, uint sd2, string? token)
    {
        codec_?.SetNetSeed(sd1, sd2, token);
        isSetNetSeed_ = true;
    }

    /// <summary>Takes the server time; the heartbeats count on from it. Answers the local time in milliseconds.</summary>
    public double AdjustTime(uint networkTime, float localTime)
    {
        networkTime_ = networkTime;
        totalDeltaTime_ = 0;
        return localTime * 1000.0;
    }

    /// <summary>Sends the call on the Lua stack. False (and a send-failure report with <paramref name="sn"/>) when
    /// not connected or when the schema or an argument refuses it.</summary>
    public bool SendRpcCall(int sn, KeraLua.Lua L)
    {
        var codec = codec_;
        if (codec == null || !codec.Connected)
        {
            OnConnectErr(ChannelMessage.Type.WARN_RPC_SEND_FAIL, sn, null);
            return false;
        }
        try
        {
            codec.StartSend(sn, L);
            return true;
        }
        catch (SendWriteException e)
        {
            OnConnectErr(ChannelMessage.Type.WARN_RPC_SEND_FAIL, sn, string.Format("{0} due to: {1}\n{2}", e.Message, e.InnerException?.Message, e.StackTrace));
        }
        catch (Exception e)
        {
            OnConnectErr(ChannelMessage.Type.WARN_RPC_SEND_FAIL, sn, string.Format("{0}\n{1}", e.Message, e.StackTrace));
        }
        return false;
    }

    /// <summary>Sends a call from program values; nothing without a connected client.</summary>
    public void SendRpcCall(uint fid, ulong eid, object?[] args)
    {
        var codec = codec_;
        if (codec == null || !codec.Connected) return;
        try
        {
            codec.StartSend(fid, eid, args);
        }
        catch (Exception e)
        {
            OnConnectErr(ChannelMessage.Type.WARN_RPC_SEND_FAIL, 0, string.Format("{0}\n{1}", e.Message, e.StackTrace));
        }
    }

    /// <summary>Per frame: the codec's update, then the heartbeat timer (every 15000 ms of frame time).</summary>
    public void UpdateStamp(float deltaSeconds)
    {
        codec_?.Update();
        if (Interlocked.Exchange(ref tickResetPending_, 0) != 0) tickAcc_ = 0;
        tickAcc_ += deltaSeconds * 1000f;
        if (tickAcc_ < tickInterval_) return;
        tickAcc_ = 0;
        SendHeartbeat();
    }

    /// <summary>Sends one heartbeat carrying the server time plus the time counted since, once seeded and connected.</summary>
    public void SendHeartbeat()
    {
        var codec = codec_;
        if (codec == null || !codec.Connected || !isSetNetSeed_) return;
        totalDeltaTime_ += tickInterval_;
        uint fid = HeartbeatFid;
        if (fid == 0) return;
        uint stamp = unchecked((uint)(ulong)Math.Round(networkTime_ + totalDeltaTime_));
        SendRpcCall(fid, 0, [stamp]);
    }
}
