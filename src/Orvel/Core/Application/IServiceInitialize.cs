namespace Orvel;

/// <summary>Initialisation of a service.</summary>
public interface IServiceInitialize
{
    void OnServiceInitialize();
}
