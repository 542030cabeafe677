namespace Engine;

/// <summary>
/// A subsystem that runs at fixed points of the frame. Register it with <see cref="EngineHost.AddSystem"/>
/// once per phase it needs; a system that is <see cref="IDisposable"/> is disposed with the host.
/// </summary>
public interface IEngineSystem
{
    void RunPhase(FramePhase phase);
}
