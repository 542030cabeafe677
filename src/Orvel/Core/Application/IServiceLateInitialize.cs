namespace Orvel;

/// <summary>A service with a late initialisation step.</summary>
public interface IServiceLateInitialize
{
    void OnServiceLateInitialize();
}
