/*
 * Checks how RpcChannelMgr passes incoming calls, send failures and disconnects to handlers
 * registered from Lua, and how errors on that path are contained. Most tests register a small Lua
 * function that stores what it received in a global, trigger the event from C#, then read the
 * global back or inspect the captured log. Direct calls such as RecvRpc run the handler at once,
 * while reports raised by a channel wait in a queue until a frame is run.
 */
using Engine;
using RPC;

namespace Game.Tests.Network;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. That matters here because RpcChannelMgr
/// takes calls and its clock through static members.
/// </summary>
[Collection("Engine")]
public class DispatchTests
{
    /// <summary>
    /// The entity id is 2^40 = 1099511627776, too large for 32 bits, so a truncated id would show.
    /// The four argument bytes read as the little-endian integer 1.
    /// </summary>
    private static RpcCall Call() => new() { fid = 5, eid = 1UL << 40, coid = 3, cname = "Player", name = "echo", ba = new ByteArray([1, 0, 0, 0]) };

    [Fact]
    public void TheCallHandlerGetsChannelIdsNumbersAndTheBuffer()
    {
        using var net = new NetworkFixture();
        net.Run("RpcChannelMgr.RegCallRpcHandler(function(ch, fid, eid, coid, ba) got = table.concat({ ch, fid, eid, coid, ba:ReadInt(), math.type(eid) }, ',') end)");
        RpcChannelMgr.RecvRpc(0, Call());
        Assert.Equal("0,5,1099511627776,3,1,integer", net.Value("got"));
        // The dispatch must leave the Lua stack as it found it, or each received call would make
        // it grow.
        Assert.Equal(0, net.State.GetTop());
    }

    [Fact]
    public void AFailingOrMissingHandlerIsLoggedWithTheMethod()
    {
        using var net = new NetworkFixture();
        // No handler has been registered in this fixture yet, and the call is reported with the
        // same prefix as one whose handler raises.
        RpcChannelMgr.RecvRpc(0, Call());
        Assert.Single(net.Logs.Messages(LogType.Error), m => m.StartsWith("RPC method executed error,class=Player,method=echo,"));

        net.Run("RpcChannelMgr.RegCallRpcHandler(function() error('handler broke') end)");
        // Drops the first report so that Assert.Single counts only what the second call logs.
        net.Logs.Clear();
        RpcChannelMgr.RecvRpc(0, Call());
        var error = Assert.Single(net.Logs.Messages(LogType.Error));
        Assert.StartsWith("RPC method executed error,class=Player,method=echo,", error);
        Assert.Contains("handler broke", error);
        Assert.Equal(0, net.State.GetTop());
    }

    /// <summary>
    /// A clock that moves only through Advance, so a handler's running time is exact and the test
    /// does not have to wait for real seconds.
    /// </summary>
    public sealed class FakeClock
    {
        public double Now { get; private set; } = 100;

        public void Advance(double seconds) => Now += seconds;
    }

    [Fact]
    public void AHandlerTakingMoreThanTenRealSecondsIsLoggedAsSlow()
    {
        using var net = new NetworkFixture();
        net.Run("RpcChannelMgr.RegCallRpcHandler(function() end)");
        var clock = new FakeClock();
        RpcChannelMgr.RealtimeSeconds = () => clock.Now;
        RpcChannelMgr.RecvRpc(0, Call());
        Assert.Empty(net.Logs.Messages(LogType.Error));

        net.Env.Lua["clock"] = clock;
        // The handler itself moves the clock from 100 to 111 while it runs. The 11 seconds exceed
        // the limit of 10, whereas the earlier call took 0 and logged nothing.
        net.Run("RpcChannelMgr.RegCallRpcHandler(function() clock:Advance(11) end)");
        RpcChannelMgr.RecvRpc(0, Call());
        Assert.Equal(new[] { "RPC method executed too slow, class=Player, method=echo" }, net.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void HandlersAreReplacedByTheLatestRegistration()
    {
        using var net = new NetworkFixture();
        net.Run("""
            RpcChannelMgr.RegSendFailHandler(function(ch, sn) first = sn end)
            RpcChannelMgr.RegSendFailHandler(function(ch, sn) second = sn end)
            RpcChannelMgr.RegDisconnectHandler(function(ch, ty, code) dis = ch .. ',' .. ty .. ',' .. code end)
            """);
        RpcChannelMgr.OnSendFail(0, 8);
        RpcChannelMgr.OnDisconnect(0, 21, 0);
        // The replaced handler must not run at all, so its global was never assigned and reads as
        // null.
        Assert.Null(net.Value("first"));
        Assert.Equal(8L, net.Value("second"));
        Assert.Equal("0,21,0", net.Value("dis"));
    }

    [Fact]
    public void AnErrorInADisconnectHandlerEndsTheFrameAndLeavesTheRestForTheNext()
    {
        using var net = new NetworkFixture();
        net.Run("""
            n = 0
            RpcChannelMgr.RegDisconnectHandler(function(ch, ty, code) n = n + 1 if n == 1 then error('first fails') end end)
            RpcChannelMgr.RegSendFailHandler(function(ch, sn) failed = sn end)
            """);
        net.Mgr.Connect(0, 0, "127.0.0.1", 1, 0);
        var channel = net.Mgr.GetChannel(0)!;
        channel.OnConnectErr(ChannelMessage.Type.WARN_RPC_SEND_FAIL, 4, null);
        // Three reports are now waiting: the refused connect, the send failure with number 4, and
        // this socket error. The first handler call raises, which ends the frame with n at 1. The
        // next frame delivers the other two, giving failed = 4 and n = 2.
        channel.OnConnectErr(ChannelMessage.Type.ERR_SOCKET, 1, null);
        // The refused connect queued its critical report first.
        net.Frame();
        Assert.True(net.Logs.Contains(LogType.Exception, "first fails"));
        Assert.Equal(1L, net.Value("n"));
        Assert.Null(net.Value("failed"));
        net.Frame();
        Assert.Equal(4L, net.Value("failed"));
        Assert.Equal(2L, net.Value("n"));
    }

    [Fact]
    public void SendRpcNeverRaisesIntoTheScripts()
    {
        using var net = new NetworkFixture();
        // Missing arguments, a nil manager and an unknown channel must each return false to the
        // script. An error raised here would surface as an exception from net.Value and fail the
        // test.
        Assert.Equal(false, net.Value("LuaExt.SendRpc()"));
        Assert.Equal(false, net.Value("LuaExt.SendRpc(nil, 'x', {}, 5)"));
        Assert.Equal(false, net.Value("LuaExt.SendRpc(RpcChannelMgr.Instance, 3, 1, 7, 1, 0)"));
        Assert.Contains("rpc channel not found, id: 3", net.Logs.Messages(LogType.Error));
    }
}
