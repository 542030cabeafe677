namespace RPC;

/// <summary>How one HTTP request ended: success, a connection error (no answer, refused, timed out, bad address),
/// a protocol error (an HTTP error status), with the body text and, for errors, the error text.</summary>
internal readonly record struct HttpOutcome(HttpOutcome.Kind Result, string Body, string Error)
{
    public enum Kind
    {
        Success,
        ConnectionError,
        ProtocolError,
    }

    public bool IsError => Result != Kind.Success;
}
