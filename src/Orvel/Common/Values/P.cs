namespace Orvel;

/// <summary>A value type holding one T, convertible to and from T.</summary>
public struct P<T> : IPackageData
{
    public T value;

    public P(T value)
    {
        this.value = value;
    }

    public static implicit operator P<T>(T value) => new(value);

    public static implicit operator T(P<T> package) => package.value;

    public readonly object? RawValue() => value;

    public override readonly string ToString() => value?.ToString() ?? string.Empty;
}
