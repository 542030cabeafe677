using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>
/// The component types that documents may name. The engine's own components are registered from the start;
/// game assemblies register theirs. A type is named by its full name, or by its short name while that is unique.
/// </summary>
public static class ComponentRegistry
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    /// <summary>Short name to type; null once two registered types share the short name.</summary>
    static readonly Dictionary<string, Type?> ByShortName = new(StringComparer.Ordinal);

    /// <summary>Assemblies already registered, with their counts: an assembly's types never change, so it is scanned once.</summary>
    static readonly Dictionary<Assembly, int> Assemblies = new();

    static ComponentRegistry()
    {
        RegisterAssembly(typeof(Component).Assembly);
    }

    public static void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Registers a component type; throws when the type cannot be made by a document.</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsEligible(type)) throw new ArgumentException("Not a component type that a document can make: " + type.FullName, nameof(type));
        lock (Gate) Add(type);
    }

    /// <summary>Registers every concrete component type of an assembly that has a public parameterless constructor; returns how many.</summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (Assemblies.TryGetValue(assembly, out int known)) return known;
        }
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        int count = 0;
        lock (Gate)
        {
            foreach (var type in types)
            {
                if (!IsEligible(type)) continue;
                Add(type);
                count++;
            }
            Assemblies[assembly] = count;
        }
        return count;
    }

    /// <summary>The registered type named name (full or unique short name).</summary>
    public static bool TryResolve(string? name, [NotNullWhen(true)] out Type? type)
    {
        type = null;
        if (string.IsNullOrEmpty(name)) return false;
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out type)) return true;
            return ByShortName.TryGetValue(name, out type) && type is not null;
        }
    }

    /// <summary>True when name is a short name that several registered types share.</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (Gate) return ByShortName.TryGetValue(name, out var type) && type is null;
    }

    public static bool IsRegistered(Type type)
    {
        lock (Gate) return type.FullName is { } full && ByFullName.TryGetValue(full, out var found) && found == type;
    }

    /// <summary>The name a document uses for type: its short name while unique, else its full name.</summary>
    public static string NameOf(Type type)
    {
        lock (Gate)
        {
            if (ByShortName.TryGetValue(type.Name, out var shortType) && shortType == type) return type.Name;
        }
        return type.FullName ?? type.Name;
    }

    static bool IsEligible(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) return false;
        // Transforms are made by the object itself; the others through AddComponent.
        if (typeof(Transform).IsAssignableFrom(type)) return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        return type.GetConstructor(Type.EmptyTypes) is not null;
    }

    static void Add(Type type)
    {
        string full = type.FullName ?? type.Name;
        if (ByFullName.TryGetValue(full, out var existing))
        {
            if (existing == type) return;
            throw new InvalidOperationException("Another component type is already registered as " + full);
        }
        ByFullName[full] = type;
        ByShortName[type.Name] = ByShortName.ContainsKey(type.Name) ? null : type;
    }
}
