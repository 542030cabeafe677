namespace Orvel;

/// <summary>An object told once, when it is attached to an <see cref="ObjectDriver"/>.</summary>
public interface IMonoStart
{
    void OnMonoStart();
}
