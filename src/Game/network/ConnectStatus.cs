/*
 * Names three connection states; a field left unassigned reads as Connecting, zero.
 */
namespace RPC;

public enum ConnectStatus
{
    Connecting = 0,
    Connected = 1,
    Disconnect = 2,
}
