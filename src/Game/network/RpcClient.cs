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

    protected byte[] buffer_ = new byte[kMaxBuffer];
    protected int ridx_;
    protected int widx_;

    public virtual bool Connected => true;

    /// <summary>Begins writing the first <paramref name="size"/> bytes of <paramref name="bytes"/>.</summary>
    public abstract void BeginWrite(byte[] bytes, int size, OnSentCallback callback);

    /// <summary>Begins reading up to <paramref name="size"/> bytes into the buffer at <see cref="WBegin"/>.</summary>
    public abstract void BeginRead(int size, OnReadCallback callback);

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
