namespace RPC;

/// <summary>An incoming remote call: entity id, function id, call id, the method's class and name, and the
/// argument bytes for the scripts.</summary>
public sealed class RpcCall
{
    public int cid;
    public ulong eid;
    public uint fid;
    public uint coid;
    public string cname = "";
    public string name = "";
    public ByteArray ba = EmptyArguments;

    private static readonly ByteArray EmptyArguments = new();

    internal void CopyFrom(RpcCall other)
    {
        cid = other.cid;
        eid = other.eid;
        fid = other.fid;
        coid = other.coid;
        cname = other.cname;
        name = other.name;
        ba = other.ba;
    }

    internal void Clear()
    {
        eid = 0;
        fid = coid = 0;
        cname = name = "";
        ba = EmptyArguments;
    }
}
