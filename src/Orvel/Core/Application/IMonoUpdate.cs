namespace Orvel;

/// <summary>An object called by its <see cref="ObjectDriver"/> every rendered frame.</summary>
public interface IMonoUpdate
{
    void OnMonoUpdate();
}
