namespace RPC;

/// <summary>
/// A connected byte stream for the packet codec: asynchronous writes and reads with completion callbacks on a
/// completion thread, and a growable receive buffer whose unread bytes run from <see cref="RBegin"/> up to
/// <see cref="WBegin"/>. One read and one write may be in flight at a time.
/// </summary>
public abstract class RpcClient
{
    public const int kMaxBuffer = 8192;
    public const int kIncBufferStep = 1024;

    /// <summary>A write has finished (error null) or failed.</summary>
    public delegate void OnSentCallback(RpcClient client, Exception? error);

    /// <summary>A read has added <paramref name="count"/> bytes, or -1 when the peer closed the stream, or failed.</summary>
    public delegate void OnReadCallback(RpcClient client, int count, Exception? error);

    /// <summary>The callback of the write in flight; forgotten when the write ends.</summary>
    protected OnSentCallback? onSent_;
    protected byte[] buffer_ = new byte[kMaxBuffer];
    protected int ridx_;
    protected int widx_;

    public virtual bool Connected => true;

    /// <summary>A write has completed: when a callback is remembered, forgets it, ends the write and calls the callback
    /// (with the error when ending the write failed).</summary>
    public abstract void OnSent(IAsyncResult result);

    /// <summary>Begins writing the first <paramref name="size"/> bytes of <paramref name="bytes"/>; its completion runs <see cref="OnSent"/>.</summary>
    public abstract void BeginWrite(byte[] bytes, int size, OnSentCallback callback);

    /// <summary>Ends a write (raises its failure); 0.</summary>
    public abstract int EndWrite(IAsyncResult result);

    /// <summary>Begins reading up to <paramref name="size"/> bytes into the buffer at <see cref="WBegin"/>, after
    /// <see cref="Enlarge"/>; <paramref name="state"/> is the completion's <see cref="IAsyncResult.AsyncState"/>.</summary>
    public abstract void BeginRead(int size, OnReadCallback callback, object? state);

    /// <summary>A read without a state.</summary>
    public void BeginRead(int size, OnReadCallback callback) => BeginRead(size, callback, null);

    /// <summary>Ends a read (raises its failure): the count added to <see cref="WBegin"/>, or -1 when the peer closed the stream.</summary>
    public abstract int EndRead(IAsyncResult result);

    public virtual void ShakeHand()
    {
    }

    public virtual void OnShakeHand(string? token)
    {
    }

    public virtual void Update()
    {
    }

    public virtual bool Lost() => false;

    public abstract void Close();

    public int Readable => widx_ - ridx_;

    public byte[] Buffer => buffer_;

    public int RBegin => ridx_;

    public int WBegin => widx_;

    /// <summary>Skips <paramref name="size"/> unread bytes.</summary>
    public void Consume(int size)
    {
        if (size < 0 || size > Readable) throw new InvalidOperationException("Not enough buffer to drain!");
        ridx_ += size;
        if (ridx_ == widx_) ridx_ = widx_ = 0;
    }

    /// <summary>Takes <paramref name="size"/> unread bytes as a new array.</summary>
    public byte[] Drain(int size)
    {
        if (size < 0 || size > Readable) throw new InvalidOperationException("Not enough buffer to drain!");
        var bytes = buffer_.AsSpan(ridx_, size).ToArray();
        Consume(size);
        return bytes;
    }

    /// <summary>Makes room for <paramref name="size"/> more bytes after <see cref="WBegin"/>, moving the unread bytes to
    /// the start of a new buffer of (unread + size + 1024) bytes when there is not enough.</summary>
    public void Enlarge(int size)
    {
        if (buffer_.Length - widx_ >= size) return;
        int unread = Readable;
        var next = new byte[unread + size + kIncBufferStep];
        buffer_.AsSpan(ridx_, unread).CopyTo(next);
        buffer_ = next;
        ridx_ = 0;
        widx_ = unread;
    }
}
