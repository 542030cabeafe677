/*
 * Tests Codec alone, with FakeRpcClient in place of a socket and the bytes built by ServerPackets
 * as the reference. Harness joins them: Send puts Lua values on the stack for the codec to read,
 * the fake records what the codec writes, and reports and incoming calls end up in lists. A write
 * stays in flight until the test completes it, unless the fake is set to complete at once, so a
 * test decides when queued packets leave. Expected enciphered packets have to be built in stream
 * order, since one cipher object runs on through them.
 */
using System.Net.Sockets;
using Platform.Crypto;
using RPC;

namespace Game.Tests.Network;

[Collection("Engine")]
public class CodecTests
{
    private sealed class Harness : IDisposable
    {
        public readonly NetworkFixture Net = new();
        public readonly FakeRpcClient Client = new();
        public readonly List<(ChannelMessage.Type Type, int Code, string? Text)> Reports = [];
        public readonly List<(uint Fid, uint Coid, ulong Eid, string Class, string Name, byte[] Args)> Calls = [];
        public readonly Codec Codec;

        /// <summary>Runs after each report is recorded.</summary>
        public Action<ChannelMessage.Type>? OnReport;

        public Harness(bool receiving = true)
        {
            Codec = new Codec(Client, (type, code, text) =>
            {
                Reports.Add((type, code, text));
                OnReport?.Invoke(type);
            }, OnCall);
            if (receiving) Codec.StartReceive();
        }

        /// <summary>
        /// Copies the arguments during the callback, cut to the buffer's length, so later use of
        /// the buffer cannot change what was recorded.
        /// </summary>
        private void OnCall(RpcCall call) =>
            Calls.Add((call.fid, call.coid, call.eid, call.cname, call.name, call.ba.GetData()[..call.ba.Length]));

        /// <summary>Sends the call "values" (function id, entity id, call id, arguments) from the Lua stack.</summary>
        public void Send(int sn, string values)
        {
            var L = Net.State;
            Assert.Equal(0, L.GetTop());
            // Puts on the stack what LuaExt.SendRpc is called with: the manager, channel 0, the
            // serial number and then the values.
            Assert.Equal(KeraLua.LuaStatus.OK, L.LoadString("return RpcChannelMgr.Instance, 0, " + sn + ", " + values));
            Assert.Equal(KeraLua.LuaStatus.OK, L.PCall(0, -1, 0));
            try
            {
                Codec.StartSend(sn, L);
            }
            finally
            {
                // Refused calls throw, and without this their leftovers would fail the empty-stack
                // check of the next Send.
                L.SetTop(0);
            }
        }

        public void Dispose()
        {
            Codec.Dispose();
            Net.Dispose();
        }
    }

