/*
 * Checks how HostAddresses picks the address it reports for a host. The first two tests pass in
 * the name lookup and the address lookup as delegates, so they need no network; the last asks the
 * real machine.
 */
using System.Net;
using System.Net.Sockets;
using Platform.Sdk;

namespace Platform.Tests.Sdk;

public class HostAddressesTests
{
    public static TheoryData<string[], string> Resolutions => new()
    {
        { ["fe80::1", "::1"], "" },
        { ["fe80::1", "192.168.1.20", "10.0.0.3"], "192.168.1.20" },
        { ["127.0.1.1"], "127.0.1.1" },
        { [], "" },
    };

    [Theory]
    [MemberData(nameof(Resolutions))]
    public void TheFirstIPv4AddressIsReportedOrNothing(string[] addresses, string expected)
    {
        var resolved = addresses.Select(IPAddress.Parse).ToArray();

        Assert.Equal(expected, HostAddresses.FirstIPv4(() => "desk", _ => resolved));
    }

    [Fact]
    public void AnyFailureOfTheResolutionGivesTheEmptyText()
    {
        Assert.Equal("", HostAddresses.FirstIPv4(() => throw new SocketException((int)SocketError.HostNotFound), _ => []));
        Assert.Equal("", HostAddresses.FirstIPv4(() => "desk", _ => throw new SocketException((int)SocketError.TryAgain)));
        Assert.Equal("", HostAddresses.FirstIPv4(() => "desk", _ => throw new ArgumentException("bad name")));
        Assert.Equal("", HostAddresses.FirstIPv4(() => "desk", _ => null!));
    }

    [Fact]
    public void TheOwnHostAnswersWithoutThrowing()
    {
        string address = HostAddresses.FirstIPv4OfOwnHost();

        // The result depends on the machine, so both allowed outcomes pass.
        Assert.True(address.Length == 0 || IPAddress.Parse(address).AddressFamily == AddressFamily.InterNetwork);
    }
}
