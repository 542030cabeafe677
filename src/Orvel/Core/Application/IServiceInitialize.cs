namespace Orvel;

/// <summary>A service with an initialisation step.</summary>
public interface IServiceInitialize
{
    void OnServiceInitialize();
}
