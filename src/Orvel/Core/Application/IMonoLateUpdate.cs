namespace Orvel;

/// <summary>Called every rendered frame, after the frame's updates.</summary>
public interface IMonoLateUpdate
{
    void OnMonoLateUpdate();
}
