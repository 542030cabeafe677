using System.Numerics;

namespace Orvel;

/// <summary>A config-type list that always offers the primary value wrappers after the given classes.</summary>
public class ObjectTypesPrimaryAttribute : ObjectTypesAttribute
{
    public static readonly Type[] primaryTypes =
    [
        typeof(P<int>), typeof(P<float>), typeof(P<bool>), typeof(P<string>), typeof(P<Vector2>), typeof(P<Vector3>),
    ];

    public ObjectTypesPrimaryAttribute(params Type[] extraTypes) : base(ArrayUtility.Combine(extraTypes, primaryTypes))
    {
    }
}
