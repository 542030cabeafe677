using RPC;

namespace Game.Tests.Network;

/// <summary>A stream client driven by the test: writes are recorded and completed on demand, reads are answered
/// with the bytes the test delivers, at most as many per read as the codec asked for.</summary>
internal sealed class FakeRpcClient : RpcClient
{
    private OnSentCallback? pendingWrite_;
    private OnReadCallback? pendingRead_;
    private int pendingReadSize_;

    public List<byte[]> Written { get; } = [];

    public int Reads { get; private set; }

    public bool Closed { get; private set; }

    public bool WriteInFlight => pendingWrite_ != null;

    public bool ReadPending => pendingRead_ != null;

    public string? Token { get; private set; }

    public override bool Connected => !Closed;

    /// <summary>When set, each write completes inside <see cref="BeginWrite"/>, with <see cref="AtOnceError"/>.</summary>
    public bool CompletesAtOnce { get; set; }

    public Exception? AtOnceError { get; set; }

    /// <summary>The most writes begun inside one another (a write begun from the completion of another).</summary>
    public int DeepestWrite { get; private set; }

    private int writeDepth_;

    public override void BeginWrite(byte[] bytes, int size, OnSentCallback callback)
    {
        if (pendingWrite_ != null) throw new InvalidOperationException("two writes in flight");
        Written.Add(bytes[..size]);
        if (!CompletesAtOnce)
        {
            pendingWrite_ = callback;
            return;
        }
        DeepestWrite = Math.Max(DeepestWrite, ++writeDepth_);
        try
        {
            callback(this, AtOnceError);
        }
        finally
        {
            writeDepth_--;
        }
    }

    public void CompleteWrite(Exception? error = null)
    {
        var callback = pendingWrite_ ?? throw new InvalidOperationException("no write in flight");
        pendingWrite_ = null;
        callback(this, error);
    }

    public override void OnSent(IAsyncResult result) => throw new NotSupportedException("writes complete through CompleteWrite");

    public override int EndWrite(IAsyncResult result) => throw new NotSupportedException("writes complete through CompleteWrite");

    public override int EndRead(IAsyncResult result) => throw new NotSupportedException("reads complete through Deliver");

    public override void BeginRead(int size, OnReadCallback callback, object? state)
    {
        if (pendingRead_ != null) throw new InvalidOperationException("two reads in flight");
        Enlarge(size);
        pendingRead_ = callback;
        pendingReadSize_ = size;
        Reads++;
    }

    /// <summary>Answers reads with <paramref name="bytes"/>, in pieces of at most <paramref name="chunk"/> bytes.</summary>
    public void Deliver(byte[] bytes, int chunk = int.MaxValue)
    {
        int offset = 0;
        while (offset < bytes.Length)
        {
            var callback = pendingRead_ ?? throw new InvalidOperationException("no read pending with " + (bytes.Length - offset) + " bytes left");
            int count = Math.Min(Math.Min(chunk, pendingReadSize_), bytes.Length - offset);
            bytes.AsSpan(offset, count).CopyTo(buffer_.AsSpan(widx_));
            widx_ += count;
            offset += count;
            pendingRead_ = null;
            callback(this, count, null);
        }
    }

    /// <summary>The peer closed the stream.</summary>
    public void DeliverClose()
    {
        var callback = pendingRead_ ?? throw new InvalidOperationException("no read pending");
        pendingRead_ = null;
        callback(this, -1, null);
    }

    public override void OnShakeHand(string? token) => Token = token;

    public override void Close() => Closed = true;
}
