/*
 * Tests three layers of the network code against loopback sockets and replaceable lookup, connect
 * and clock delegates. With a budget of 0, the resolver and the connector invoke their callbacks
 * before the start call returns, so those tests assert at once. With a positive budget the
 * callbacks come later, so an Outcome gathers them and the test blocks until the first one
 * arrives. The receive buffer tests need no socket: a probe subclass sets the buffer and its two
 * indexes directly, then calls the inherited methods.
 */
using System.Net;
using System.Net.Sockets;
using RPC;

namespace Game.Tests.Network;

/// <summary>Name resolution, the budgeted connector and the stream client's receive buffer.</summary>
[Collection("Engine")]
public class ConnectionTests
{
    /// <summary>
    /// Upper limit for a callback that should come far sooner. It is reached only when a test is
    /// about to fail, so its length does not slow passing runs.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Carries the result of a budgeted operation to the test thread. Both callbacks raise the same
    /// counter, so a success followed by a failure shows as 2 calls, just as a doubled failure
    /// does.
    /// </summary>
    private sealed class Outcome
    {
        private readonly ManualResetEventSlim done_ = new();
        private int calls_;

        public bool Succeeded { get; private set; }

        public int Calls => Volatile.Read(ref calls_);

        public void Success()
        {
            // Must be written before the event is set: a test released from Await reads Succeeded
            // straight away.
            Succeeded = true;
            Interlocked.Increment(ref calls_);
            done_.Set();
        }

        public void Fail()
        {
            Interlocked.Increment(ref calls_);
            done_.Set();
        }

        /// <summary>
        /// Returns at the first callback. A second one can only be noticed by waiting a little
        /// longer and then reading Calls.
        /// </summary>
        public void Await() => Assert.True(done_.Wait(Wait), "no callback");
    }

    [Theory]
    [InlineData(null, 0, "invalid host:")]
    [InlineData("", 0, "invalid host:")]
    [InlineData("h", -1, "invalid timeout:-1")]
    public void AResolverRefusesAMissingHostOrANegativeBudget(string? host, int timeout, string message)
    {
        // The whole message is compared, so a null and an empty host must give the same text, with
        // nothing after the colon.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => new DnsResolver(host, timeout)).Message);
    }

    public static TheoryData<IPAddress, int, int, string> ConnectorRefusals => new()
    {
        { IPAddress.Loopback, 0, 0, "invalid port:0" },
        { IPAddress.Loopback, -5, 0, "invalid port:-5" },
        { IPAddress.Loopback, 80, -1, "invalid timeout:-1" },
        { IPAddress.Any, 80, 0, "invalid address" },
        { IPAddress.None, 80, 0, "invalid address" },
        { IPAddress.IPv6Any, 80, 0, "invalid address" },
    };

