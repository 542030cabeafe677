using Velmora.Tests.Window;

namespace Velmora.Tests;

/// <summary>
/// Tests that touch process-wide state (the host, log sinks, game singletons) run one at a time. The collection
/// shares one window; it opens on first use, so tests that never ask for it never touch the window library.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection : ICollectionFixture<WindowFixture>
{
}
