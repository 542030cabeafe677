namespace Orvel;

/// <summary>Called every physics step.</summary>
public interface IMonoFixedUpdate
{
    void OnMonoFixedUpdate();
}
