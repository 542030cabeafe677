namespace Engine;

/// <summary>
/// The component state machine: wake (Awake once), enable (OnEnable, join the frame lists), disable
/// (OnDisable, leave them) and destroy (OnDestroy once). Every hook is guarded so a hook may add,
/// disable, deactivate or destroy anything, itself included.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Runs Awake (once) and, when enabled, OnEnable for a component whose object is active.</summary>
    internal static void Wake(Component c)
    {
        var node = c.SceneObject;
        if (c._destroyed || !node._activeInHierarchy || c is Transform) return;
        if (!c._awoken)
        {
            c._awoken = true;
            try
            {
                c.RunAwake();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (c._destroyed || !node._activeInHierarchy) return;
        }
        if (c._enabled) Enable(c);
    }

    internal static void Enable(Component c)
    {
        if (c._running || c._destroyed || c is Transform) return;
        c._running = true;
        var host = c.SceneObject.Host;
        if (!c._started)
        {
            if ((c.Hooks & ComponentHooks.NeedsStart) != 0) host.PendingStart.Add(c);
            else c._started = true;
        }
        if (c._started) host.Listen(c);
        try
        {
            c.RunOnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal static void Disable(Component c)
    {
        if (!c._running) return;
        c._running = false;
        c.SceneObject.Host.Unlisten(c);
        try
        {
            c.RunOnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Destroy of one component, already marked dead: routines stop, OnDisable, then OnDestroy.</summary>
    internal static void RunDestroyHooks(Component c)
    {
        c.StopAllRoutines();
        Disable(c);
        RunOnDestroy(c);
    }

    /// <summary>Destroy of one object of a destroyed tree, already marked dead: every OnDisable, then every OnDestroy.</summary>
    internal static void RunDestroyHooks(SceneObject node)
    {
        var components = node._components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].StopAllRoutines();
            Disable(components[i]);
        }
        for (int i = 0; i < components.Count; i++) RunOnDestroy(components[i]);
    }

    static void RunOnDestroy(Component c)
    {
        if (!c._awoken || c._destroyHookRun) return;
        c._destroyHookRun = true;
        try
        {
            c.RunOnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Objects that just became active in the hierarchy, parents first: wake their components in order.</summary>
    internal static void Activated(List<SceneObject> nodes)
    {
        for (int n = 0; n < nodes.Count; n++)
        {
            var node = nodes[n];
            var components = node._components;
            for (int i = 0; i < components.Count && node._activeInHierarchy && !node._destroyed; i++)
            {
                Wake(components[i]);
            }
        }
    }

    /// <summary>Objects that just became inactive in the hierarchy, parents first: stop routines, disable components.</summary>
    internal static void Deactivated(List<SceneObject> nodes)
    {
        for (int n = 0; n < nodes.Count; n++)
        {
            var node = nodes[n];
            var components = node._components;
            for (int i = 0; i < components.Count && !node._activeInHierarchy; i++)
            {
                components[i].StopAllRoutines();
                Disable(components[i]);
            }
        }
    }
}
