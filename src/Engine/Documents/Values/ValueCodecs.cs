using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Mathematics;

namespace Engine.Documents.Values;

/// <summary>
/// The codec of each field type, found once per type. Kinds: primitives, strings, enums, vectors, quaternions,
/// colours and layer masks; arrays and lists of any kind; plain [Serializable] classes and structs; references to
/// scene objects and components of the same document; and assets: any other class or interface of the engine,
/// the platform or the game. Delegates, generic types other than lists, types of the System namespaces and
/// other structs are not serialised.
/// </summary>
internal static class ValueCodecs
{
    static readonly ConcurrentDictionary<Type, ValueCodec?> Cache = new();

    /// <summary>The codec of type, or null when fields of that type are not serialised.</summary>
    internal static ValueCodec? For(Type type) => Cache.GetOrAdd(type, static t => Create(t));

    static ValueCodec? Create(Type type)
    {
        if (type == typeof(string)) return StringCodec.Instance;
        if (type.IsPrimitive) return PrimitiveCodec.Supports(type) ? new PrimitiveCodec(type) : null;
        if (type.IsEnum) return new EnumCodec(type);
        if (type == typeof(Vector2)) return new VectorCodec(type, 2, 2);
        if (type == typeof(Vector3)) return new VectorCodec(type, 3, 3);
        if (type == typeof(Vector4)) return new VectorCodec(type, 4, 4);
        if (type == typeof(Quaternion)) return new VectorCodec(type, 3, 4);
        if (type == typeof(Color)) return new ColorCodec();
        if (type == typeof(LayerMask)) return new LayerMaskCodec();
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return null;
            var element = For(type.GetElementType()!);
            return element is null ? null : new ArrayCodec(type, element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = For(type.GetGenericArguments()[0]);
            return element is null ? null : new ListCodec(type, element);
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return new ReferenceCodec(type);
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsGenericType || type.IsPointer || type.IsByRef) return null;
        if (IsSystemType(type)) return null;
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsAbstract && !type.IsInterface)
        {
            if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            {
                return new NestedCodec(type);
            }
            return null;
        }
        if (type.IsValueType) return null;
        return new AssetCodec(type);
    }

    static bool IsSystemType(Type type)
    {
        string? ns = type.Namespace;
        return ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns == "Microsoft" || ns.StartsWith("Microsoft.", StringComparison.Ordinal));
    }
}
