using System.Runtime.InteropServices;

namespace Engine.Backends.Raylib;

/// <summary>
/// Key and mouse button changes in the order the window toolkit reported them, so a press and a release between two
/// polls are both seen. raylib keeps only each key's state at the end of its event poll; this puts a recorder in front
/// of raylib's own key and button callbacks (which it then calls, so raylib's state stays whole).
/// </summary>
internal static unsafe class WindowEvents
{
    const int KeyRepeat = 2;
    const int Capacity = 256;

    public struct Change
    {
        public bool Mouse;
        public int Code;
        public bool Down;
    }

    static readonly Change[] s_changes = new Change[Capacity];
    static int s_count;
    static bool s_overflowed;
    static int s_generation = -1;
    static delegate* unmanaged<nint, int, int, int, int, void> s_nextKey;
    static delegate* unmanaged<nint, int, int, int, void> s_nextButton;

    /// <summary>Puts the recorder on the open window of the given generation; false when the toolkit's calls cannot be found.</summary>
    public static bool Install(int generation)
    {
        if (s_generation == generation) return true;
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) return false;
        var calls = NativeSymbols.Find("glfwSetKeyCallback", "glfwSetMouseButtonCallback");
        if (calls is null) return false;
        var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)calls[0];
        var setButton = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)calls[1];
        s_nextKey = setKey(window, &OnKey);
        s_nextButton = setButton(window, &OnButton);
        s_generation = generation;
        s_count = 0;
        s_overflowed = false;
        return true;
    }

    /// <summary>The changes recorded since the last call, oldest first; overflowed when some were dropped.</summary>
    public static ReadOnlySpan<Change> Take(out bool overflowed)
    {
        overflowed = s_overflowed;
        s_overflowed = false;
        int count = s_count;
        s_count = 0;
        return s_changes.AsSpan(0, count);
    }

    static void Add(bool mouse, int code, bool down)
    {
        if (s_count == Capacity)
        {
            s_overflowed = true;
            return;
        }
        s_changes[s_count++] = new Change { Mouse = mouse, Code = code, Down = down };
    }

    [UnmanagedCallersOnly]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (action != KeyRepeat && key >= 0) Add(false, key, action != 0);
        if (s_nextKey is not null) s_nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button >= 0) Add(true, button, action != 0);
        if (s_nextButton is not null) s_nextButton(window, button, action, mods);
    }
}
