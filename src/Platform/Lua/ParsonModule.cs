/*
 * Gives Lua scripts JSON encoding and decoding through C functions that Open puts in a module
 * table. Encode and Decode take their argument from stack slot 1, borrow the calling thread's
 * shared sink, and turn exceptions into nil and a message.
 */
using KeraLua;

namespace Platform.Lua;

/// <summary>The "parson" module: <c>encode(value)</c> gives JSON text, <c>decode(text)</c> gives the value.
/// Both answer nil and a message when they refuse.</summary>
internal static class ParsonModule
{
    public const string Name = "parson";

    // Held for the process: native code keeps pointers to these delegates.
    internal static readonly LuaFunction OpenFunction = Open;
    private static readonly LuaFunction EncodeFunction = Encode;
    private static readonly LuaFunction DecodeFunction = Decode;

    private static int Open(IntPtr luaState) =>
        NativeModuleCall.OpenModule(luaState, [("encode", EncodeFunction), ("decode", DecodeFunction)]);

    private static int Encode(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        int top = state.GetTop();
        // Tells a missing argument from an explicit nil, which does go to the encoder.
        if (top < 1) return NativeModuleCall.Refuse(state, top, "parson.encode expects a value");
        try
        {
            var sink = NativeModuleCall.Sink;
            JsonEncoder.Encode(state, 1, sink);
            // Lua copies the bytes, so the sink can be reused by the next call.
            LuaRaw.PushBytes(state, sink.Written);
            return 1;
        }
        catch (Exception e)
        {
            // No managed exception may cross the native caller. Refuse first resets the stack to
            // top, dropping half-built values.
            return NativeModuleCall.Refuse(state, top, e.Message);
        }
    }

    private static int Decode(IntPtr luaState)
    {
        var state = KeraLua.Lua.FromIntPtr(luaState);
        int top = state.GetTop();
        if (top < 1 || state.Type(1) != LuaType.String) return NativeModuleCall.Refuse(state, top, "parson.decode expects a string");
        try
        {
            // The span points into the string in slot 1, which stays there while results are
            // pushed above it.
            new JsonDecoder(state, LuaRaw.StringBytes(state, 1), NativeModuleCall.Sink).Decode();
            return 1;
        }
        catch (Exception e)
        {
            return NativeModuleCall.Refuse(state, top, e.Message);
        }
    }
}
