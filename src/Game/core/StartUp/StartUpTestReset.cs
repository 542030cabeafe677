using Platform.Assets;
using RPC;

/// <summary>
/// Test hook: forgets the process-wide values the start-up road sets (switches, hooks and loaded tables), so a test
/// host can start up again. What a game owns goes with its host.
/// </summary>
internal static class StartUpTestReset
{
    static readonly KeraLua.LuaFunction DefaultSendRpc = LuaExt.SendRpc;

    internal static void ResetForTests()
    {
        Launcher.ResetForTests();
        AssetPackageSystem.Destroy();
        AssetsMgr.ResetForTests();
        CfgReader.ResetForTests();
        ShieldedWordMgr.ResetForTests();
        RpcChannelMgr.ResetForTests();
        LuaMgr.ResetForTests();
        AnalyticsMgr.ResetForTests();
        MobileNotificationsMgr.ResetForTests();
        STCore.ResetMetricsForTests();
        ServiceSdks.ResetForTests();
        ServiceFacts.ResetForTests();
        GameSettings.UseForTests(null);
        App.PackageVersion = string.Empty;
        CfgReaderHelper.PerformanceRate = static () => 1;
        LuaExt.SendRpc = DefaultSendRpc;
    }
}
