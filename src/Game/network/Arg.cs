namespace RPC;

/// <summary>One argument, return value or structure field: a wire-type or schema-type name and a name.</summary>
public sealed class Arg
{
    public Arg(string type, string name)
    {
        this.type = type;
        this.name = name;
    }

    public readonly string type;
    public readonly string name;
}
