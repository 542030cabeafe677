namespace Engine;

/// <summary>The window services of a host: its backend's, or an in-memory stand-in when the backend has none.</summary>
internal static class WindowServices
{
    internal static IWindowServices For(EngineHost host)
    {
        if (host.Backend is IWindowServices services) return services;
        return host.WindowStandIn;
    }
}
