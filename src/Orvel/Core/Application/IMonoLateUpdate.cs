namespace Orvel;

/// <summary>An object called by its <see cref="ObjectDriver"/> every rendered frame, after the frame's updates.</summary>
public interface IMonoLateUpdate
{
    void OnMonoLateUpdate();
}