    [Theory]
    [MemberData(nameof(ConnectorRefusals))]
    public void AConnectorRefusesBadArguments(IPAddress address, int port, int timeout, string message)
    {
        // The family is taken from the address itself, so the two always agree and a refusal can
        // only come from the argument under test.
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => new TcpConnector(address.AddressFamily, address, port, true, timeout)).Message);
    }

    [Fact]
    public void ABlockingResolutionHandsOverTheFirstAddress()
    {
        using var resolver = new DnsResolver("127.0.0.1", 0);
        AddressFamily family = AddressFamily.Unknown;
        IPAddress? address = null;
        bool failed = false;
        // The lambdas write to locals without any locking or waiting, which works because a budget
        // of 0 calls them on this thread inside StartResolveAddress.
        resolver.StartResolveAddress((f, a) => (family, address) = (f, a), () => failed = true);
        Assert.False(failed);
        Assert.Equal((AddressFamily.InterNetwork, IPAddress.Loopback), (family, address));
        Assert.Equal(address, resolver.Address);
    }

    [Fact]
    public void ABlockingResolutionThatFailsOrFindsNothingCallsTheFailure()
    {
        // Two ways to end without an address: the lookup throws, or it returns an empty array.
        // Both must give exactly one failure call and leave Address at IPAddress.None.
        foreach (Func<string, IPAddress[]> lookup in new Func<string, IPAddress[]>[] { _ => throw new SocketException((int)SocketError.HostNotFound), _ => [] })
        {
            using var resolver = new DnsResolver("nowhere.invalid", 0) { BlockingLookup = lookup };
            int fails = 0;
            resolver.StartResolveAddress((_, _) => Assert.Fail("resolved"), () => fails++);
            Assert.Equal(1, fails);
            Assert.Equal(IPAddress.None, resolver.Address);
        }
    }

    [Fact]
    public void ABudgetedResolutionRetriesAnEarlyFailureWithinTheBudgetThenFails()
    {
        // With 20 ms between attempts, a 300 ms budget has room for many retries. Their number
        // depends on the machine's timing, so the test asks only for more than one.
        using var resolver = new DnsResolver("nowhere.invalid", 300)
        {
            RetryDelayMs = 20,
            Lookup = (_, _) => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.TryAgain)),
        };
        var outcome = new Outcome();
        resolver.StartResolveAddress((_, _) => outcome.Success(), outcome.Fail);
        outcome.Await();
        Assert.False(outcome.Succeeded);
        Assert.True(resolver.Attempts > 1, "attempts: " + resolver.Attempts);
        // Two retry delays fit into this pause, so a retry still running after the failure would
        // have time to report again and raise Calls to 2.
        Thread.Sleep(50);
        Assert.Equal(1, outcome.Calls);
    }

    [Fact]
    public void ABudgetedResolutionThatHangsFailsAtTheBudgetWithoutARetry()
    {
        // This task never completes during the wait, so only the 150 ms budget can end the
        // attempt. By then no time is left for a retry, hence a single attempt.
        var never = new TaskCompletionSource<IPAddress[]>();
        using var resolver = new DnsResolver("slow.invalid", 150) { Lookup = (_, _) => never.Task };
        var outcome = new Outcome();
        resolver.StartResolveAddress((_, _) => outcome.Success(), outcome.Fail);
        outcome.Await();
        Assert.False(outcome.Succeeded);
        Assert.Equal(1, resolver.Attempts);
        // The late answer is taken quietly.
        never.SetException(new SocketException((int)SocketError.HostNotFound));
    }

    [Fact]
    public void ABudgetedResolutionSucceedsOnTheThreadPool()
    {
        using var resolver = new DnsResolver("localhost", 2000);
        var outcome = new Outcome();
        IPAddress? address = null;
        // The address is stored before Success releases the test thread, otherwise the assertion
        // after Await could still see null.
        resolver.StartResolveAddress((_, a) => { address = a; outcome.Success(); }, outcome.Fail);
        outcome.Await();
        Assert.True(outcome.Succeeded);
        Assert.True(IPAddress.IsLoopback(address!));
    }

    /// <summary>
    /// Gets a port that refuses connections: binding to port 0 lets the system choose a free one,
    /// and stopping the listener leaves nobody accepting there.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public void ARefusedConnectIsRetriedWithFreshSocketsUntilTheBudgetIsUsedUp()
    {
        // Each attempt costs 100 ms of the budget's own clock, so three fit in 300 ms however slow the machine is.
        long now = 0;
        using var connector = new TcpConnector(AddressFamily.InterNetwork, IPAddress.Loopback, ClosedPort(), true, 300)
        {
            RetryDelayMs = 20,
            BudgetClock = () => Interlocked.Read(ref now),
        };
        var sockets = new HashSet<Socket>();
        // Kept before the delegate is replaced, because the replacement must call the real
        // connect. Reading the property inside the lambda would make it call itself.
        var platform = connector.ConnectOperation;
        // Refused connects end in milliseconds: the attempts wait until the test has seen the connector busy, or a
        // loaded machine could run all three before the check.
        using var seen = new ManualResetEventSlim();
        connector.ConnectOperation = (socket, address, port, token) =>
        {
            // Start has to return before the test can set this event, so the operation must not
            // run on the test's thread, or it would sit here until the wait times out.
            seen.Wait(Wait);
            // The set compares sockets by reference, so a socket used for two attempts is counted
            // once and the set ends up smaller than Attempts. The lock is needed because attempts
            // run away from the test thread.
            lock (sockets) sockets.Add(socket);
            Interlocked.Add(ref now, 100);
            return platform(socket, address, port, token);
        };
        var outcome = new Outcome();
        connector.Start(outcome.Success, outcome.Fail);
        Assert.True(connector.IsConnecting);
        seen.Set();
        outcome.Await();
        Assert.False(outcome.Succeeded);
        // The clock reads 100, 200 and 300 after the successive attempts. At 300 the budget is
        // spent, so no fourth one starts.
        Assert.Equal(3, connector.Attempts);
        lock (sockets) Assert.Equal(connector.Attempts, sockets.Count);
        Assert.False(connector.IsConnecting);
        Thread.Sleep(50);
        Assert.Equal(1, outcome.Calls);
    }

    [Fact]
    public void AConnectThatNeitherSucceedsNorFailsFailsAtTheBudgetWithoutARetry()
    {
        var never = new TaskCompletionSource();
        // The replaced operation ignores its arguments, so nothing is sent to port 9 and the
        // outcome depends on the budget alone.
        using var connector = new TcpConnector(AddressFamily.InterNetwork, IPAddress.Loopback, 9, true, 150)
        {
            ConnectOperation = (_, _, _, _) => never.Task,
        };
        var outcome = new Outcome();
        connector.Start(outcome.Success, outcome.Fail);
        // A second Start while the first is pending must throw and leave the first attempt alone,
        // whose own failure callback is still awaited below.
        var again = Assert.Throws<InvalidOperationException>(() => connector.Start(() => { }, () => { }));
        Assert.Equal("connector is not disconnected", again.Message);
        outcome.Await();
        Assert.False(outcome.Succeeded);
        Assert.Equal(1, connector.Attempts);
        never.SetException(new SocketException((int)SocketError.TimedOut));
    }

    [Fact]
    public void ConnectsSucceedBlockingAndWithABudget()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Nothing ever calls accept: the listening socket's backlog is enough for the system to
        // complete both connects.
        listener.Start();
        try
        {
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var blocking = new TcpConnector(AddressFamily.InterNetwork, IPAddress.Loopback, port, true, 0);
            bool ok = false;
            blocking.Start(() => ok = true, () => Assert.Fail("refused"));
            Assert.True(ok);
            Assert.True(blocking.IsConnected);
            // The fourth constructor argument was true, and this shows that it reaches the
            // socket's NoDelay option.
            Assert.True(blocking.Client!.NoDelay);
            blocking.Client.Close();

            using var budgeted = new TcpConnector(AddressFamily.InterNetwork, IPAddress.Loopback, port, false, 2000);
            var outcome = new Outcome();
            budgeted.Start(outcome.Success, outcome.Fail);
            outcome.Await();
            Assert.True(outcome.Succeeded);
            Assert.True(budgeted.IsConnected);
            budgeted.Client!.Close();
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void ABlockingConnectThatIsRefusedFails()
    {
        using var logs = new Engine.LogCapture();
        using var connector = new TcpConnector(AddressFamily.InterNetwork, IPAddress.Loopback, ClosedPort(), true, 0);
        int fails = 0;
        // With a budget of 0 the refusal must already be reported when Start returns, and once
        // only, so there is no retry to wait for.
        connector.Start(() => Assert.Fail("connected"), () => fails++);
        Assert.Equal(1, fails);
    }

    /// <summary>
    /// Opens the inherited buffer and index fields to the tests. The overrides do nothing, since
    /// only the base class's Enlarge, Drain and Consume are exercised and no transfer is ever
    /// begun.
    /// </summary>
    private sealed class BufferProbe : RpcClient
    {
        /// <summary>
        /// Puts the buffer into a chosen state, with the unread bytes from ridx up to but not
        /// including widx. Each byte holds its own index modulo 256, so a byte's value shows where
        /// it stood before a move.
        /// </summary>
        public void Fill(int ridx, int widx, int size)
        {
            buffer_ = new byte[size];
            for (int i = 0; i < size; i++) buffer_[i] = (byte)i;
            ridx_ = ridx;
            widx_ = widx;
        }

        public override void BeginWrite(byte[] bytes, int size, OnSentCallback callback) { }

        public override void OnSent(IAsyncResult result) { }

        public override int EndWrite(IAsyncResult result) => 0;

        public override void BeginRead(int size, OnReadCallback callback, object? state) { }

        public override int EndRead(IAsyncResult result) => 0;

        public override void Close() { }
    }

    [Fact]
    public void ReceiveBufferGrowthMovesTheUnreadBytesToTheStart()
    {
        var client = new BufferProbe();
        // A full buffer whose last 100 bytes are unread (8192 - 8092), so there is no free space
        // behind the write index.
        client.Fill(8092, 8192, 8192);
        client.Enlarge(9000);
        // 10124 is the 100 unread bytes plus the 9000 asked for plus 1024. The unread bytes now
        // start at index 0, and the first is 156, the low byte of its old index 8092.
        Assert.Equal(10124, client.Buffer.Length);
        Assert.Equal((0, 100), (client.RBegin, client.WBegin));
        Assert.Equal((byte)(8092 & 0xFF), client.Buffer[0]);

        // 100 more bytes fit behind the 100 unread ones, so the array keeps its length.
        client.Enlarge(100);
        Assert.Equal(10124, client.Buffer.Length);
    }

    [Fact]
    public void DrainAndConsumeNeedEnoughUnreadBytes()
    {
        var client = new BufferProbe();
        // Nine unread bytes, so draining 10 must throw and take nothing: the next Drain still
        // starts at byte 0. Taking 3 leaves 6.
        client.Fill(0, 9, 16);
        Assert.Equal("Not enough buffer to drain!", Assert.Throws<InvalidOperationException>(() => client.Drain(10)).Message);
        Assert.Equal(new byte[] { 0, 1, 2 }, client.Drain(3));
        Assert.Equal(6, client.Readable);
        client.Consume(6);
        // Consuming the last unread byte sends both indexes back to 0 instead of leaving them at
        // 9, which makes the whole array free for the next read.
        Assert.Equal((0, 0), (client.RBegin, client.WBegin));
        Assert.Throws<InvalidOperationException>(() => client.Consume(1));
    }
}
