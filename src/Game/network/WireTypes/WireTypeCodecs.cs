/*
 * Holds the fixed list of named codecs and copies it into a caller's type map. The codec objects
 * are created once and shared by each map filled here, so state kept in one would be visible
 * through them all. TypeStruct is absent because it needs an RpcType to be built.
 */
namespace RPC;

/// <summary>The 20 wire types by name, one shared codec each.</summary>
internal static class WireTypeCodecs
{
    /// <summary>
    /// Names must be unique, since RegisterAll's Add throws on a repeated key.
    /// </summary>
    public static readonly (string Name, TypeBase Codec)[] All =
    [
        ("ar", new TypeAr()),
        ("bool", new TypeBool()),
        ("int8", new TypeSByte()),
        ("uint8", new TypeByte()),
        ("int16", new TypeInt16()),
        ("uint16", new TypeUInt16()),
        ("int", new TypeInt32()),
        ("uint", new TypeUInt()),
        ("int48", new TypeInt48()),
        ("int64", new TypeInt64()),
        ("uint64", new TypeUInt64()),
        ("double", new TypeDouble()),
        ("float", new TypeFloat()),
        ("float2", new TypeFloat2()),
        ("string", new TypeString()),
        ("lstring", new TypeLString()),
        ("bytes", new TypeBytes()),
        ("lz4", new TypeLz4()),
        ("array", new TypeArray()),
        ("table", new TypeTable()),
    ];

    public static void RegisterAll(Dictionary<string, TypeBase> typeMap)
    {
        // Clearing lets the same map be filled again, but also discards entries added from
        // elsewhere.
        typeMap.Clear();
        foreach (var (name, codec) in All) typeMap.Add(name, codec);
    }
}
