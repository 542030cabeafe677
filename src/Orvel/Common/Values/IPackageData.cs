namespace Orvel;

/// <summary>A wrapper that gives its held value as a plain object.</summary>
public interface IPackageData
{
    object? RawValue();
}
