/*
 * Runs the RPC manager end to end between Lua handlers and a loopback server. Client loads the
 * handler script into a fixture, a test connects and calls through Send, and then compares the
 * server's view, read from its connection, with the scripts' view, read from the Lua tables calls,
 * disconnects and sendFails. Messages from the network reach the handlers when a frame runs, so
 * tests pump frames before they look at a table. Traffic is in clear until the server's seed reply
 * passes through the call handler, which sets the seed.
 */
using Engine;
using RPC;

namespace Game.Tests.Network;

/// <summary>
/// Tests in one collection do not run in parallel, which matters because the heartbeat test sets
/// the static time scale.
/// </summary>
[Collection("Engine")]
public class ChannelTests
{
    // The scripts' side: handlers that record what reaches them, and the seed handshake.
    private const string ClientApp = """
        calls, disconnects, sendFails = {}, {}, {}
        RpcChannelMgr.RegCallRpcHandler(function(ch, fid, eid, coid, ba)
          calls[#calls + 1] = { ch = ch, fid = fid, eid = eid, coid = coid, ba = ba }
          if fid == 3 then RpcChannelMgr.Instance:SetNetSeed(0, ba:ReadUInt(), ba:ReadUInt(), 'session') end
        end)
        RpcChannelMgr.RegDisconnectHandler(function(ch, ty, code) disconnects[#disconnects + 1] = ch .. ',' .. ty .. ',' .. code end)
        RpcChannelMgr.RegSendFailHandler(function(ch, sn) sendFails[#sendFails + 1] = ch .. ',' .. sn end)
        function send(sn, fid, eid, coid, ...)
          return LuaExt.SendRpc(RpcChannelMgr.Instance, 0, sn, fid, eid, coid, ...)
        end
        """;

    /// <summary>
    /// The script has to run before anything connects or sends: it registers the handlers and
    /// defines the names that the helpers below use.
    /// </summary>
    private static NetworkFixture Client()
    {
        var net = new NetworkFixture();
        net.Run(ClientApp);
        return net;
    }

    /// <summary>
    /// The handlers only append, so the table's length is the number of events so far. Lua integers
    /// arrive as long, hence the cast.
    /// </summary>
    private static long Count(NetworkFixture net, string table) => (long)net.Value("#" + table)!;

    private static ByteArray Arguments(NetworkFixture net, int call) => (ByteArray)net.Value("calls[" + call + "].ba")!;

    /// <summary>
    /// Pastes the text into Lua source as serial number, function id, entity id, call id,
    /// arguments: "1, 7, 100, 0" calls function 7 on entity 100 under serial number 1.
    /// </summary>
    private static object? Send(NetworkFixture net, string arguments) => net.Value("send(" + arguments + ")");

    [Fact]
    public void ConnectingReportsTheAddressAndIsConnectedTurnsTrue()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        Assert.False(net.Mgr.IsConnected(0));
        net.ConnectTo(server.Port);
        server.First();
        net.Frame();
        Assert.Contains("connecting to 127.0.0.1:" + server.Port + ", timeout: 2000ms", net.Logs.Messages(LogType.Log));
        Assert.Contains("Resolve success, type: InterNetwork, IP:127.0.0.1:" + server.Port, net.Logs.Messages(LogType.Log));
        Assert.Empty(net.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void AnIdleConnectedFrameAllocatesNothing()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        // Five frames let the work that follows a new connection finish, so that its allocations
        // fall outside the measured span.
        for (int i = 0; i < 5; i++) net.Frame();
        // The counter covers the current thread alone, so what background threads allocate is left
        // out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) net.Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ABlockingConnectIsUpWhenConnectReturns()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        // A timeout of 0 makes Connect block: the check below runs with no frame in between.
        net.Mgr.Connect(0, 0, "127.0.0.1", server.Port, 0);
        Assert.True(net.Mgr.IsConnected(0));
    }

