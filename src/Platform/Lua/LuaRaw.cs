using System.Runtime.InteropServices;

namespace Platform.Lua;

/// <summary>
/// The few Lua C calls that KeraLua only offers through managed arrays: strings as pointer and length,
/// so the native modules read and write Lua strings without allocating.
/// </summary>
internal static unsafe partial class LuaRaw
{
    private const string Library = "lua54";

    [LibraryImport(Library, EntryPoint = "lua_tolstring")]
    private static partial byte* ToLString(IntPtr state, int index, out nuint length);

    [LibraryImport(Library, EntryPoint = "lua_pushlstring")]
    private static partial IntPtr PushLString(IntPtr state, byte* text, nuint length);

    /// <summary>The bytes of the string at <paramref name="index"/>. Only for values of type string (a number
    /// would be converted in place); valid while the string stays on the stack.</summary>
    public static ReadOnlySpan<byte> StringBytes(KeraLua.Lua state, int index)
    {
        byte* text = ToLString(state.Handle, index, out nuint length);
        return text == null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(text, checked((int)length));
    }

    /// <summary>Pushes <paramref name="bytes"/> as one Lua string.</summary>
    public static void PushBytes(KeraLua.Lua state, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* text = bytes)
        {
            // A non-null pointer even for the empty string.
            byte empty = 0;
            PushLString(state.Handle, bytes.IsEmpty ? &empty : text, (nuint)bytes.Length);
        }
    }
}
