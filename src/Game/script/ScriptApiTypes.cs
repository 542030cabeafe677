using System.Numerics;

/// <summary>
/// The one place where the script-visible types are made script globals: the core and battle script APIs, the
/// battle records, the UI and audio helpers, the recycled scroll list, the enumerations the scripts pass back, the
/// engine's value types the UI scripts construct, and the callback implementations of the binding. Call before the script host is created.
/// </summary>
public static class ScriptApiTypes
{
    public static void Register()
    {
        ScriptCallbackBindings.Register();
        LuaMgr.RegisterScriptType(typeof(STCore));
        LuaMgr.RegisterScriptType(typeof(STBattle));
        LuaMgr.RegisterScriptType(typeof(BattleData));
        LuaMgr.RegisterScriptType(typeof(BattleRevertData));
        LuaMgr.RegisterScriptType(typeof(LuaAudioHelper));
        LuaMgr.RegisterScriptType(typeof(LuaUIHelper));
        LuaMgr.RegisterScriptType(typeof(LuaDynamicScrollView));
        LuaMgr.RegisterScriptType(typeof(DownUpListener));
        LuaMgr.RegisterScriptType(typeof(EnterExitListener));
        LuaMgr.RegisterScriptType(typeof(Engine.Tweening.Tweens));
        LuaMgr.RegisterScriptType(typeof(LanguageType));
        LuaMgr.RegisterScriptType(typeof(LanguageModule));
        LuaMgr.RegisterScriptType(typeof(EUILayer));
        LuaMgr.RegisterScriptType(typeof(Vector2));
        LuaMgr.RegisterScriptType(typeof(Vector3));
        LuaMgr.RegisterScriptType(typeof(Quaternion));
        LuaMgr.RegisterScriptType(typeof(Engine.Mathematics.Color));
    }
}
