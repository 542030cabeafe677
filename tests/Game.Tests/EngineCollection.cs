namespace Game.Tests;

/// <summary>
/// Tests of what is still process-wide run one at a time, after the parallel ones: the log file sink (it hears
/// every thread), the start-up road's switches, the service SDK glue, the network channel's statics, the detached
/// game shared by threads without a host. Every other test owns its host, data folder and clock.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
