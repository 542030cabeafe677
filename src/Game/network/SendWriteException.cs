namespace RPC;

/// <summary>One call argument could not be written; the codec's own error is the inner error.</summary>
public sealed class SendWriteException : Exception
{
    public SendWriteException(string message, Exception inner) : base(message, inner)
    {
    }
}
