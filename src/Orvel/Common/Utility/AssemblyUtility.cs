using System.Reflection;

namespace Orvel;

/// <summary>Walks every type of every loaded assembly in the runtime's order, optionally filtered by base class or attribute.</summary>
public static class AssemblyUtility
{
    public static void ForeachType(Action<Type> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var type in TypesOf(assembly))
                callback(type);
        }
    }

    /// <summary>Every concrete class deriving from T (T itself and mere implementers of an interface T excluded).</summary>
    public static List<Type> FindAllSubclass<T>()
    {
        var result = new List<Type>();
        ForeachType(type =>
        {
            if (!type.IsAbstract && type.IsSubclassOf(typeof(T)))
                result.Add(type);
        });
        return result;
    }

    public static void ForeachTypeWithAttr<T>(Action<Type, T> callback) where T : Attribute
    {
        ArgumentNullException.ThrowIfNull(callback);
        ForeachType(type =>
        {
            var attributes = type.GetCustomAttributes(typeof(T), inherit: true);
            if (attributes.Length > 0)
                callback(type, (T)attributes[0]);
        });
    }

    public static List<Type> FindAllTypeWithAttr<T>() where T : Attribute
    {
        var result = new List<Type>();
        ForeachTypeWithAttr<T>((type, _) => result.Add(type));
        return result;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }
}
