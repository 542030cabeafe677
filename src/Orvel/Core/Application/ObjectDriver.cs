namespace Orvel;

/// <summary>
/// Keeps the objects that want per-frame calls and calls them. Joining and leaving the per-frame lists
/// takes effect at the end of the next update pass. Used from the main thread.
/// </summary>
public sealed class ObjectDriver
{
    private readonly List<IMonoFixedUpdate> onFixedUpdates;
    private readonly List<IMonoLateUpdate> onLateUpdates;
    private readonly List<IMonoUpdate> onUpdates;
    private readonly HashSet<object> removings = [];
    private readonly HashSet<object> addings = [];
    private readonly HashSet<object> objs = [];

    public ObjectDriver(int prime = 32)
    {
        int capacity = Math.Max(0, prime);
        onFixedUpdates = new List<IMonoFixedUpdate>(capacity);
        onLateUpdates = new List<IMonoLateUpdate>(capacity);
        onUpdates = new List<IMonoUpdate>(capacity);
    }

    /// <summary>Adds the object and calls its start at once; it joins the per-frame lists after the next update pass.</summary>
    public void Attach(object? obj)
    {
        if (obj is null)
            throw new RuntimeException("添加对象不能为null");
        if (objs.Contains(obj))
            throw new RuntimeException(string.Format("对象 [{0}] 已经添,不能重复添加", obj));

        objs.Add(obj);
        if (!removings.Remove(obj))
            addings.Add(obj);

        if (obj is IMonoStart start)
            start.OnMonoStart();
    }

    /// <summary>Removes the object and calls its destroy at once; false when it was not attached.</summary>
    public bool Detach(object? obj)
    {
        if (obj is null || !objs.Remove(obj))
            return false;

        if (!addings.Remove(obj))
            removings.Add(obj);

        if (obj is IMonoDestroy destroy)
            destroy.OnMonoDestroy();
        return true;
    }

    public bool Contains(object? obj) => obj is not null && objs.Contains(obj);

    public void RunUpdate()
    {
        for (int i = 0; i < onUpdates.Count; i++)
        {
            var item = onUpdates[i];
            if (!removings.Contains(item))
                item.OnMonoUpdate();
        }
        UpdateObject();
    }

    public void RunLateUpdate()
    {
        for (int i = 0; i < onLateUpdates.Count; i++)
        {
            var item = onLateUpdates[i];
            if (!removings.Contains(item))
                item.OnMonoLateUpdate();
        }
    }

    public void RunFixedUpdate()
    {
        for (int i = 0; i < onFixedUpdates.Count; i++)
        {
            var item = onFixedUpdates[i];
            if (!removings.Contains(item))
                item.OnMonoFixedUpdate();
        }
    }

    /// <summary>Calls destroy on every attached object and empties the driver.</summary>
    public void RunDestroy()
    {
        if (objs.Count > 0)
        {
            var attached = new object[objs.Count];
            objs.CopyTo(attached);
            foreach (var obj in attached)
            {
                if (obj is IMonoDestroy destroy)
                    destroy.OnMonoDestroy();
            }
        }
        objs.Clear();
        addings.Clear();
        removings.Clear();
        onUpdates.Clear();
        onLateUpdates.Clear();
        onFixedUpdates.Clear();
    }

    internal void RegistUpdate(object obj)
    {
        if (obj is IMonoUpdate update)
            AddToCollection(onUpdates, update);
        if (obj is IMonoLateUpdate lateUpdate)
            AddToCollection(onLateUpdates, lateUpdate);
        if (obj is IMonoFixedUpdate fixedUpdate)
            AddToCollection(onFixedUpdates, fixedUpdate);
    }

    internal void UnRegistUpdate(object obj)
    {
        if (obj is IMonoUpdate update)
            RemoveFromCollection(onUpdates, update);
        if (obj is IMonoLateUpdate lateUpdate)
            RemoveFromCollection(onLateUpdates, lateUpdate);
        if (obj is IMonoFixedUpdate fixedUpdate)
            RemoveFromCollection(onFixedUpdates, fixedUpdate);
    }

    /// <summary>Applies the pending joins, then the pending leaves.</summary>
    private void UpdateObject()
    {
        if (addings.Count > 0)
        {
            foreach (var obj in addings)
                RegistUpdate(obj);
            addings.Clear();
        }
        if (removings.Count > 0)
        {
            foreach (var obj in removings)
                UnRegistUpdate(obj);
            removings.Clear();
        }
    }

    private static void AddToCollection<TItem>(List<TItem> list, TItem item) => list.Add(item);

    private static void RemoveFromCollection<TItem>(List<TItem> list, TItem item) => list.Remove(item);
}
