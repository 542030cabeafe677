namespace RPC;

/// <summary>One registered schema: methods by id and by full name, schema types by index and name, codecs by
/// type name and entity class names by entity type id. Filled by one parse on the main thread, then only read.</summary>
internal sealed class ProtoSchema
{
    public readonly Dictionary<uint, Method> methodIndex = new();
    public readonly Dictionary<string, Method> methodMap = new(StringComparer.Ordinal);
    public readonly Dictionary<uint, RpcType> rpctypeIndex = new();
    public readonly Dictionary<string, RpcType> rpctypeNameMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, TypeBase> typeMap = new(StringComparer.Ordinal);
    public readonly Dictionary<int, string> typeIdMap = new();

    public readonly Dictionary<string, RpcType>.AlternateLookup<ReadOnlySpan<char>> rpctypeNames;

    public ProtoSchema()
    {
        rpctypeNames = rpctypeNameMap.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Gives every argument, return value, structure field and schema type the codec of its type name.</summary>
    public void ResolveCodecs()
    {
        foreach (var method in methodIndex.Values)
        {
            foreach (var arg in method.args) arg.Resolve(typeMap);
            foreach (var ret in method.rets) ret.Resolve(typeMap);
        }
        foreach (var type in rpctypeIndex.Values) type.Resolve(typeMap);
    }
}
