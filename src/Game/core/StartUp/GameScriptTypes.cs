using RPC;

/// <summary>
/// Every compiled type the scripts see, with the raw function <c>LuaExt.SendRpc</c>: registered here in one place,
/// before the script host builds its environment.
/// </summary>
public static class GameScriptTypes
{
    public static void Register()
    {
        NetworkScriptTypes.Register();
        LuaMgr.RegisterScriptType(typeof(STCore));
        LuaMgr.RegisterScriptType(typeof(AnalyticsMgr));
        LuaMgr.RegisterScriptType(typeof(LuaHelper));
        LuaMgr.RegisterScriptType(typeof(LanguageType));
        LuaMgr.RegisterScriptType(typeof(LanguageModule));
        LuaMgr.RegisterScriptType(typeof(EUILayer));
    }
}
