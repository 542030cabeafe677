using System.Net;
using System.Net.Sockets;
using Engine;

namespace RPC;

/// <summary>
/// Connects a TCP socket to one address within a millisecond budget. Budget 0 connects blocking on the calling
/// thread; otherwise attempts run on the thread pool, each on a fresh socket, an attempt that fails early is retried
/// after a short pause with what is left of the budget, and one still pending when the budget ends fails without a
/// retry (its late completion is observed and its socket closed). Exactly one callback is called; on success
/// <see cref="Client"/> is the connected socket, which the caller takes over.
/// </summary>
public sealed class TcpConnector : IDisposable
{
    /// <summary>The pause before an attempt that failed early is tried again.</summary>
    internal int RetryDelayMs { get; set; } = 100;

    /// <summary>The clock the connect budget counts on (milliseconds); tests step their own.</summary>
    internal Func<double> BudgetClock { get; set; } = TimeBudget.SystemClock;

    /// <summary>Replaces the platform connect (tests).</summary>
    internal Func<Socket, IPAddress, int, CancellationToken, Task> ConnectOperation { get; set; } =
        static (socket, address, port, token) => socket.ConnectAsync(address, port, token).AsTask();

    private readonly object gate_ = new();
    private readonly AddressFamily family_;
    private readonly IPAddress addr_;
    private readonly int port_;
    private readonly bool noDelay_;
    private readonly int connectTimeout_;
    private readonly CancellationTokenSource cancel_ = new();
    private Socket? tcpClient_;
    private volatile ConnectStatus status_ = ConnectStatus.Disconnect;
    private int attempts_;

    public TcpConnector(AddressFamily family, IPAddress address, int port, bool nodelay, int timeout)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.Equals(IPAddress.None) || address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any) || address.Equals(IPAddress.IPv6None))
            throw new ArgumentException("invalid address");
        if (port <= 0 || port > IPEndPoint.MaxPort) throw new ArgumentException("invalid port:" + port);
        if (timeout < 0) throw new ArgumentException("invalid timeout:" + timeout);
        family_ = family;
        addr_ = address;
        port_ = port;
        noDelay_ = nodelay;
        connectTimeout_ = timeout;
        tcpClient_ = NewSocket();
    }

    public bool IsConnecting => status_ == ConnectStatus.Connecting;

    public bool IsConnected
    {
        get
        {
            lock (gate_) return tcpClient_?.Connected ?? false;
        }
    }

    /// <summary>The socket of the last attempt; after success the connected one.</summary>
    public Socket? Client
    {
        get
        {
            lock (gate_) return tcpClient_;
        }
    }

    /// <summary>How many connects were begun.</summary>
    internal int Attempts => Volatile.Read(ref attempts_);

    private Socket NewSocket() => new(family_, SocketType.Stream, ProtocolType.Tcp) { NoDelay = noDelay_ };

    public void Start(Action onSuccess, Action onFail)
    {
        lock (gate_)
        {
            if (status_ != ConnectStatus.Disconnect) throw new InvalidOperationException("connector is not disconnected");
            status_ = ConnectStatus.Connecting;
        }
        if (connectTimeout_ == 0)
        {
            if (ConnectBlocking()) onSuccess();
            else onFail();
            return;
        }
        _ = Task.Run(() => ConnectWithBudgetAsync(onSuccess, onFail));
    }

    private bool ConnectBlocking()
    {
        Interlocked.Increment(ref attempts_);
        var socket = Client;
        try
        {
            socket?.Connect(addr_, port_);
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }
        bool connected = socket?.Connected ?? false;
        status_ = connected ? ConnectStatus.Connected : ConnectStatus.Disconnect;
        if (!connected) CloseClient();
        return connected;
    }

    private async Task ConnectWithBudgetAsync(Action onSuccess, Action onFail)
    {
        var budget = new TimeBudget(connectTimeout_, BudgetClock);
        var token = cancel_.Token;
        bool connected = false;
        try
        {
            bool first = true;
            int left;
            while (!token.IsCancellationRequested && (left = budget.LeftMilliseconds) > 0)
            {
                Socket socket;
                lock (gate_)
                {
                    if (!first)
                    {
                        tcpClient_?.Dispose();
                        tcpClient_ = NewSocket();
                    }
                    socket = tcpClient_!;
                    status_ = ConnectStatus.Connecting;
                }
                first = false;
                Interlocked.Increment(ref attempts_);

                using var attempt = CancellationTokenSource.CreateLinkedTokenSource(token);
                Task connect;
                try
                {
                    connect = ConnectOperation(socket, addr_, port_, attempt.Token);
                }
                catch (Exception e)
                {
                    Log.Error(e.Message + "\n" + e.StackTrace);
                    break;
                }
                var timeout = Task.Delay(left, attempt.Token);
                var done = await Task.WhenAny(connect, timeout).ConfigureAwait(false);
                attempt.Cancel();
                if (done != connect)
                {
                    LateCompletion.Observe(connect);
                    break;
                }
                if (connect.IsCompletedSuccessfully && socket.Connected)
                {
                    connected = true;
                    break;
                }
                LateCompletion.Observe(connect);
                lock (gate_) status_ = ConnectStatus.Disconnect;
                await Pause(Math.Min(RetryDelayMs, budget.LeftMilliseconds), token).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
        }

        if (token.IsCancellationRequested)
        {
            // Nobody takes a socket connected after the connector was given up.
            CloseClient();
            return;
        }
        if (connected)
        {
            status_ = ConnectStatus.Connected;
            onSuccess();
            return;
        }
        status_ = ConnectStatus.Disconnect;
        CloseClient();
        onFail();
    }

    private static async Task Pause(int milliseconds, CancellationToken token)
    {
        if (milliseconds <= 0) return;
        try
        {
            await Task.Delay(milliseconds, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void CloseClient()
    {
        lock (gate_)
        {
            tcpClient_?.Dispose();
        }
    }

    /// <summary>Status <see cref="ConnectStatus.Disconnect"/>; a running connect ends without any callback. A connected
    /// client is left to whoever took it.</summary>
    public void Dispose()
    {
        status_ = ConnectStatus.Disconnect;
        if (!cancel_.IsCancellationRequested) cancel_.Cancel();
    }
}
