using KeraLua;

namespace Platform.Lua;

/// <summary>The "cmsgpack" module: <c>pack(table)</c> gives the MessagePack bytes as a string, <c>unpack(bytes)</c>
/// gives the value back. Both answer nil and a message when they refuse.</summary>
internal static class CmsgpackModule
{
    public const string Name = "cmsgpack";

    // Held for the process: native code keeps pointers to these delegates.
    internal static readonly LuaFunction OpenFunction = Open;
    private static readonly LuaFunction PackFunction = Pack;
    private static readonly LuaFunction UnpackFunction = Unpack;

    private static int Open(IntPtr luaState) =>
        NativeModuleCall.OpenModule(luaState, [("pack", PackFunction), ("unpack", UnpackFunction)]);

    private static int Pack(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        int top = state.GetTop();
        if (top < 1 || state.Type(1) != LuaType.Table) return NativeModuleCall.Refuse(state, top, "cmsgpack.pack expects a table");
        try
        {
            var sink = NativeModuleCall.Sink;
            MsgPackEncoder.Encode(state, 1, sink);
            LuaRaw.PushBytes(state, sink.Written);
            return 1;
        }
        catch (Exception e)
        {
            return NativeModuleCall.Refuse(state, top, e.Message);
        }
    }

    private static int Unpack(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        int top = state.GetTop();
        if (top < 1 || state.Type(1) != LuaType.String) return NativeModuleCall.Refuse(state, top, "cmsgpack.unpack expects a string");
        try
        {
            new MsgPackDecoder(state, LuaRaw.StringBytes(state, 1)).Decode();
            return 1;
        }
        catch (Exception e)
        {
            return NativeModuleCall.Refuse(state, top, e.Message);
        }
    }
}
