namespace RPC;

/// <summary>One schema type: its index, its name and, when it declares them, its fields in order.</summary>
public sealed class RpcType
{
    public RpcType(uint id, string name, Arg[]? args)
    {
        this.id = id;
        this.name = name;
        this.args = args;
        self_ = new Arg(name, name);
    }

    public readonly uint id;
    public readonly string name;
    public readonly Arg[]? args;

    // The type's own name as an argument, so its codec is resolved with the schema's arguments.
    private readonly Arg self_;

    /// <summary>The codec registered under this type's name; fails when the schema has none.</summary>
    public TypeBase Codec => self_.Codec;

    internal void Resolve(IReadOnlyDictionary<string, TypeBase> typeMap)
    {
        self_.Resolve(typeMap);
        if (args is null) return;
        foreach (var arg in args) arg.Resolve(typeMap);
    }
}
