namespace Engine.UI;

/// <summary>
/// The target of a listener that holds something outside managed memory (a script function): when the component
/// owning the event is destroyed, the event lets go of its listeners and releases these.
/// </summary>
public interface IReleasableListener
{
    void ReleaseListener();
}
