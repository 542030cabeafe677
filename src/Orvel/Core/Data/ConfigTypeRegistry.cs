/*
 * Keeps the allowlist behind "$type" tags as two static maps, tag to class and class to tag.
 * Register checks each type, builds its tag and fills both maps; RegisterNamespace first picks the
 * fitting types of an assembly and then goes the same way. ConfigTypeBinder looks up the first map
 * when reading and the second when writing, so classes must be registered before a document that
 * tags them is read or written.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;

namespace Orvel;

/// <summary>
/// The config classes a "$type" tag may name: only classes registered here, from the game's own
/// assemblies. Tags read "Namespace.Class, Assembly" (nested classes joined by "+").
/// </summary>
internal static class ConfigTypeRegistry
{
    /// <summary>
    /// Keys have the form of TypeTag.KeyOf and compare by ordinal, so a tag whose case differs is
    /// not found. Register is the only writer and fills both maps for each type.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type> TypesByTag = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, TypeTag> TagsByType = new();

    /// <summary>
    /// These names must match the whole assembly name, ignoring case; the prefixes below also cover
    /// names that continue after a dot.
    /// </summary>
    private static readonly string[] FrameworkAssemblies = ["Engine", "Platform", "Orvel", "Newtonsoft.Json", "mscorlib", "netstandard"];
    private static readonly string[] SystemAssemblyPrefixes = ["System", "Microsoft"];

    /// <summary>Registers config classes; a type that cannot be created or comes from the framework or the system is refused.</summary>
    public static void Register(params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            ArgumentNullException.ThrowIfNull(type);
            // The check comes before either map is touched, so a refused type leaves no entry.
            // Registering a type again just rewrites the same pair.
            var refusal = Refusal(type);
            if (refusal is not null)
                throw new RuntimeException("Type {0} cannot be registered for type tags: {1}", type.FullName, refusal);
            var tag = TagOf(type);
            TypesByTag[tag.Key] = type;
            TagsByType[type] = tag;
        }
    }

    /// <summary>Registers every concrete class of the assembly in the namespace (or below it); returns how many.</summary>
    public static int RegisterNamespace(Assembly assembly, string namespacePrefix)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentException.ThrowIfNullOrEmpty(namespacePrefix);
        // Types that Refusal would reject are filtered out here, because Register throws on the
        // first one and an ordinary namespace also holds interfaces, enums and abstract classes.
        var types = LoadableTypes(assembly)
            .Where(t => InNamespace(t, namespacePrefix) && Refusal(t) is null)
            .ToArray();
        Register(types);
        return types.Length;
    }

    public static bool IsRegistered(Type type) => TagsByType.ContainsKey(type);

    /// <summary>
    /// A missing assembly name is looked up as an empty one, so the bare tag "Game.Item" does not
    /// find the entry "Game.Item, Game".
    /// </summary>
    internal static bool TryResolve(string? assemblyName, string typeName, out Type type) =>
        TypesByTag.TryGetValue(TypeTag.KeyOf(typeName, assemblyName ?? string.Empty), out type!);

    internal static bool TryGetTag(Type type, out TypeTag tag) => TagsByType.TryGetValue(type, out tag);

    /// <summary>
    /// Returns the reason for refusing the type, or null when it may be registered. The first
    /// matching test gives the reason; static classes fall under the first one, since .NET marks
    /// them abstract.
    /// </summary>
    private static string? Refusal(Type type)
    {
        if (type.IsInterface || type.IsAbstract)
            return "it is an interface or an abstract class";
        // Closed generics such as Box<Item> pass; Box<> does not, as it cannot be created without
        // its arguments.
        if (type.ContainsGenericParameters)
            return "it is an open generic type";
        if (type.IsArray || type.IsPointer || type.IsByRef || type.IsPrimitive || type.IsEnum)
            return "it is not a config class";
        if (typeof(Delegate).IsAssignableFrom(type))
            return "it is a delegate";
        if (IsFrameworkOrSystem(type.Assembly))
            return "it belongs to the framework or the system";
        return null;
    }

    private static bool IsFrameworkOrSystem(Assembly assembly)
    {
        string name = assembly.GetName().Name ?? string.Empty;
        if (FrameworkAssemblies.Contains(name, StringComparer.OrdinalIgnoreCase))
            return true;
        foreach (var prefix in SystemAssemblyPrefixes)
        {
            // The added dot keeps the match to whole name parts: "System.Text.Json" is caught,
            // "Systematic" is not.
            if (name.Equals(prefix, StringComparison.OrdinalIgnoreCase)
                || name.StartsWith(prefix + ".", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static bool InNamespace(Type type, string prefix)
    {
        string ns = type.Namespace ?? string.Empty;
        // With prefix "Game.Data", the namespaces "Game.Data" and "Game.Data.Items" match and
        // "Game.Database" does not. A type outside any namespace never matches, as the prefix is
        // not empty.
        return ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types cannot be loaded, the exception still carries the others, with null
            // in place of each failed one. Dropping the nulls lets the rest be registered.
            return e.Types.Where(t => t is not null)!;
        }
    }

    private static TypeTag TagOf(Type type) => new(TypeName(type), AssemblyName(type));

    private static string AssemblyName(Type type) => type.Assembly.GetName().Name ?? string.Empty;

    /// <summary>The namespace-qualified name; generic arguments in the same short form, without version details.</summary>
    private static string TypeName(Type type)
    {
        // For a nested class FullName already joins the names with "+".
        if (!type.IsGenericType)
            return type.FullName ?? type.Name;
        // Type.FullName would put version, culture and key token into each argument, so the name
        // is built by hand. Box<Item> from assembly Game gives "Game.Box`1[[Game.Item, Game]]";
        // the recursion handles arguments that are generic themselves.
        var name = new StringBuilder(type.GetGenericTypeDefinition().FullName);
        name.Append('[');
        var arguments = type.GetGenericArguments();
        for (int i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
                name.Append(',');
            name.Append('[').Append(TypeName(arguments[i])).Append(", ").Append(AssemblyName(arguments[i])).Append(']');
        }
        return name.Append(']').ToString();
    }
}

/// <summary>
/// The two halves of a tag as Json.NET passes them to and takes them from the binder, with one
/// method that joins them.
/// </summary>
internal readonly record struct TypeTag(string TypeName, string AssemblyName)
{
    public string Key => KeyOf(TypeName, AssemblyName);

    /// <summary>
    /// Registration and lookup both build their key here; a change to the separator in only one of
    /// them would make every lookup miss.
    /// </summary>
    public static string KeyOf(string typeName, string assemblyName) => typeName + ", " + assemblyName;
}