    /// <summary>
    /// Each row holds a schema type, a Lua expression and the expected wire bytes in hex. Numbers
    /// are little-endian: -300 is 0xFED4 and gives D4FE. A string starts with a two-byte count of
    /// its UTF-8 bytes, not characters: 'héllo' has 5 characters but 6 bytes, hence 0600. The ar
    /// value is written without any length.
    /// </summary>
    public static TheoryData<string, string, string> EchoedValues => new()
    {
        { "bool", "true", "01" },
        { "int8", "-5", "FB" },
        { "uint8", "200", "C8" },
        { "int16", "-300", "D4FE" },
        { "uint16", "65535", "FFFF" },
        { "int", "-2", "FEFFFFFF" },
        { "uint", "4000000000", "00286BEE" },
        { "int48", "-3", "FDFFFFFFFFFF" },
        { "int64", "math.mininteger", "0000000000000080" },
        { "uint64", "2^63", "0000000000000080" },
        { "double", "0.25", "000000000000D03F" },
        { "float", "-1", "000080BF" },
        { "float2", "{ 2, 0.5 }", "000000400000003F" },
        { "string", "'héllo'", "060068C3A96C6C6F" },
        { "lstring", "'lo'", "026C6F" },
        { "bytes", "'\\1\\2'", "020102" },
        { "lz4", "'aaaa'", "04000000050000004061616161" },
        { "ar", "(function() local b = ByteArray() b:WriteShort(513) return b end)()", "0102" },
        { "array", "{ _type = 'int', 7 }", "0300010007000000" },
        { "Pos", "{ -1, 2, '' }", "FFFFFFFF000000400000" },
        { "table", "{ true }", "0291C3" },
    };

    [Theory]
    [MemberData(nameof(EchoedValues))]
    public void EachWireTypeReachesTheServerAndComesBackAsTheArgumentBuffer(string type, string expression, string expectedHex)
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        // Adds method 200 with a single parameter of the type under test, so the argument bytes
        // are that one value's encoding.
        net.ParseSchema(NetworkFixture.Schema + "\ndefs[#defs + 1] = { id = 200, class = 'Echo', server = 'game', name = '" + type + "', { t = '" + type + "', n = 'v' } }");
        net.ConnectTo(server.Port);
        var connection = server.First();

        Assert.Equal(true, Send(net, "11, 200, 42, 9, " + expression));
        var received = connection.NextCall();
        Assert.Equal((200u, 9u, 0u, 42ul), (received.Fid, received.Coid, received.Zero, received.Eid));
        Assert.Equal(expectedHex, Convert.ToHexString(received.Args));

