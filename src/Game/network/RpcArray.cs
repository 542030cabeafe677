namespace RPC;

/// <summary>A program-side array value: the element type's name and the elements in order.</summary>
public sealed class RpcArray
{
    public RpcArray(string type)
    {
        this.type = type;
    }

    public readonly string type;
    public readonly List<object?> data = [];

    public void Add(object? value) => data.Add(value);

    public int getLength() => data.Count;
}
