namespace RPC;

/// <summary>One thing a socket or thread-pool thread learned about a channel, queued for the main thread.</summary>
public sealed class ChannelMessage
{
    /// <summary>The message and error codes; the scripts receive these numbers.</summary>
    public enum Type
    {
        RRC = 0,
        TERMINATED = 1,
        CONNECT_SUCCESS = 2,
        HEART_BEAT = 3,
        DEBUG = 4,
        WARN_RPC_INVALID_FID = 10,
        WARN_RPC_INVALID_PACKET_LENGTH = 11,
        WARN_RPC_SEND_FAIL = 12,
        ERR_SOCKET_CONNECT_FAIL = 20,
        ERR_SOCKET_CLOSED = 21,
        ERR_SOCKET = 22,
        ERR_DNS_SOLVE_FAIL = 23,
        ERR_CONN_UNKNOW = 24,
    }

    internal Channel? ch_;
    internal Type type_;
    internal int errCode_;
    internal string? errMsg_;
    internal readonly RpcCall call_ = new();

    public Channel? Ch => ch_;

    public Type MsgType => type_;

    public int ErrCode => errCode_;

    public string? ErrMsg => errMsg_;

    /// <summary>The incoming call of an <see cref="Type.RRC"/> message.</summary>
    public RpcCall Call => call_;

    /// <summary>The text, or the type's name when there is none.</summary>
    public string What() => errMsg_ ?? type_.ToString();

    internal void Set(Channel ch, Type type, int code, string? text)
    {
        ch_ = ch;
        type_ = type;
        errCode_ = code;
        errMsg_ = text;
    }

    internal void Clear()
    {
        ch_ = null;
        errMsg_ = null;
        call_.Clear();
    }
}

public static class ChannelMessageTypeExtensions
{
    public static bool IsCritical(this ChannelMessage.Type type) => (int)type >= 20;

    public static bool IsWarning(this ChannelMessage.Type type) => (int)type is >= 10 and <= 19;
}
