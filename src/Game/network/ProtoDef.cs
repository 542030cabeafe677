using System.Text;
using NLua;

namespace RPC;

/// <summary>
/// The remote-call schema the scripts register at run time, and the wire-type codecs. A parse builds a new schema
/// and publishes it when it ends (also when it fails part-way, with what it registered so far), so socket threads
/// always read a whole one.
/// </summary>
public static class ProtoDef
{
    /// <summary>Schema types with an index above this are structures.</summary>
    public const int RPC_STRUCT_BASE = 30;

    private const int StackNameChars = 256;

    private static volatile ProtoSchema schema_ = NewSchema();
    private static int digi;

    public static int Digi => digi;

    public static IReadOnlyDictionary<uint, RpcType> RpctypeIndex => schema_.rpctypeIndex;

    public static IReadOnlyDictionary<string, RpcType> RpctypeNameMap => schema_.rpctypeNameMap;

    private static ProtoSchema NewSchema()
    {
        var schema = new ProtoSchema();
        WireTypeCodecs.RegisterAll(schema.typeMap);
        return schema;
    }

    /// <summary>Rebuilds the whole schema from the scripts' tables (see <see cref="ParseRpcDef(KeraLua.Lua,int,int,int,int)"/>).</summary>
    public static void ParseRpcDef(LuaTable? defs, LuaTable? types, LuaTable? entityType, int digi)
    {
        var env = LuaMgr.Instance?.Env ?? throw new InvalidOperationException("The script host has no environment.");
        var L = env.State;
        int top = L.GetTop();
        try
        {
            if (!L.CheckStack(3)) throw new InvalidOperationException("Lua stack overflow");
            PushOrNil(env, defs);
            PushOrNil(env, types);
            PushOrNil(env, entityType);
            ParseRpcDef(L, top + 1, top + 2, top + 3, digi);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    private static void PushOrNil(LuaEnv env, LuaTable? table)
    {
        if (table is null) env.State.PushNil();
        else env.Lua.Push(table);
    }

    /// <summary>Rebuilds the whole schema from the tables at the three stack indexes: methods (duplicate ids and
    /// full names fail), types (structures above index 30 get a codec), entity types, the number <paramref name="digi"/>,
    /// and last the heartbeat method "Gateway.server.heartBeat", whose absence fails after everything else is registered.</summary>
    public static void ParseRpcDef(KeraLua.Lua L, int defs, int types, int entityType, int digi)
    {
        var schema = NewSchema();
        try
        {
            RpcSchemaReader.ReadMethods(L, defs, method =>
            {
                if (!schema.methodIndex.TryAdd(method.id, method))
                    throw new InvalidOperationException(string.Format("duplicate function[{0}] found when parse rpc function definition!", method.id));
                string fullName = MethodFullname(method);
                if (!schema.methodMap.TryAdd(fullName, method)) throw new InvalidOperationException(string.Format("method conflict,{0}", fullName));
            });
            RpcSchemaReader.ReadTypes(L, types, type =>
            {
                schema.rpctypeIndex.Add(type.id, type);
                schema.rpctypeNameMap.Add(type.name, type);
                if (type.id > RPC_STRUCT_BASE) schema.typeMap.Add(type.name, new TypeStruct(type));
            });
            RpcSchemaReader.ReadEntityTypes(L, entityType, (id, cname) => schema.typeIdMap[id] = cname);
            ProtoDef.digi = digi;
        }
        finally
        {
            schema.ResolveCodecs();
            schema_ = schema;
        }
        RPC.Channel.SetHeartbeatFid(GetMethodFid("Gateway", "server", "heartBeat"));
    }

    /// <summary>The method with function id <paramref name="fid"/>, or null.</summary>
    public static Method? GetMethod(uint fid) => schema_.methodIndex.GetValueOrDefault(fid);

    /// <summary>The function id of "cname.server.name"; fails with a key-not-found error when there is none.</summary>
    public static uint GetMethodFid(string cname, string server, string name)
    {
        string fullName = MethodFullname(cname, server, name);
        return schema_.methodMap.TryGetValue(fullName, out var method)
            ? method.id
            : throw new KeyNotFoundException(string.Format("GetMethodFid,method not found,key={0}", fullName));
    }

    public static string MethodFullname(Method m) => MethodFullname(m.cname, m.server, m.name);

    public static string MethodFullname(string cname, string server, string name) => string.Format("{0}.{1}.{2}", cname, server, name);

    /// <summary>The codec registered under <paramref name="type"/> without its carriage returns; never null.</summary>
    public static TypeBase GetRpcType(string type)
    {
        string clean = CleanTypeName(type);
        return schema_.typeMap.TryGetValue(clean, out var codec) ? codec : throw new KeyNotFoundException(string.Format("rpctype {0} is not exist", clean));
    }

    internal static string CleanTypeName(string type) => type.Contains('\r') ? type.Replace("\r", "") : type;

    /// <summary>The schema type named by the UTF-8 text <paramref name="utf8Name"/>; fails with a key-not-found error.</summary>
    internal static RpcType FindRpcType(ReadOnlySpan<byte> utf8Name)
    {
        var schema = schema_;
        Span<char> buffer = stackalloc char[StackNameChars];
        if (TryDecodeName(utf8Name, buffer, out var name) && schema.rpctypeNames.TryGetValue(name, out var type)) return type;
        string text = Encoding.UTF8.GetString(utf8Name).Replace("\r", "");
        return schema.rpctypeNameMap.TryGetValue(text, out type) ? type : throw new KeyNotFoundException("rpctype " + text + " is not in the schema");
    }

    // Decodes a short name into buffer, dropping carriage returns; false when it does not fit.
    private static bool TryDecodeName(ReadOnlySpan<byte> utf8, Span<char> buffer, out ReadOnlySpan<char> name)
    {
        name = default;
        if (utf8.Length > buffer.Length) return false;
        int count = Encoding.UTF8.GetChars(utf8, buffer);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (buffer[i] != '\r') buffer[kept++] = buffer[i];
        }
        name = buffer[..kept];
        return true;
    }

    /// <summary>The entity type id of the first entry whose class name is <paramref name="cname"/>; 0 when none is.</summary>
    public static int getTypeId(string cname)
    {
        foreach (var (id, name) in schema_.typeIdMap)
        {
            if (name == cname) return id;
        }
        return 0;
    }

    /// <summary>Drops the structure codecs: only the 20 wire types stay registered.</summary>
    public static void initTypeBase()
    {
        var schema = schema_;
        WireTypeCodecs.RegisterAll(schema.typeMap);
        schema.ResolveCodecs();
    }

    internal static void ResetForTests()
    {
        schema_ = NewSchema();
        digi = 0;
        RPC.Channel.SetHeartbeatFid(0);
    }
}
