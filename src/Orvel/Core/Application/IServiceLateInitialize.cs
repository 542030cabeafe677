namespace Orvel;

/// <summary>Late initialisation of a service.</summary>
public interface IServiceLateInitialize
{
    void OnServiceLateInitialize();
}
