using Platform.Assets;
using RPC;

/// <summary>Test hook: forgets every process-wide value the start-up road sets, so a test host can start up again.</summary>
internal static class StartUpTestReset
{
    static readonly KeraLua.LuaFunction DefaultSendRpc = LuaExt.SendRpc;

    internal static void ResetForTests()
    {
        Launcher.ResetForTests();
        Log2FileListener.ResetForTests();
        AssetPackageSystem.Destroy();
        AssetsMgr.ResetForTests();
        HotUpdate.ResetForTests();
        CfgReader.ResetForTests();
        ShieldedWordMgr.ResetForTests();
        RpcChannelMgr.ResetForTests();
        LuaMgr.ResetForTests();
        Language.ResetForTests();
        AnalyticsMgr.ResetForTests();
        AdsMgr.ResetForTests();
        MobileNotificationsMgr.ResetForTests();
        STCore.ResetMetricsForTests();
        ServiceSdks.ResetForTests();
        ServiceFacts.ResetForTests();
        GameSettings.UseForTests(null);
        Game.ResetForTests();
        Singleton<App>.ResetForTests();
        Singleton<EventSystemMgr>.ResetForTests();
        // The sticks' press flags and release listeners are process-wide.
        UIBaseJoystick.ResetForTests();
        App.PackageVersion = string.Empty;
        CfgReaderHelper.PerformanceRate = static () => 1;
        LuaExt.SendRpc = DefaultSendRpc;
        ResetManagers();
    }

    /// <summary>
    /// Forgets the per-object managers: each reads the host it was made on, and once destroyed its singleton answers
    /// null for good, so the next host would run without keyboard input, shakes, zooms or hit stops.
    /// </summary>
    internal static void ResetManagers()
    {
        MonoSingleton<InputMgr>.ResetForTests();
        MonoSingleton<CameraShakeMgr>.ResetForTests();
        MonoSingleton<CameraZoomMgr>.ResetForTests();
        MonoSingleton<LockFrameMgr>.ResetForTests();
    }
}
