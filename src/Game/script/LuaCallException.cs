/// <summary>A script error raised inside a call from compiled code into Lua; the message carries the Lua traceback.
/// When the error began as a .NET exception inside a script-called member, that exception is the inner one.</summary>
public sealed class LuaCallException : Exception
{
    public LuaCallException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
