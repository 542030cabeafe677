namespace Engine;

/// <summary>
/// The component state machine (<see cref="ComponentState"/>): wake (Awake once), enable (OnEnable, join the
/// frame lists), disable (OnDisable, leave them), start and destroy (OnDestroy once). Every hook is guarded so a
/// hook may add, disable, deactivate or destroy anything, itself included.
/// </summary>
internal static class Lifecycle
{
    /// <summary>The legal moves between states; every state change goes through <see cref="Move"/>.</summary>
    static bool IsLegal(ComponentState from, ComponentState to) => (from, to) switch
    {
        (ComponentState.Created, ComponentState.Awake) or (ComponentState.Created, ComponentState.Destroyed) => true,
        (ComponentState.Awake, ComponentState.Pending) or (ComponentState.Awake, ComponentState.Running) or (ComponentState.Awake, ComponentState.Destroyed) => true,
        (ComponentState.Pending, ComponentState.Running) or (ComponentState.Pending, ComponentState.Awake) => true,
        (ComponentState.Running, ComponentState.Disabled) => true,
        (ComponentState.Disabled, ComponentState.Running) or (ComponentState.Disabled, ComponentState.Destroyed) => true,
        _ => false,
    };

    /// <summary>Moves c to state to; an illegal move is refused with a logged error and changes nothing.</summary>
    internal static bool Move(Component c, ComponentState to)
    {
        var from = c._state;
        if (!IsLegal(from, to))
        {
            Log.Error("Illegal lifecycle move of " + c + ": " + from + " to " + to);
            return false;
        }
        c._state = to;
        return true;
    }

    /// <summary>Runs Awake (once) and, when enabled, OnEnable for a component whose object is active.</summary>
    internal static void Wake(Component c)
    {
        var node = c.SceneObject;
        if (c._destroyed || !node._activeInHierarchy || c is Transform) return;
        if (c._state == ComponentState.Created)
        {
            if (!Move(c, ComponentState.Awake)) return;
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
        if (c.IsRunning || c._destroyed || c is Transform) return;
        var host = c.SceneObject.Host;
        bool startDue = c._state == ComponentState.Awake && (c.Hooks & ComponentHooks.NeedsStart) != 0;
        if (!Move(c, startDue ? ComponentState.Pending : ComponentState.Running)) return;
        if (startDue) host.PendingStart.Add(c);
        else host.Listen(c);
        ChangedDrawing(c);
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
        if (!c.IsRunning) return;
        if (!Move(c, c._state == ComponentState.Pending ? ComponentState.Awake : ComponentState.Disabled)) return;
        c.SceneObject.Host.Unlisten(c);
        ChangedDrawing(c);
        try
        {
            c.RunOnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static void ChangedDrawing(Component c)
    {
        if ((c.Hooks & ComponentHooks.CanvasDrawing) == 0) return;
        var list = c.SceneObject.Host.Canvases.DrawList;
        // A canvas changes which roots there are; any other part changes only the root canvas above it.
        if (c is Engine.UI.Canvas) list.Invalidate();
        else list.InvalidateAt(c.Transform);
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
        if (c._state == ComponentState.Destroyed) return;
        bool wasAwake = c.IsAwake;
        if (!Move(c, ComponentState.Destroyed)) return;
        try
        {
            if (wasAwake) c.RunOnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        c.ReleaseEvents();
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
