namespace RPC;

/// <summary>One remote method of the schema the scripts register.</summary>
public sealed class Method
{
    public uint id;
    public string cname = "";
    public string name = "";
    public string server = "";
    public bool isStatic;
    public bool hasRet;
    public Arg[] args = [];
    public Arg[] rets = [];
}
