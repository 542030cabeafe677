using RPC;

/// <summary>
/// Every compiled type the scripts see, with the raw function <c>LuaExt.SendRpc</c>: each subsystem's list,
/// registered here in one place before the script host builds its environment.
/// </summary>
public static class GameScriptTypes
{
    public static void Register()
    {
        NetworkScriptTypes.Register();
        ScriptApiTypes.Register();
        LuaMgr.RegisterScriptType(typeof(AnalyticsMgr));
        LuaMgr.RegisterScriptType(typeof(LuaHelper));
    }
}
