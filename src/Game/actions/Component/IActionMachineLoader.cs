using Orvel.AM;

/// <summary>Gives machine configs by name for one battle and keeps what it loaded until then.</summary>
public interface IActionMachineLoader
{
    MachineConfig? LoadActionMachineConfig(string configName);

    void ClearHandles();
}
