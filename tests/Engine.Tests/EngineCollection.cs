namespace Engine.Tests;

/// <summary>Tests that touch process-wide state (the host, log sinks, preferences) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