        net.FrameUntil(() => Count(net, "calls") == 1, "the echo");
        Assert.Equal(200L, net.Value("calls[1].fid"));
        Assert.Equal(42L, net.Value("calls[1].eid"));
        Assert.Equal(9L, net.Value("calls[1].coid"));
        var ba = Arguments(net, 1);
        Assert.Equal(0, ba.Position);
        Assert.Equal(received.Args, ba.GetData());
    }

    [Fact]
    public void TheScriptsReadTheArgumentBufferFieldByField()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        Assert.Equal(true, Send(net, "1, 5, 100, 0, -7, 'text'"));
        net.FrameUntil(() => Count(net, "calls") == 1, "the echo");
        // The int takes 4 bytes and the string 2 for its length plus 4 for 'text', so reading both
        // ends at 10 of 10.
        net.Run("local ba = calls[1].ba got = ba:ReadInt() .. '|' .. ba:ReadString() .. '|' .. ba.Position .. '/' .. ba.Length");
        Assert.Equal("-7|text|10/10", net.Value("got"));
    }

    [Fact]
    public void ResponsesCarryTheCallIdAndStaticMethodsNoEntityId()
    {
        using var server = new LoopbackRpcServer((connection, call) =>
        {
            // A null call id or entity id leaves that field out of the packet, and the scripts see
            // 0 for it, as the two packets here show in turn.
            connection.Send(ServerPackets.ToClient(6, 55, null, ServerPackets.Le32(3)));
            connection.Send(ServerPackets.ToClient(5, null, 12, [.. ServerPackets.Le32(1), .. ServerPackets.Lua16String("")]));
        });
        using var net = Client();
        net.ConnectTo(server.Port);
        Send(net, "1, 7, 100, 0");
        net.FrameUntil(() => Count(net, "calls") == 2, "two calls");
        Assert.Equal((6L, 0L, 55L), ((long)net.Value("calls[1].fid")!, (long)net.Value("calls[1].eid")!, (long)net.Value("calls[1].coid")!));
        Assert.Equal(3, Arguments(net, 1).ReadInt());
        Assert.Equal((5L, 12L, 0L), ((long)net.Value("calls[2].fid")!, (long)net.Value("calls[2].eid")!, (long)net.Value("calls[2].coid")!));
    }

    [Fact]
    public void BadHeadersAndUnknownFunctionsAreWarnedAndTheConnectionStaysUp()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        var connection = server.First();
        // Three bad headers come first: length 0, length 655351, which is one above the limit, and
        // length 20 with check byte 21 where 20 is right. Then follow a well-formed packet for the
        // unknown method 77 and one for method 7.
        connection.SendRaw([.. ServerPackets.Le32(0), .. ServerPackets.Header(655351), 20, 0, 0, 21, .. ServerPackets.ToClient(77, null, 1, [1]), .. ServerPackets.ToClient(7, null, 2, [])]);
        // The good packet was sent last, so once it arrives everything before it has been handled
        // and the error log is complete.
        net.FrameUntil(() => Count(net, "calls") == 1, "the good packet");
        Assert.Equal(7L, net.Value("calls[1].fid"));
        var errors = net.Logs.Messages(LogType.Error);
        Assert.Equal(3, errors.Count(m => m == "rpc channel 0 exception occured: WARN_RPC_INVALID_PACKET_LENGTH"));
        Assert.Contains("rpc channel 0 exception occured: Can't find method 77", errors);
        Assert.True(net.Mgr.IsConnected(0));
        Assert.Equal(0L, Count(net, "disconnects"));
    }

    [Fact]
    public void SplitAndCoalescedSegmentsGiveWholeCallsInOrder()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        var connection = server.First();
        // Cutting every 7 bytes spreads one packet over many segments; the next line does the
        // reverse and puts three packets in one send.
        connection.SendRaw(ServerPackets.ToClient(5, 1, 10, new byte[50]), chunk: 7);
        connection.SendRaw([.. ServerPackets.ToClient(5, 2, 20, [1]), .. ServerPackets.ToClient(5, 3, 30, [2]), .. ServerPackets.ToClient(7, null, 40, [])]);
        net.FrameUntil(() => Count(net, "calls") == 4, "four calls");
        Assert.Equal(new long[] { 10, 20, 30, 40 }, Enumerable.Range(1, 4).Select(i => (long)net.Value("calls[" + i + "].eid")!));
        Assert.Equal(50, Arguments(net, 1).Length);
        Assert.Equal(new byte[] { 2 }, Arguments(net, 3).GetData());
    }

    [Fact]
    public void TheServerClosingIsReportedOnceAndAFollowingSocketErrorIsNot()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        server.First().Close();
        net.FrameUntil(() => Count(net, "disconnects") == 1, "the close");
        // The entries read channel, message type, code: 21 is the type of a close by the server,
        // 22 below that of a socket error.
        Assert.Equal("0,21,0", net.Value("disconnects[1]"));
        Assert.False(net.Mgr.IsConnected(0));
        Assert.Contains("rpc channel 0 terminated 2: ERR_SOCKET_CLOSED", net.Logs.Messages(LogType.Log));

        var channel = net.Mgr.GetChannel(0)!;
        // Called directly to imitate a late socket error. It is held back because a critical
        // report has already gone out.
        channel.OnConnectErr(ChannelMessage.Type.ERR_SOCKET, 10054, "reset");
        for (int i = 0; i < 5; i++) net.Frame();
        Assert.Equal(1L, Count(net, "disconnects"));

        // A warning in between arms the next critical report again.
        channel.OnConnectErr(ChannelMessage.Type.WARN_RPC_INVALID_FID, 0, "x");
        channel.OnConnectErr(ChannelMessage.Type.ERR_SOCKET, 10054, "reset");
        net.Frame();
        Assert.Equal("0,22,10054", net.Value("disconnects[2]"));
    }

    [Fact]
    public void AfterTheSeedHandshakeTrafficIsEncipheredBothWays()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        var connection = server.First();

        // Function 2 is the login. The server answers with function 3, whose handler in the script
        // sets the seed, so the login itself travels in clear.
        Assert.Equal(true, Send(net, "1, 2, 0, 4, 'account'"));
        var login = connection.NextCall();
        Assert.False(login.Enciphered);
        Assert.Equal(ServerPackets.Lua16String("account"), login.Args);
        // The next send must wait for this: the seed is set inside the handler, and a call sent
        // earlier would leave in clear.
        net.FrameUntil(() => Count(net, "calls") == 1, "the seed");
        Assert.Equal(4L, net.Value("calls[1].coid"));
        Assert.True(net.Mgr.GetChannel(0)!.Codec!.Enciphering);

        Assert.Equal(true, Send(net, "2, 5, 100, 6, 99, 'secret'"));
        var echo = connection.NextCall();
        Assert.True(echo.Enciphered);
        Assert.Equal((5u, 6u, 100ul), (echo.Fid, echo.Coid, echo.Eid));
        Assert.Equal([.. ServerPackets.Le32(99), .. ServerPackets.Lua16String("secret")], echo.Args);

        net.FrameUntil(() => Count(net, "calls") == 2, "the enciphered echo");
        var ba = Arguments(net, 2);
        Assert.Equal((99, "secret"), (ba.ReadInt(), ba.ReadString()));

        // An unknown function id in enciphered traffic: the next packet still deciphers.
        connection.Send(ServerPackets.ToClient(88, 1, 1, new byte[33]));
        connection.Send(ServerPackets.ToClient(5, 7, 101, [.. ServerPackets.Le32(5), .. ServerPackets.Lua16String("after")]));
        net.FrameUntil(() => Count(net, "calls") == 3, "the packet after the unknown one");
        Assert.Equal(101L, net.Value("calls[3].eid"));
        Assert.Contains("rpc channel 0 exception occured: Can't find method 88", net.Logs.Messages(LogType.Error));
        Assert.DoesNotContain(net.Logs.Entries, e => e.Message.Contains("secret") || e.Message.Contains("session") || e.Message.Contains(0xDEADBEEF.ToString()));
    }

    /// <summary>
    /// Brings a fresh client past the seed. It takes the login off the connection, so the next
    /// NextCall returns the test's own traffic. The wait is for a count of exactly 1, so calls must
    /// still be empty beforehand.
    /// </summary>
    private static void Handshake(NetworkFixture net, ServerConnection connection)
    {
        Send(net, "1, 2, 0, 4, 'account'");
        connection.NextCall();
        net.FrameUntil(() => Count(net, "calls") == 1, "the seed");
    }

    // The heartbeat counts frame time: the game's time scale speeds it up or slows it down.
    [Theory]
    [InlineData(1f, 14)]
    [InlineData(2f, 7)]
    [InlineData(0.5f, 29)]
    public void HeartbeatsCarryTheServerTimePlusTheTimeCountedEvery15000Ms(float timeScale, int framesBefore)
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        var connection = server.First();
        Handshake(net, connection);
        net.Run("RpcChannelMgr.Instance:AdjustTime(1000)");
        Engine.Time.TimeScale = timeScale;

        // A heartbeat falls due in the first frame that reaches 15000 ms of scaled time: the 15th
        // at scale 1, the 8th at scale 2 (16000 ms), the 30th at scale 0.5. The time it carries
        // still grows by 15000 from the 1000 set above, and the excess at scale 2 does not bring
        // the next one forward.
        foreach (uint expected in new uint[] { 16000, 31000, 46000 })
        {
            for (int second = 0; second < framesBefore; second++) net.Frame(1f);
            // Waits 50 ms for a call that must not come, since one sent too early would still need
            // time to cross the loopback.
            Assert.False(connection.Calls.TryTake(out _, 50), "a heartbeat before 15000 ms");
            net.Frame(1f);
            var heartbeat = connection.NextCall();
            Assert.Equal((1u, 0u, 0ul, true), (heartbeat.Fid, heartbeat.Coid, heartbeat.Eid, heartbeat.Enciphered));
            Assert.Equal(ServerPackets.Le32(expected), heartbeat.Args);
        }
    }

    [Fact]
    public void NoHeartbeatGoesOutBeforeTheSeed()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        var connection = server.First();
        for (int second = 0; second < 31; second++) net.Frame(1f);
        Assert.False(connection.Calls.TryTake(out _, 100));
        // Time before the seed is not even counted, so the first interval starts in full once the
        // seed is set.
        Assert.Equal(0, net.Mgr.GetChannel(0)!.TotalDeltaTime);
    }

    /// <summary>
    /// A nonzero reason reaches the disconnect handler as channel 0, type 1, code 5; reason 0
    /// reports nothing, so the table entry is nil and the expected value null.
    /// </summary>
    [Theory]
    [InlineData(5, "0,1,5")]
    [InlineData(0, null)]
    public void ADisconnectByTheScriptsDropsQueuedCallsAndReportsOnlyAReason(int reason, string? report)
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        net.Frame();
        var connection = server.First();
        connection.Send(ServerPackets.ToClient(7, null, 1, []));
        // Waits until the call is queued without running a frame, because a frame would hand it to
        // the scripts and leave nothing for Disconnect to drop.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (net.Mgr.Pool.PendingCount == 0 && watch.Elapsed < NetworkFixture.MaxWait) Thread.Sleep(1);

        net.Mgr.Disconnect(0, reason);
        Assert.False(net.Mgr.IsConnected(0));
        for (int i = 0; i < 3; i++) net.Frame();
        Assert.Equal(0L, Count(net, "calls"));
        Assert.Equal(report, net.Value("disconnects[1]"));
        Assert.True(connection.ClientClosed.Wait(NetworkFixture.MaxWait));
        if (reason != 0) Assert.Contains("rpc channel 0 terminated 1: 5", net.Logs.Messages(LogType.Log));
    }

    [Fact]
    public void ReconnectAfterADisconnectStartsAFreshConnection()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        Handshake(net, server.First());
        net.Mgr.Disconnect(0, 0);
        net.Mgr.Reconnect(0, 2000);
        net.FrameUntil(() => net.Mgr.IsConnected(0), "the reconnection");
        var second = server.First();
        Assert.Equal(true, Send(net, "3, 7, 8, 0"));
        var ping = second.NextCall();
        // The seed belonged to the old connection. A new one starts in clear and needs its own
        // handshake.
        Assert.False(ping.Enciphered);
        Assert.Equal(8ul, ping.Eid);
    }

    [Fact]
    public void SendingWhileDisconnectedAnswersFalseAndReportsTheSerialNumber()
    {
        using var net = Client();
        // No channel exists before the first Connect, so the call is refused with a log entry and
        // nothing is queued for the send-failure handler.
        Assert.Equal(false, Send(net, "4, 7, 1, 0"));
        Assert.Contains("rpc channel not found, id: 0", net.Logs.Messages(LogType.Error));
        net.Frame();
        Assert.Equal(0L, Count(net, "sendFails"));

        // The connect fails but leaves a channel behind, which is why the send below, unlike the
        // first one, reports its serial number.
        net.Mgr.Connect(0, 0, "127.0.0.1", ClosedPort(), 0);
        Assert.False(net.Mgr.IsConnected(0));
        net.Frame();
        Assert.Equal("0,20,0", net.Value("disconnects[1]"));

        Assert.Equal(false, Send(net, "12, 7, 1, 0"));
        Assert.Equal(0L, Count(net, "sendFails"));
        // The failure is queued and handed over in the next frame, not from inside the failing
        // send.
        net.Frame();
        Assert.Equal("0,12", net.Value("sendFails[1]"));
        Assert.Contains("rpc channel 0 send failed: WARN_RPC_SEND_FAIL", net.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void ARefusedArgumentAnswersFalseAndReachesTheSendFailureHandler()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        net.ConnectTo(server.Port);
        Assert.Equal(false, Send(net, "13, 5, 1, 0, 'not a number', 'x'"));
        net.Frame();
        Assert.Equal("0,13", net.Value("sendFails[1]"));
        var error = Assert.Single(net.Logs.Messages(LogType.Error), m => m.StartsWith("rpc channel 0 send failed:"));
        Assert.StartsWith("rpc channel 0 send failed: call method Player.echo failed in param a(expected type int) due to: TypeBase CheckLuaType error\n", error);
        Assert.DoesNotContain("not a number", error);
        Assert.True(net.Mgr.IsConnected(0));
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port, known only after Start has bound the socket.
        // After Stop this listener no longer accepts, so a connect fails.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void TheManagerRefusesOtherChannelsAndRepeatedConnects()
    {
        using var server = new LoopbackRpcServer();
        using var net = Client();
        Assert.Equal("not supported rpc channel id:1", Assert.Throws<ArgumentException>(() => net.Mgr.Connect(0, 1, "127.0.0.1", server.Port, 5000)).Message);
        Assert.Equal("rpc channel not found, id:0", Assert.Throws<ArgumentException>(() => net.Mgr.Reconnect(0, 5000)).Message);
        Assert.False(net.Mgr.IsConnected(0));
        Assert.Throws<IndexOutOfRangeException>(() => net.Mgr.IsConnected(1));

        net.ConnectTo(server.Port);
        net.Logs.Clear();
        net.Mgr.Connect(0, 0, "127.0.0.1", server.Port, 1000);
        Assert.Equal(new[] { "already connected!" }, net.Logs.Messages(LogType.Error));
        Assert.Equal("connecting to 127.0.0.1:" + server.Port + ", timeout: 1000ms", net.Logs.Messages(LogType.Log).Last());
        Assert.True(net.Mgr.IsConnected(0));
    }

    [Fact]
    public void AConnectionThatCannotBeMadeIsReportedToTheScripts()
    {
        using var net = Client();
        // With a timeout above 0 a failed attempt does not throw; it reaches the scripts through a
        // frame as type 20. The empty address below throws at once.
        net.Mgr.Connect(0, 0, "127.0.0.1", ClosedPort(), 300);
        net.FrameUntil(() => Count(net, "disconnects") == 1, "the failure");
        Assert.Equal("0,20,0", net.Value("disconnects[1]"));
        Assert.Throws<ArgumentException>(() => net.Mgr.Connect(0, 0, "", 1, 100));
    }
}
