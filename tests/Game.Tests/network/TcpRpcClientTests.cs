/*
 * Drives TcpRpcClient over a real loopback connection, with a plain Socket as the other end. Pair
 * makes both ends; one test then follows a write, a read and the end of the stream through the
 * client's callbacks, and the other hands EndRead and EndWrite a task the client didn't start.
 */
using System.Net;
using System.Net.Sockets;
using RPC;

namespace Game.Tests.Network;

public sealed class TcpRpcClientTests
{
    static (TcpRpcClient Client, Socket Peer) Pair()
    {
        // Port 0 lets the system pick a free port. Connect can finish before Accept because the
        // listener queues the connection, and the accepted socket outlives the listener.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(listener.LocalEndPoint!);
        return (new TcpRpcClient(socket), listener.Accept());
    }

    [Fact]
    public async Task A_write_reports_once_through_OnSent_and_reads_end_with_the_count_then_minus_one_at_close()
    {
        var (client, peer) = Pair();
        using var _ = peer;
        var sent = new TaskCompletionSource<Exception?>();
        int reports = 0;
        // Four of the five bytes are to be sent; the larger receive buffer below would show a
        // fifth.
        client.BeginWrite([1, 2, 3, 4, 5], 4, (_, error) =>
        {
            reports++;
            sent.TrySetResult(error);
        });
        Assert.Null(await sent.Task.WaitAsync(TimeSpan.FromMinutes(1)));
        var received = new byte[8];
        int got = 0;
        while (got < 4) got += peer.Receive(received, got, received.Length - got, SocketFlags.None);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, received[..got]);

        peer.Send([9, 8]);
        var read = new TaskCompletionSource<int>();
        // An error becomes int.MinValue, so it can't pass for a byte count or for the -1 of a
        // closed stream.
        client.BeginRead(16, (c, count, error) => read.TrySetResult(error is null ? count : int.MinValue), "state");
        Assert.Equal(2, await read.Task.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal(new byte[] { 9, 8 }, client.Drain(2));

        peer.Shutdown(SocketShutdown.Send);
        var closed = new TaskCompletionSource<int>();
        client.BeginRead(16, (c, count, error) => closed.TrySetResult(error is null ? count : int.MinValue));
        Assert.Equal(-1, await closed.Task.WaitAsync(TimeSpan.FromMinutes(1)));

        // Counted only after both reads, which gives a second report time to show up.
        Assert.Equal(1, reports);
        client.Close();
        Assert.False(client.Connected);
    }

    [Fact]
    public void Ending_an_operation_that_is_not_the_clients_own_is_refused()
    {
        var (client, peer) = Pair();
        using var _ = peer;
        var foreign = Task.CompletedTask;
        Assert.Throws<ArgumentException>(() => client.EndRead(foreign));
        Assert.Throws<ArgumentException>(() => client.EndWrite(foreign));
        client.Close();
    }
}
