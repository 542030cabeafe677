/*
 * Checks that the pool numbers channels from 1, finds them by that number and is empty after
 * Close.
 */
using RPC;

namespace Game.Tests.Network;

public sealed class ChannelPoolTests
{
    [Fact]
    public void Spawned_channels_are_numbered_from_one_and_found_by_serial_number()
    {
        using var pool = new ChannelPool(_ => { });
        var first = pool.Spwan(Channel.Type.TCP);
        var second = pool.Spawn(Channel.Type.TCP);
        // ID starts equal to SN; setting it to 0 makes them differ, so Get(2) succeeding and
        // Get(0) giving null prove that lookups go by SN.
        second.ID = 0;

        Assert.Equal((1, 1), (first.SN, first.ID));
        Assert.Equal((2, 0), (second.SN, second.ID));
        Assert.Same(second, pool.Get(2));
        Assert.Null(pool.Get(0));
        Assert.Null(pool.Get(3));
        Assert.Equal(2, pool.Count);
        var seen = new List<int>();
        pool.ForEach(c => seen.Add(c.SN));
        Assert.Equal([1, 2], seen);
        Assert.False(first.IsConnecting);
        Assert.False(first.IsManualTerminated);

        pool.Close();
        Assert.Equal(0, pool.Count);
    }
}
