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
    private OnSentCallback? onSent_;
    private OnReadCallback? onRead_;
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
        write_.SetBuffer(bytes, 0, size);
        if (!client_.SendAsync(write_)) write_.CompleteLater();
    }

    public override void BeginRead(int size, OnReadCallback callback)
    {
        ObjectDisposedException.ThrowIf(closed_, this);
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size));
        Enlarge(size);
        onRead_ = callback;
        read_.SetBuffer(buffer_, widx_, size);
        if (!client_.ReceiveAsync(read_)) read_.CompleteLater();
    }

    public override void Close()
    {
        if (closed_) return;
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

    private void OnWriteCompleted(Operation op)
    {
        var callback = onSent_;
        if (op.SocketError != SocketError.Success)
        {
            onSent_ = null;
            callback?.Invoke(this, new SocketException((int)op.SocketError));
            return;
        }
        int sent = op.Offset + op.BytesTransferred;
        if (sent < writeSize_ && !closed_)
        {
            try
            {
                op.SetBuffer(writeBytes_, sent, writeSize_ - sent);
                if (!client_.SendAsync(op)) op.CompleteLater();
                return;
            }
            catch (Exception e)
            {
                onSent_ = null;
                callback?.Invoke(this, e);
                return;
            }
        }
        onSent_ = null;
        writeBytes_ = null;
        callback?.Invoke(this, null);
    }

    private void OnReadCompleted(Operation op)
    {
        var callback = onRead_;
        onRead_ = null;
        if (op.SocketError != SocketError.Success)
        {
            callback?.Invoke(this, 0, new SocketException((int)op.SocketError));
            return;
        }
        int count = op.BytesTransferred;
        if (count == 0)
        {
            callback?.Invoke(this, -1, null);
            return;
        }
        widx_ += count;
        callback?.Invoke(this, count, null);
    }

    private sealed class Operation : SocketAsyncEventArgs, IThreadPoolWorkItem
    {
        private readonly TcpRpcClient owner_;
        private readonly bool isWrite_;

        public Operation(TcpRpcClient owner, bool isWrite)
        {
            owner_ = owner;
            isWrite_ = isWrite;
        }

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
