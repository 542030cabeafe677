/*
 * Finds by reflection which hooks a component type overrides and caches the flags per type, so
 * Lifecycle only tests bits to choose between Pending and Running and to refresh canvas drawing.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame hooks a component type overrides; found once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    FixedUpdate = 8,

    /// <summary>Enabling or disabling it changes what the canvases draw (graphics, groups, masks, canvases).</summary>
    CanvasDrawing = 16,
    /// <summary>
    /// Any one bit is enough: a type with only Update still goes through Pending when first
    /// enabled.
    /// </summary>
    NeedsStart = Start | Update | LateUpdate | FixedUpdate,
}

internal static class ComponentHookCache
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    internal static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Find);

    static ComponentHooks Find(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, "Start")) hooks |= ComponentHooks.Start;
        if (Overrides(type, "Update")) hooks |= ComponentHooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) hooks |= ComponentHooks.FixedUpdate;
        if (ShapesCanvases(type)) hooks |= ComponentHooks.CanvasDrawing;
        return hooks;
    }

    /// <summary>
    /// Graphic matches its subclasses too; the other three match their exact type only.
    /// </summary>
    static bool ShapesCanvases(Type type) =>
        typeof(Engine.UI.Graphic).IsAssignableFrom(type) || type == typeof(Engine.UI.CanvasGroup) || type == typeof(Engine.UI.RectMask) || type == typeof(Engine.UI.Canvas);

    static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override traces back to Component's own virtual, while a same-named method declared
        // with new does not. Overrides inherited from a middle class count.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
