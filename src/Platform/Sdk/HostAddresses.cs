using System.Net;
using System.Net.Sockets;

namespace Platform.Sdk;

/// <summary>The device's own network address as the analytics reports it.</summary>
public static class HostAddresses
{
    /// <summary>The first IPv4 address that name resolution gives for this machine's host name, or "" when there is
    /// none or the resolution fails in any way.</summary>
    public static string FirstIPv4OfOwnHost() => FirstIPv4(Dns.GetHostName, Dns.GetHostAddresses);

    internal static string FirstIPv4(Func<string> hostName, Func<string, IPAddress[]> resolve)
    {
        try
        {
            foreach (var address in resolve(hostName()) ?? [])
            {
                if (address?.AddressFamily == AddressFamily.InterNetwork) return address.ToString();
            }
        }
        catch (Exception)
        {
            // Any failure means no address: the start-up must not end here.
        }
        return string.Empty;
    }
}
