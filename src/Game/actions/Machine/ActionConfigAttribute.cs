namespace Orvel.AM;

/// <summary>Names the handler class of an action config class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ActionConfigAttribute : Attribute
{
    public ActionConfigAttribute(Type handlerType)
    {
        this.handlerType = handlerType;
    }

    public Type handlerType { get; }
}

/// <summary>Marks a list of action configs: a document may put there only classes carrying <see cref="ActionConfigAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ActionConfigTypesAttribute : ObjectTypesAttribute
{
    public ActionConfigTypesAttribute() : base()
    {
    }

    public override bool Admits(Type type) =>
        Attribute.GetCustomAttribute(type, typeof(ActionConfigAttribute), inherit: true) is not null;
}
