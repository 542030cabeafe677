using KeraLua;

/// <summary>
/// The raw native functions the scripts reach through the global table <c>LuaExt</c>. The network layer fills
/// <see cref="SendRpc"/> with its remote-call function before the script host is created.
/// </summary>
public static class LuaExt
{
    // Every delegate ever handed to Lua stays referenced for the life of the process.
    private static readonly List<LuaFunction> KeptAlive = [];
    private static LuaFunction _sendRpc = KeepAlive(NoChannel);

    /// <summary>The raw remote-call function stored as <c>LuaExt.SendRpc</c>.</summary>
    public static LuaFunction SendRpc
    {
        get => _sendRpc;
        set => _sendRpc = KeepAlive(value ?? throw new ArgumentNullException(nameof(value)));
    }

    private static LuaFunction KeepAlive(LuaFunction function)
    {
        lock (KeptAlive)
        {
            if (!KeptAlive.Contains(function)) KeptAlive.Add(function);
        }
        return function;
    }

    // Until the network layer is in place a remote call sends nothing and answers nothing.
    private static int NoChannel(IntPtr luaState) => 0;
}
