using Engine;


namespace Game.Tests.Battle;

/// <summary>
/// A headless host with the scene-controller manager and a battle controller installed without a scene load, so the
/// current battle record is <see cref="Data"/>. AssistEffect rows come from the given table text.
/// </summary>
internal sealed class BattleRecordHost : IDisposable
{
    readonly Core.CoreHost mHost = new();

    public BattleRecordHost(string? assistEffects = null)
    {
        CfgReader.ResetForTests();
        if (assistEffects is not null)
        {
            CfgReader.TextLoader = location => location == "Configs/AssistEffect" ? assistEffects : "";
            CfgReader.LoadConfigsSync();
        }
        Assert.True(SceneCtlMgr.Create());
        SceneCtlMgr.Instance!.ChangeScene(new BattleSceneCtl(Data, null, false), true, null, null);
    }

    public BattleData Data { get; } = new();

    public LogCapture Logs { get; } = new();

    public void Dispose()
    {
        Logs.Dispose();
        mHost.Dispose();
        CfgReader.ResetForTests();
    }
}
