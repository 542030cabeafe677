using System.Buffers;
using System.Text;

namespace Platform.Lua;

/// <summary>String and byte transfers between .NET and the Lua stack without intermediate managed arrays.</summary>
public static class LuaStack
{
    private const int StackLimit = 512;

    /// <summary>Pushes <paramref name="text"/> as a UTF-8 Lua string.</summary>
    public static void PushString(KeraLua.Lua state, string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= StackLimit)
        {
            Span<byte> buffer = stackalloc byte[StackLimit];
            int length = Encoding.UTF8.GetBytes(text, buffer);
            LuaRaw.PushBytes(state, buffer[..length]);
            return;
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int length = Encoding.UTF8.GetBytes(text, rented);
            LuaRaw.PushBytes(state, rented.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Pushes <paramref name="bytes"/> as one Lua string (bytes kept as they are).</summary>
    public static void PushBytes(KeraLua.Lua state, ReadOnlySpan<byte> bytes) => LuaRaw.PushBytes(state, bytes);

    /// <summary>The bytes of the Lua string at <paramref name="index"/> (empty when the value is not a string);
    /// valid only while that string stays on the stack.</summary>
    public static ReadOnlySpan<byte> StringBytes(KeraLua.Lua state, int index) =>
        state.Type(index) == KeraLua.LuaType.String ? LuaRaw.StringBytes(state, index) : ReadOnlySpan<byte>.Empty;
}
