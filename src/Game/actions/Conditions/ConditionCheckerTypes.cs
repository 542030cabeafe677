using System.Reflection;
using Orvel;

namespace Character.Conditions;

/// <summary>The checker classes a document may tag in a checker list.</summary>
public static class ConditionCheckerTypes
{
    public static void Register() => DataUtility.RegisterTypes(Taggable(typeof(ConditionCheckerTypes).Assembly));

    internal static Type[] Taggable(Assembly assembly) =>
        assembly.GetTypes().Where(static t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters
            && typeof(IItem).IsAssignableFrom(t)).ToArray();
}
