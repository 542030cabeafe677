using Engine;

namespace Game.Tests.Characters.Navigation;

/// <summary>A path-finding service outside any tree, with its searches run at the test's call or on its worker.</summary>
internal sealed class ServiceFixture : IDisposable
{
    public ServiceFixture(string? map, bool onRequestStep = true)
    {
        AstarMapMgr.SearchOnRequestStep = onRequestStep;
        Service = new AstarMapMgr();
        Service.Ctor();
        if (map is not null) Service.OnGridLoaded(NavGrids.Asset(map));
    }

    public AstarMapMgr Service { get; }

    public LogCapture Log { get; } = new();

    public void Dispose()
    {
        Service.Destroy();
        AstarMapMgr.SearchOnRequestStep = false;
        Log.Dispose();
    }
}
