using KeraLua;

namespace Platform.Lua;

/// <summary>Tells list-shaped tables (keys exactly 1..n) from the others, by a raw traversal.</summary>
internal static class LuaTableShape
{
    /// <summary>Counts the entries of the table at the absolute <paramref name="index"/>; true when its keys are exactly 1..count.</summary>
    public static bool IsSequence(KeraLua.Lua state, int index, out int count)
    {
        int entries = 0;
        long max = 0;
        bool sequence = true;
        state.PushNil();
        while (state.Next(index))
        {
            entries++;
            if (sequence && state.Type(-2) == LuaType.Number && state.IsInteger(-2))
            {
                long key = state.ToInteger(-2);
                if (key < 1) sequence = false;
                else if (key > max) max = key;
            }
            else
            {
                sequence = false;
            }
            state.Pop(1);
        }
        count = entries;
        return sequence && max == entries;
    }
}
