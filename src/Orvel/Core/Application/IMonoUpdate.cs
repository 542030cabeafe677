namespace Orvel;

/// <summary>Called every rendered frame.</summary>
public interface IMonoUpdate
{
    void OnMonoUpdate();
}
