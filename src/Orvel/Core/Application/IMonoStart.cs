namespace Orvel;

/// <summary>Called once, when the object is attached to a driver.</summary>
public interface IMonoStart
{
    void OnMonoStart();
}
