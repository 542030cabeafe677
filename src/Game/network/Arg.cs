namespace RPC;

/// <summary>One argument, return value or structure field: a wire-type or schema-type name and a name.</summary>
public sealed class Arg
{
    public Arg(string type, string name)
    {
        this.type = type;
        this.name = name;
    }

    public readonly string type;
    public readonly string name;

    // The codec of the type, resolved when the schema is read; null when the schema registers none.
    private TypeBase? codec_;

    /// <summary>The codec of <see cref="type"/> (carriage returns dropped); fails as <see cref="ProtoDef.GetRpcType(string)"/>
    /// does when the schema has none.</summary>
    public TypeBase Codec => codec_ ?? ProtoDef.GetRpcType(type);

    internal void Resolve(IReadOnlyDictionary<string, TypeBase> typeMap) =>
        codec_ = typeMap.GetValueOrDefault(ProtoDef.CleanTypeName(type));
}
