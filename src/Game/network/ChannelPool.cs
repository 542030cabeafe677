namespace RPC;

/// <summary>
/// The channels and their locked message queue: socket and thread-pool threads queue messages, the main thread
/// moves them out under the lock once per frame and dispatches them outside it, then advances every channel's
/// heartbeat. Messages are pooled, so a steady stream of calls allocates nothing here.
/// </summary>
public sealed class ChannelPool : IDisposable
{
    private const int MaxSpareMessages = 256;

    private Action<ChannelMessage>? onMsg_;
    private readonly Dictionary<int, Channel> channels_ = new();
    private readonly object channelMsgLock_ = new();
    private readonly Queue<ChannelMessage> channelMsgs_ = new();
    private readonly Queue<ChannelMessage> channelMsgsClone_ = new();
    private readonly Stack<ChannelMessage> spare_ = new();
    private int sn_;

    public ChannelPool(Action<ChannelMessage> onMsg)
    {
        onMsg_ = onMsg;
    }

    /// <summary>Registers a new channel of type <paramref name="ty"/> under the next serial number (the first is 1),
    /// which is also its id until the caller sets another.</summary>
    public Channel Spwan(Channel.Type ty)
    {
        int sn = ++sn_;
        var channel = new Channel(this, sn, sn, ty);
        channels_.Add(sn, channel);
        return channel;
    }

    /// <summary><see cref="Spwan"/>, spelled correctly.</summary>
    public Channel Spawn(Channel.Type ty) => Spwan(ty);

    /// <summary>The channel with serial number <paramref name="sn"/>, or null.</summary>
    public Channel? Get(int sn) => channels_.GetValueOrDefault(sn);

    /// <summary>The registered channels.</summary>
    public int Count => channels_.Count;

    /// <summary>Runs <paramref name="action"/> on every registered channel, in serial order.</summary>
    public void ForEach(Action<Channel> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var channel in channels_.Values) action(channel);
    }

    /// <summary>Messages waiting for the next drain (both queues).</summary>
    public int PendingCount
    {
        get
        {
            lock (channelMsgLock_) return channelMsgs_.Count + channelMsgsClone_.Count;
        }
    }

    internal void EnqueueMessage(Channel ch, ChannelMessage.Type type, int code, string? text)
    {
        lock (channelMsgLock_)
        {
            var msg = RentLocked();
            msg.Set(ch, type, code, text);
            channelMsgs_.Enqueue(msg);
        }
    }

    internal void EnqueueCall(Channel ch, RpcCall call)
    {
        lock (channelMsgLock_)
        {
            var msg = RentLocked();
            msg.Set(ch, ChannelMessage.Type.RRC, 0, null);
            msg.call_.CopyFrom(call);
            channelMsgs_.Enqueue(msg);
        }
    }

    private ChannelMessage RentLocked() => spare_.TryPop(out var msg) ? msg : new ChannelMessage();

    /// <summary>Per frame, main thread: dispatches every queued message, then advances every channel. An error
    /// escaping a dispatch ends the step; the messages not yet dispatched wait for the next frame.</summary>
    public void Update(float deltaSeconds)
    {
        lock (channelMsgLock_)
        {
            while (channelMsgs_.TryDequeue(out var moved)) channelMsgsClone_.Enqueue(moved);
        }
        while (channelMsgsClone_.TryDequeue(out var msg))
        {
            try
            {
                onMsg_?.Invoke(msg);
            }
            finally
            {
                Recycle(msg);
            }
        }
        foreach (var channel in channels_.Values) channel.UpdateStamp(deltaSeconds);
    }

    private void Recycle(ChannelMessage msg)
    {
        msg.Clear();
        lock (channelMsgLock_)
        {
            if (spare_.Count < MaxSpareMessages) spare_.Push(msg);
        }
    }

    /// <summary>Closes and forgets every channel and drops every queued message.</summary>
    public void Close()
    {
        foreach (var channel in channels_.Values) channel.Close();
        channels_.Clear();
        lock (channelMsgLock_) channelMsgs_.Clear();
        channelMsgsClone_.Clear();
    }

    public void Dispose()
    {
        Close();
        onMsg_ = null;
    }
}
