namespace RPC;

/// <summary>One schema type: its index, its name and, when it declares them, its fields in order.</summary>
public sealed class RpcType
{
    public RpcType(uint id, string name, Arg[]? args)
    {
        this.id = id;
        this.name = name;
        this.args = args;
    }

    public readonly uint id;
    public readonly string name;
    public readonly Arg[]? args;
}
