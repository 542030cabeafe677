namespace Orvel;

/// <summary>Told when the object enters and leaves a pool.</summary>
public interface IPoolCallback
{
    void OnPushPool();

    void OnPopPool();
}
