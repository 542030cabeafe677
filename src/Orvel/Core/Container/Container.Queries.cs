namespace Orvel;

public partial class Container
{
    public BindData? GetBind(string service)
    {
        service = AliasToService(service);
        if (service.Length == 0)
            return null;
        return bindings.GetValueOrDefault(service);
    }

    public bool HasBind(string service) => GetBind(service) is not null;

    public bool IsStatic(string service) => GetBind(service)?.isStatic == true;

    public bool HasInstance(string service) => instances.ContainsKey(AliasToService(service));

    public bool IsResolved(string service)
    {
        service = AliasToService(service);
        return resolved.Contains(service) || instances.ContainsKey(service);
    }

    /// <summary>The service has a binding or a stored instance.</summary>
    public bool CanMake(string service)
    {
        service = AliasToService(service);
        return bindings.ContainsKey(service) || instances.ContainsKey(service);
    }

    public bool IsAlias(string name) => aliases.ContainsKey(Trim(name));

    /// <summary>The stored record of exactly this name, else an unregistered record for it.</summary>
    public BindData GetBindFillable(string service)
    {
        service = Trim(service);
        return bindings.TryGetValue(service, out var bindData) ? bindData : MakeEmptyBindData(service);
    }

    /// <summary>The service name of a type: its full name.</summary>
    public string Type2Service(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.ToString();
    }

    /// <summary>A record for a service without a binding; it is never stored.</summary>
    protected internal BindData MakeEmptyBindData(string service) => new(this, service, null, false);

    private string AliasToService(string? name)
    {
        string trimmed = Trim(name);
        return aliases.TryGetValue(trimmed, out var service) ? service : trimmed;
    }
}
