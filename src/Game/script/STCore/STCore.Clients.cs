using Engine;
using RPC;

public static partial class STCore
{
    public const string HttpObjectName = "http";

    static LuaHttpClient? httpClient;

    public static RpcChannelMgr? GetRpcChannelMgr() => RpcChannelMgr.Instance;

    /// <summary>The scripts' HTTP client, on a persistent object "http" made on first use.</summary>
    public static LuaHttpClient GetHttpClient()
    {
        if (Engine.Object.Alive(httpClient)) return httpClient;
        var go = new SceneObject(HttpObjectName);
        go.KeepAcrossScenes();
        httpClient = go.AddComponent<LuaHttpClient>();
        return httpClient;
    }
}
