namespace Orvel;

/// <summary>Called once, when the object is detached or its driver is destroyed.</summary>
public interface IMonoDestroy
{
    void OnMonoDestroy();
}
