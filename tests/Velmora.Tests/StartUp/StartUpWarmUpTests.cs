using Engine;
using RPC;

namespace Velmora.Tests.StartUp;

/// <summary>The executable's warm-up, which runs on a worker thread while the window opens, before any host exists.</summary>
[Collection("Engine")]
public sealed class StartUpWarmUpTests
{
    /// <summary>The managers a game holds, as a thread without a host sees them (the detached game's).</summary>
    static object?[] DetachedManagers() =>
        [AssetsMgr.Instance, LuaMgr.Instance, RpcChannelMgr.Instance, SceneCtlMgr.Instance, UIManager.Instance, AudioManager.Instance];

    [Fact]
    public void The_warm_up_registers_the_start_ups_types_and_makes_nothing_of_a_game()
    {
        Assert.Null(EngineHost.Current);
        var before = DetachedManagers();

        var device = StartUpWarmUp.Join(StartUpWarmUp.Start());

        Assert.Equal(ThisMachine.ReadDeviceFacts(), device);
        Assert.True(ComponentRegistry.TryResolve(nameof(Launcher), out var launcher));
        Assert.Equal(typeof(Launcher), launcher);
        Assert.Contains(LuaScriptTypes.All, entry => entry.Type == typeof(STCore));
        Assert.Same(RpcChannelMgr.SendRpcFunction, LuaExt.SendRpc);
        Assert.Equal(before, DetachedManagers());
    }
}