    /// <summary>
    /// The low three bytes hold the length, little-endian, and the top byte a check that in these
    /// rows equals the length modulo 255: 256 gives 1, while 655350 is 2570 × 255 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(20, "14000014")]
    [InlineData(255, "FF000000")]
    [InlineData(256, "00010001")]
    [InlineData(655350, "F6FF0900")]
    public void TheHeaderCarriesTheLengthAndItsCheckByte(int length, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(ServerPackets.Le32(Codec.Header(length))));
        Assert.True(Codec.IsValidHeader(Codec.Header(length), out int back));
        Assert.Equal(length, back);
    }

    [Fact]
    public void ACallWithoutArgumentsIsTwentyBodyBytes()
    {
        using var h = new Harness();
        h.Send(3, "7, 100, 9");
        // The values come as function, entity, call, but the wire order is function, call, four
        // zero bytes, entity: 4 + 4 + 4 + 8 = 20 = 0x14. The length leaves out the header itself.
        Assert.Equal("14000014" + "07000000" + "09000000" + "00000000" + "6400000000000000", Convert.ToHexString(Assert.Single(h.Client.Written)));
    }

    [Fact]
    public void ArgumentsFollowTheFixedFieldsInDeclaredOrder()
    {
        using var h = new Harness();
        // In Lua both ^ and // with a float operand give a float, so the entity id arrives as a
        // float with a whole value. It is also beyond 32 bits, so the upper half of the field is
        // checked too.
        h.Send(3, "5, 2^40 // 1, 0, -2, 'hi'");
        Assert.Equal(ServerPackets.FromClient(5, 0, 1UL << 40, [0xFE, 0xFF, 0xFF, 0xFF, .. ServerPackets.Lua16String("hi")]), h.Client.Written[0]);
    }

    public static TheoryData<string, Type, string> SendRefusals => new()
    {
        { "5, 1", typeof(ArgumentException), "sendRpcCall need 2 parameters at least" },
        { "99, 1, 0", typeof(KeyNotFoundException), "rpc method not found, fid: 99" },
        { "5, 1, 0, 1", typeof(ArgumentException), "echo need 2 parameters, but pass in 1" },
        { "5, -1, 0, 1, 'x'", typeof(OverflowException), "" },
        { "5, 1, 0, 1.5, 'x'", typeof(SendWriteException), "call method Player.echo failed in param a(expected type int)" },
        { "5, 1, 0, 1, 7", typeof(SendWriteException), "call method Player.echo failed in param b(expected type string)" },
    };

    [Theory]
    [MemberData(nameof(SendRefusals))]
    public void ARefusedCallQueuesNothing(string values, Type error, string message)
    {
        using var h = new Harness();
        var thrown = Assert.ThrowsAny<Exception>(() => h.Send(1, values));
        Assert.IsType(error, thrown);
        Assert.Contains(message, thrown.Message);
        // In the last row parameter a is fine and b is refused, so this also rules out that a
        // half-built packet gets out.
        Assert.Empty(h.Client.Written);
    }

    [Fact]
    public void AnArgumentErrorIsTheInnerErrorOfTheSendWriteError()
    {
        using var h = new Harness();
        var error = Assert.Throws<SendWriteException>(() => h.Send(1, "5, 1, 0, 1, 7"));
        Assert.Equal("TypeBase CheckLuaType error", error.InnerException!.Message);
    }

    [Fact]
    public void FieldsAreEncipheredOnceSeededAndABodyOverTheLimitIsRefusedBeforeAnyField()
    {
        using var h = new Harness();
        h.Codec.SetNetSeed(11, 22, "token");
        Assert.Equal("token", h.Client.Token);

        // 20 bytes are fixed fields and 3 the string's length prefix, so this body is one byte
        // over the limit of 655350.
        var error = Assert.Throws<InvalidOperationException>(() => h.Send(1, "9, 1, 0, string.rep('x', 655350 - 20 - 3 + 1)"));
        Assert.Contains("655350", error.Message);
        Assert.Empty(h.Client.Written);

        h.Send(2, "7, 100, 9");
        h.Client.CompleteWrite();
        h.Send(3, "9, 1, 0, string.rep('y', 655350 - 20 - 3)");
        // One cipher serves both packets in sending order. The first matches only if the refused
        // call above used up none of the key stream.
        var stream = ServerPackets.Cipher(11, 22, FieldCipherDirection.ClientToServer);
        Assert.Equal(ServerPackets.Enciphered(ServerPackets.FromClient(7, 9, 100, []), stream), h.Client.Written[0]);
        var big = h.Client.Written[1];
        Assert.Equal(4 + 655350, big.Length);
        // The prefix is 655327 in groups of 7 bits, lowest first, with the top bit set on all but
        // the last: 0x5F, 0x7F, 0x27 become DF, FF, 27.
        Assert.Equal(ServerPackets.Enciphered(ServerPackets.FromClient(9, 0, 1, [0xDF, 0xFF, 0x27, .. Enumerable.Repeat((byte)'y', 655327)]), stream), big);
    }

    [Fact]
    public void AFirstSeedOfZeroLeavesEveryFieldInClear()
    {
        using var h = new Harness();
        h.Codec.SetNetSeed(0, 22, null);
        h.Send(1, "7, 100, 9");
        Assert.Equal(ServerPackets.FromClient(7, 9, 100, []), h.Client.Written[0]);
        Assert.False(h.Codec.Enciphering);
    }

    [Fact]
    public void SendsWhileAWriteIsInFlightLeaveInOrderOneAtATime()
    {
        using var h = new Harness();
        h.Send(1, "7, 1, 0");
        h.Send(2, "7, 2, 0");
        h.Send(3, "7, 3, 0");
        Assert.Single(h.Client.Written);
        h.Client.CompleteWrite();
        Assert.Equal(2, h.Client.Written.Count);
        h.Client.CompleteWrite();
        h.Client.CompleteWrite();
        Assert.False(h.Client.WriteInFlight);
        // The entity id starts at byte 16, after the 4-byte header and three 4-byte fields, and
        // serves here to tell the packets apart.
        Assert.Equal(new ulong[] { 1, 2, 3 }, h.Client.Written.Select(p => BitConverter.ToUInt64(p, 16)));
        h.Send(4, "7, 4, 0");
        Assert.Equal(4, h.Client.Written.Count);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void AFailedWriteReportsItsSerialNumberOnlyAboveZeroAndTheQueueGoesOn(int sn, bool reported)
    {
        using var h = new Harness();
        h.Send(sn, "7, 1, 0");
        h.Send(6, "7, 2, 0");
        h.Client.CompleteWrite(new SocketException((int)SocketError.ConnectionReset));

        // The send failure comes before the socket error, and a serial number of 0 gets only the
        // latter.
        var expected = new List<(ChannelMessage.Type, int)>();
        if (reported) expected.Add((ChannelMessage.Type.WARN_RPC_SEND_FAIL, sn));
        expected.Add((ChannelMessage.Type.ERR_SOCKET, (int)SocketError.ConnectionReset));
        Assert.Equal(expected, h.Reports.Select(r => (r.Type, r.Code)));
        Assert.Equal(2, h.Client.Written.Count);
        Assert.Contains(h.Net.Logs.Messages(Engine.LogType.Warning), m => m.StartsWith("RpcCodec OnException:"));
    }

    /// <summary>
    /// Covers a client whose write finishes inside the call that starts it. A serial number of -1
    /// is treated like 0: no send failure is reported.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(4, true)]
    [InlineData(-1, true)]
    public void WritesThatCompleteAtOnceLeaveOneByOneAndTheNextSendGoesStraightOut(int sn, bool failing)
    {
        using var h = new Harness();
        h.Client.CompletesAtOnce = true;
        if (failing) h.Client.AtOnceError = new SocketException((int)SocketError.ConnectionReset);

        h.Send(sn, "7, 1, 0");
        h.Send(sn, "7, 2, 0");
        h.Client.CompletesAtOnce = false;
        h.Send(sn, "7, 3, 0");

        Assert.Equal(new ulong[] { 1, 2, 3 }, h.Client.Written.Select(p => BitConverter.ToUInt64(p, 16)));
        Assert.True(h.Client.WriteInFlight);
        // A depth of 1 means no write was started from inside another, so instant completions do
        // not pile up on the call stack.
        Assert.Equal(1, h.Client.DeepestWrite);
        var failure = new List<(ChannelMessage.Type, int)>();
        if (failing && sn > 0) failure.Add((ChannelMessage.Type.WARN_RPC_SEND_FAIL, sn));
        if (failing) failure.Add((ChannelMessage.Type.ERR_SOCKET, (int)SocketError.ConnectionReset));
        // Two failures, not three, because the last write is still in flight.
        Assert.Equal([.. failure, .. failure], h.Reports.Select(r => (r.Type, r.Code)));
    }

    [Fact]
    public void ASendMadeWhileAWriteCompletesAtOnceWaitsItsTurnInsteadOfNesting()
    {
        using var h = new Harness();
        h.Client.CompletesAtOnce = true;
        h.Client.AtOnceError = new SocketException((int)SocketError.ConnectionReset);
        h.OnReport = type =>
        {
            if (type != ChannelMessage.Type.ERR_SOCKET) return;
            // Cleared before sending, because that write fails at once too and its report would
            // otherwise send again without end.
            h.OnReport = null;
            h.Codec.StartSend(1, 9, [16000u]);
        };

        h.Send(3, "7, 1, 0");

        Assert.Equal(new ulong[] { 1, 9 }, h.Client.Written.Select(p => BitConverter.ToUInt64(p, 16)));
        Assert.Equal(1, h.Client.DeepestWrite);
        Assert.False(h.Client.WriteInFlight);
    }

    [Fact]
    public void AFailedHeartbeatReportsOnlyTheSocketError()
    {
        using var h = new Harness();
        h.Codec.StartSend(1, 0, [16000u]);
        Assert.Equal(ServerPackets.FromClient(1, 0, 0, ServerPackets.Le32(16000)), h.Client.Written[0]);
        // The code is taken from the socket error inside the IOException. No send failure goes
        // with it, as this kind of send has no serial number.
        h.Client.CompleteWrite(new IOException("write failed", new SocketException((int)SocketError.Shutdown)));
        Assert.Equal((ChannelMessage.Type.ERR_SOCKET, (int)SocketError.Shutdown), (h.Reports.Single().Type, h.Reports.Single().Code));
    }

    [Fact]
    public void IncomingCallsCarryTheCallIdOnlyWithTheResponseFlagAndTheEntityIdOnlyForNonStaticMethods()
    {
        using var h = new Harness();
        h.Client.Deliver([
            .. ServerPackets.ToClient(5, 77, 100, [1, 2]),
            .. ServerPackets.ToClient(5, null, 101, []),
            .. ServerPackets.ToClient(6, 78, null, [9]),
        ]);
        Assert.Equal(3, h.Calls.Count);
        Assert.Equal((5u, 77u, 100ul, "Player", "echo"), (h.Calls[0].Fid, h.Calls[0].Coid, h.Calls[0].Eid, h.Calls[0].Class, h.Calls[0].Name));
        Assert.Equal(new byte[] { 1, 2 }, h.Calls[0].Args);
        Assert.Equal((5u, 0u, 101ul), (h.Calls[1].Fid, h.Calls[1].Coid, h.Calls[1].Eid));
        Assert.Empty(h.Calls[1].Args);
        Assert.Equal((6u, 78u, 0ul, "notice"), (h.Calls[2].Fid, h.Calls[2].Coid, h.Calls[2].Eid, h.Calls[2].Name));
        Assert.Equal(new byte[] { 9 }, h.Calls[2].Args);
        Assert.Empty(h.Reports);
    }

    [Fact]
    public void BadHeadersCostFourBytesEachAndTheNextPacketIsParsed()
    {
        using var h = new Harness();
        byte[] wrongCheck = [20, 0, 0, 21];
        // Only the four header bytes are skipped, not the length they claim: skipping 20 bytes
        // after the last bad one would swallow the good packet.
        h.Client.Deliver([.. ServerPackets.Le32(0), .. ServerPackets.Header(655351), .. wrongCheck, .. ServerPackets.ToClient(7, null, 5, [])]);
        Assert.Equal(3, h.Reports.Count(r => r.Type == ChannelMessage.Type.WARN_RPC_INVALID_PACKET_LENGTH && r.Code == 0));
        Assert.Equal(7u, Assert.Single(h.Calls).Fid);
    }

    [Fact]
    public void ABodyShorterThanItsFieldsIsDroppedAndTheNextPacketIsParsed()
    {
        using var h = new Harness();
        byte[] flaggedWithoutCallId = [.. ServerPackets.Header(6), .. ServerPackets.Le32(5 | ServerPackets.ResponseFlag), 1, 2];
        byte[] missingEntityId = [.. ServerPackets.Header(8), .. ServerPackets.Le32(5), 1, 2, 3, 4];
        // Here the headers are valid and the bodies too short: 2 bytes cannot hold the function
        // id, 6 end inside the call id that the flag announces, and 8 end halfway through the
        // entity id. The whole body is skipped by its length, so the next header is found.
        h.Client.Deliver([.. ServerPackets.Header(2), 1, 2, .. flaggedWithoutCallId, .. missingEntityId, .. ServerPackets.ToClient(7, null, 5, [])]);
        Assert.Equal(3, h.Reports.Count(r => r.Type == ChannelMessage.Type.WARN_RPC_INVALID_PACKET_LENGTH));
        Assert.Equal(7u, Assert.Single(h.Calls).Fid);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void PacketsArriveWholeHoweverTheStreamIsCut(int chunk)
    {
        using var h = new Harness();
        // Chunks of 1 and 3 bytes also cut through headers and ids; int.MaxValue delivers both
        // packets in one read.
        h.Client.Deliver([.. ServerPackets.ToClient(5, 1, 2, new byte[300]), .. ServerPackets.ToClient(7, null, 3, [])], chunk);
        Assert.Equal(new uint[] { 5, 7 }, h.Calls.Select(c => c.Fid));
        Assert.Equal(300, h.Calls[0].Args.Length);
    }

    [Fact]
    public void AnUnknownFunctionIdIsDroppedAfterTheKeyStreamPassedItsWholeBody()
    {
        using var h = new Harness();
        h.Codec.SetNetSeed(5, 6, null);
        var stream = ServerPackets.Cipher(5, 6, FieldCipherDirection.ServerToClient);
        // The 40 argument bytes of the dropped packet still have to pass through the cipher;
        // otherwise the second packet would decipher to noise.
        h.Client.Deliver([.. ServerPackets.Enciphered(ServerPackets.ToClient(77, 3, 1, new byte[40]), stream), .. ServerPackets.Enciphered(ServerPackets.ToClient(5, 4, 9, [42]), stream)]);
        var warning = Assert.Single(h.Reports);
        Assert.Equal((ChannelMessage.Type.WARN_RPC_INVALID_FID, 0, "Can't find method 77"), warning);
        var call = Assert.Single(h.Calls);
        Assert.Equal((5u, 4u, 9ul), (call.Fid, call.Coid, call.Eid));
        Assert.Equal(new byte[] { 42 }, call.Args);
    }

    [Fact]
    public void AReadOfZeroBytesReportsTheCloseOnceAndReadsNoMore()
    {
        using var h = new Harness();
        int reads = h.Client.Reads;
        h.Client.DeliverClose();
        Assert.Equal((ChannelMessage.Type.ERR_SOCKET_CLOSED, 0, (string?)null), Assert.Single(h.Reports));
        Assert.True(h.Client.Closed);
        Assert.False(h.Client.ReadPending);
        Assert.Equal(reads, h.Client.Reads);
        Assert.False(h.Codec.Connected);
    }

    [Fact]
    public void ResetStartsOverOnANewClientAndDisposeDropsEverything()
    {
        using var h = new Harness();
        h.Codec.SetNetSeed(5, 6, null);
        h.Send(1, "7, 1, 0");
        h.Send(2, "7, 2, 0");
        // Leaves the codec with a seed, one write in flight, one queued and half a header
        // received. Reset has to clear each of these.
        h.Client.Deliver(ServerPackets.Header(40)[..2]);

        var next = new FakeRpcClient();
        h.Codec.Reset(next, (type, code, text) => h.Reports.Add((type, code, text)), call => h.Calls.Add((call.fid, 0, 0, "", "", [])));
        Assert.True(h.Client.Closed);
        Assert.False(h.Codec.Enciphering);
        h.Codec.StartReceive();
        h.Send(3, "7, 3, 0");
        // A single packet in clear shows that neither the old queue nor the old seed survived.
        Assert.Equal(ServerPackets.FromClient(7, 0, 3, []), Assert.Single(next.Written));
        // This parses only if the two stray header bytes are gone.
        next.Deliver(ServerPackets.ToClient(7, null, 1, []));
        Assert.Single(h.Calls);

        // A completion of the old client no longer reaches the codec.
        h.Client.CompleteWrite();
        Assert.Single(next.Written);

        h.Codec.Dispose();
        Assert.True(next.Closed);
        Assert.False(h.Codec.Connected);
    }
}
