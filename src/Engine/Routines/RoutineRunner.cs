using System.Collections;

namespace Engine;

/// <summary>Starts routines for components and steps the host's routines once per frame.</summary>
internal static class RoutineRunner
{
    internal static Routine Start(Component owner, IEnumerator? routine)
    {
        if (routine is null)
        {
            Log.Error("StartRoutine was given no routine.");
            return new Routine(owner, Array.Empty<object>().GetEnumerator());
        }
        var handle = new Routine(owner, routine);
        if (owner._destroyed)
        {
            Log.Error("A routine cannot be started on a destroyed component.");
            return handle;
        }
        var node = owner.SceneObject;
        if (!node._activeInHierarchy)
        {
            Log.Error("A routine cannot be started because the object '" + node.Name + "' is inactive.");
            return handle;
        }
        node.Host.RoutineList.Add(handle);
        (owner.OwnedRoutines ??= new List<Routine>(2)).Add(handle);
        handle.Begin();
        return handle;
    }
}

/// <summary>The host's running routines in start order; stopped ones leave holes until the end of the frame.</summary>
internal sealed class RoutineList
{
    Routine?[] _items = new Routine?[32];
    int _count;
    int _holes;

    internal void Add(Routine routine)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        routine.Slot = _count;
        _items[_count++] = routine;
    }

    internal void Remove(Routine routine)
    {
        int slot = routine.Slot;
        if (slot < 0) return;
        _items[slot] = null;
        routine.Slot = -1;
        _holes++;
    }

    /// <summary>Step 5: each routine that was running when the pass began and whose wait is over takes one step.</summary>
    internal void StepAll(FrameTime time)
    {
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var routine = _items[i];
            if (routine is null || !routine.IsRunning) continue;
            if (routine.IsDue(time)) routine.Advance();
        }
    }

    internal void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var item = _items[read];
            if (item is null) continue;
            item.Slot = write;
            _items[write++] = item;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}
