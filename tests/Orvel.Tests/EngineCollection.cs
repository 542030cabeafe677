namespace Orvel.Tests;

/// <summary>Tests that touch process-wide state (log sinks, the framework logger's switches) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
