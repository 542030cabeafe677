namespace Orvel;

/// <summary>An object called by its <see cref="ObjectDriver"/> every physics step.</summary>
public interface IMonoFixedUpdate
{
    void OnMonoFixedUpdate();
}
