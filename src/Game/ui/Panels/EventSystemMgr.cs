using Engine;

/// <summary>Holds the scene object that carries the pointer-event system: the one named "EventSystem", else an
/// instance of the built-in "EventSystem"; either is kept across scene loads.</summary>
public sealed class EventSystemMgr : Singleton<EventSystemMgr>
{
    public const string ObjectName = "EventSystem";

    public SceneObject? EventSystemGo { get; set; }

    protected override void InitSingleton()
    {
        var go = SceneObject.Find(ObjectName);
        if (go is null && BuiltInResources.LoadDocument(ObjectName) is { } document)
        {
            go = Engine.Object.Instantiate(document);
            if (go is not null) go.Name = go.Name.Replace("(Clone)", string.Empty);
        }
        EventSystemGo = go;
        go?.KeepAcrossScenes();
    }
}
