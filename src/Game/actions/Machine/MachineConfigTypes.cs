using System.Reflection;
using Orvel.AM.Ranges;

namespace Orvel.AM;

/// <summary>The classes a machine-config document may tag: every concrete action config and range shape of the game.</summary>
public static class MachineConfigTypes
{
    public static void Register() => DataUtility.RegisterTypes(Taggable(typeof(MachineConfigTypes).Assembly));

    internal static Type[] Taggable(Assembly assembly) =>
        Loadable(assembly).Where(static t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters
            && (typeof(IItem).IsAssignableFrom(t) || t.GetCustomAttribute<ActionConfigAttribute>(inherit: true) is not null))
            .ToArray();

    private static IEnumerable<Type> Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
