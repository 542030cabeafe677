using System.Text;

namespace RPC;

/// <summary>A program-side structure value: its type's name and its fields by name. Field names lose their
/// carriage returns on get and set; an absent field reads as null.</summary>
public sealed class RpcStruct
{
    private readonly Dictionary<string, object?> fields_ = new();

    public RpcStruct(string type)
    {
        this.type = type;
    }

    public readonly string type;

    public object? this[string name]
    {
        get => fields_.TryGetValue(Clean(name), out var value) ? value : null;
        set => fields_[Clean(name)] = value;
    }

    private static string Clean(string name) => name.Contains('\r') ? name.Replace("\r", "") : name;

    /// <summary>"key:" + name + " value:" + value for every field, in insertion order, with no separator.</summary>
    public string dump()
    {
        var text = new StringBuilder();
        foreach (var (key, value) in fields_) text.Append("key:").Append(key).Append(" value:").Append(value?.ToString() ?? "");
        return text.ToString();
    }
}
