namespace Game.Tests;

/// <summary>Tests that touch process-wide state (log sinks, config tables, game singletons) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
