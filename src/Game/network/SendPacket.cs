namespace RPC;

/// <summary>One built packet waiting for the socket, with the serial number its sender gave it.</summary>
internal readonly record struct SendPacket(int sn, byte[] ba);
