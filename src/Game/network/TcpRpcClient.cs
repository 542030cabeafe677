/*
 * Sends and receives over a connected socket handed to the constructor, reporting results through
 * callbacks. BeginWrite and BeginRead each record their callback, prepare that direction's
 * Operation and start it; Operation.Complete then routes the finished step to OnWriteCompleted or
 * OnReadCompleted. A write may take several sends before OnSent reports it, while a read reports
 * whatever one receive delivered. One write and one read may be pending together, but a second in
 * the same direction must wait for the first one's callback, since they share the operation and
 * the callback field.
 */
using System.Net.Sockets;

namespace RPC;

/// <summary>The stream client over one connected TCP socket, with one reusable socket operation per direction.
/// Completions always run on a thread-pool thread, never inside the call that began them.</summary>
public sealed class TcpRpcClient : RpcClient
{
    private readonly Socket client_;
    private readonly Operation write_;
    private readonly Operation read_;
    private volatile bool closed_;
    private OnReadCallback? onRead_;
    /// <summary>
    /// The caller's array, kept so that a partial send can go on from it. It is not copied here, so
    /// its contents must stay unchanged until the callback.
    /// </summary>
    private byte[]? writeBytes_;
    private int writeSize_;

    public TcpRpcClient(Socket client)
    {
        client_ = client ?? throw new ArgumentNullException(nameof(client));
        write_ = new Operation(this, isWrite: true);
        read_ = new Operation(this, isWrite: false);
    }

    public override bool Connected => !closed_ && client_.Connected;

    public override void BeginWrite(byte[] bytes, int size, OnSentCallback callback)
    {
        ObjectDisposedException.ThrowIf(closed_, this);
        if (size < 0 || size > bytes.Length) throw new ArgumentOutOfRangeException(nameof(size));
        onSent_ = callback;
        writeBytes_ = bytes;
        writeSize_ = size;
        // The fields above and the operation are set up before SendAsync, because the completion
        // may run on another thread before that call returns.
        write_.Begin(null);
        write_.SetBuffer(bytes, 0, size);
        // False means the send has already finished and no completion event will come, so the
        // completion is queued by hand; otherwise the callback would not run.
        if (!client_.SendAsync(write_)) write_.CompleteLater();
    }

    public override void OnSent(IAsyncResult result)
    {
        var callback = onSent_;
        if (callback is null) return;
        // Cleared before the callback runs, so that the callback can begin the next write without
        // its new values being wiped afterwards.
        onSent_ = null;
        writeBytes_ = null;
        Exception? error = null;
        try
        {
            EndWrite(result);
        }
        catch (Exception e)
        {
            error = e;
        }
        callback(this, error);
    }

    /// <summary>
    /// Turns a socket error into an exception. The 0 is not a byte count; success is the absence of
    /// a throw.
    /// </summary>
    public override int EndWrite(IAsyncResult result)
    {
        var op = Own(result, write_);
        if (op.SocketError != SocketError.Success) throw new SocketException((int)op.SocketError);
        return 0;
    }

    public override void BeginRead(int size, OnReadCallback callback, object? state)
    {
        ObjectDisposedException.ThrowIf(closed_, this);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        Enlarge(size);
        onRead_ = callback;
        read_.Begin(state);
        // The buffer is picked up only after Enlarge. Bytes land from widx_ on and EndRead moves
        // widx_ past them: at 10, a receive of 4 leaves it at 14.
        read_.SetBuffer(buffer_, widx_, size);
        if (!client_.ReceiveAsync(read_)) read_.CompleteLater();
    }

    public override int EndRead(IAsyncResult result)
    {
        var op = Own(result, read_);
        if (op.SocketError != SocketError.Success) throw new SocketException((int)op.SocketError);
        int count = op.BytesTransferred;
        // A successful receive of zero bytes means the peer has ended its sending side; -1 reports
        // that, and widx_ stays where it was.
        if (count == 0) return -1;
        widx_ += count;
        return count;
    }

    private static Operation Own(IAsyncResult result, Operation expected) =>
        ReferenceEquals(result, expected) ? expected : throw new ArgumentException("The result is not this client's operation.", nameof(result));

    public override void Close()
    {
        if (closed_) return;
        // Set before the socket goes down, so that new begins are refused and a partly sent write
        // is not continued.
        closed_ = true;
        try
        {
            client_.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // Already reset by the peer; closing below is what matters.
        }
        client_.Close();
        write_.Dispose();
        read_.Dispose();
    }

    // A partly sent write goes on with the rest before the write counts as done.
    private void OnWriteCompleted(Operation op)
    {
        // Offset is where this send started in the array, so the sum counts from the array's
        // beginning. With 1000 bytes to write, a first send of 600 gives 600 and the next covers
        // the remaining 400; that one gives 600 + 400 = 1000 and the write is done.
        int sent = op.Offset + op.BytesTransferred;
        if (op.SocketError == SocketError.Success && sent < writeSize_ && !closed_ && onSent_ is { } callback)
        {
            try
            {
                op.SetBuffer(writeBytes_, sent, writeSize_ - sent);
                if (!client_.SendAsync(op)) op.CompleteLater();
                return;
            }
            catch (Exception e)
            {
                // The rest could not be started, so the error goes straight to the callback;
                // OnSent is not reached on this path.
                onSent_ = null;
                writeBytes_ = null;
                callback(this, e);
                return;
            }
        }
        op.Finish();
        OnSent(op);
    }

    private void OnReadCompleted(Operation op)
    {
        var callback = onRead_;
        // Cleared first so that the callback can begin the next read. The callback gets a positive
        // count, -1 at the end of the stream, or 0 together with the error.
        onRead_ = null;
        op.Finish();
        int count;
        try
        {
            count = EndRead(op);
        }
        catch (Exception e)
        {
            callback?.Invoke(this, 0, e);
            return;
        }
        callback?.Invoke(this, count, null);
    }

    /// <summary>One direction's reusable socket operation; it is also the completed operation's asynchronous result.
    /// Completions never run inside the call that began them, and are reported by callback only.</summary>
    private sealed class Operation : SocketAsyncEventArgs, IThreadPoolWorkItem, IAsyncResult
    {
        private readonly TcpRpcClient owner_;
        private readonly bool isWrite_;
        private volatile bool completed_;

        public Operation(TcpRpcClient owner, bool isWrite)
        {
            owner_ = owner;
            isWrite_ = isWrite;
        }

        public object? AsyncState { get; private set; }

        public WaitHandle AsyncWaitHandle => throw new NotSupportedException("Completions are reported by callback.");

        /// <summary>
        /// False even when the socket finished at once, since that completion is queued as well.
        /// </summary>
        public bool CompletedSynchronously => false;

        public bool IsCompleted => completed_;

        public void Begin(object? state)
        {
            AsyncState = state;
            completed_ = false;
        }

        public void Finish() => completed_ = true;

        // A synchronous completion is handed to the thread pool so that completions never nest.
        public void CompleteLater() => ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);

        public void Execute() => Complete();

        protected override void OnCompleted(SocketAsyncEventArgs e) => Complete();

        private void Complete()
        {
            if (isWrite_) owner_.OnWriteCompleted(this);
            else owner_.OnReadCompleted(this);
        }
    }
}
