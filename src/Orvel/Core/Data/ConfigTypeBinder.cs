/*
 * Connects Json.NET's type tags to ConfigTypeRegistry in both directions: reading turns a tag into
 * a registered class, writing turns a registered class into its tag. It holds no state, so one
 * instance serves the settings of both DataUtility and ConfigDocumentReader, and classes
 * registered later count at once.
 */
using Newtonsoft.Json.Serialization;

namespace Orvel;

/// <summary>Binds "$type" tags through <see cref="ConfigTypeRegistry"/> only; any other tag is refused.</summary>
internal sealed class ConfigTypeBinder : ISerializationBinder
{
    public static readonly ConfigTypeBinder Instance = new();

    /// <summary>
    /// Json.NET splits "Game.Item, Game" into type name "Game.Item" and assembly name "Game" before
    /// this call; assemblyName is null when the tag has no assembly part.
    /// </summary>
    public Type BindToType(string? assemblyName, string typeName)
    {
        if (ConfigTypeRegistry.TryResolve(assemblyName, typeName, out var type))
            return type;
        // Throwing, rather than returning null or falling back to Type.GetType, is what keeps the
        // registry the only source of types.
        throw new RuntimeException("Type tag \"{0}\" names no registered config class",
            assemblyName is null ? typeName : typeName + ", " + assemblyName);
    }

    /// <summary>
    /// With TypeNameHandling.Auto this runs only for values whose class differs from the declared
    /// type. The two parts written are those stored at registration, so the tag resolves again on
    /// reading.
    /// </summary>
    public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        if (!ConfigTypeRegistry.TryGetTag(serializedType, out var tag))
            throw new RuntimeException("Type {0} is not a registered config class, so it cannot be written with a type tag",
                serializedType.FullName);
        assemblyName = tag.AssemblyName;
        typeName = tag.TypeName;
    }
}
