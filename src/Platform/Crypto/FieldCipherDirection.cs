namespace Platform.Crypto;

/// <summary>Which way a field cipher's stream runs; each direction has its own nonce and key stream.</summary>
public enum FieldCipherDirection
{
    ClientToServer = 0,
    ServerToClient = 1,
}
