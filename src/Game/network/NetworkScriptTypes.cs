namespace RPC;

/// <summary>What the network layer gives the scripts: the types <c>RpcChannelMgr</c>, <c>ByteArray</c> and
/// <c>LuaHttpClient</c>, and the raw function <c>LuaExt.SendRpc</c>. Call before the script host is created.</summary>
public static class NetworkScriptTypes
{
    public static void Register()
    {
        LuaExt.SendRpc = RpcChannelMgr.SendRpcFunction;
        LuaMgr.RegisterScriptType(typeof(RpcChannelMgr));
        LuaMgr.RegisterScriptType(typeof(ByteArray));
        LuaMgr.RegisterScriptType(typeof(LuaHttpClient));
    }
}
