/*
 * Checks when watchers are told that a service was replaced. They are called if the name had been
 * resolved before and is then bound or stored again, and they receive the new instance. Unbind
 * keeps both the watchers and the resolved mark, which is why the tests can unbind, bind again and
 * expect a call.
 */
namespace Orvel.Tests;

public class ContainerReboundTests
{
    private readonly Container _container = new();

    [Fact]
    public void RebindingAResolvedSharedServiceBuildsAtOnceAndTellsTheWatchers()
    {
        _container.Singleton<Counter>();
        var first = _container.Make<Counter>();
        var told = new List<Counter?>();
        _container.Watch<Counter>(counter => told.Add(counter));
        // Drops the binding and the stored instance, but the name stays resolved, so the next
        // binding counts as a replacement.
        _container.Unbind<Counter>();

        _container.Singleton<Counter>();

        // The watcher has been called although nobody asked for the service, so the new singleton
        // was built during the Singleton call above.
        var second = Assert.Single(told);
        Assert.NotSame(first, second);
        Assert.True(_container.HasInstance<Counter>());
        Assert.Same(second, _container.Make<Counter>());
    }

    [Fact]
    public void EachWatcherOfATransientServiceReceivesItsOwnFreshInstance()
    {
        _container.Bind<Counter>();
        _container.Make<Counter>();
        var told = new List<Counter?>();
        _container.Watch<Counter>(counter => told.Add(counter));
        _container.Watch<Counter>(counter => told.Add(counter));
        _container.Unbind<Counter>();

        _container.Bind<Counter>();

        Assert.Equal(2, told.Count);
        Assert.NotNull(told[0]);
        // A transient service is made separately for each watcher, so two watchers see two
        // objects.
        Assert.NotSame(told[0], told[1]);
    }

    [Fact]
    public void StoringAnInstanceOfAResolvedNameTellsTheWatchersWithIt()
    {
        _container.Instance("A", "old");
        object? seen = null;
        _container.OnRebound("A", instance => seen = instance);

        _container.Instance("A", "new");

        // "old" was never fetched with Make, so storing a value is enough to count as resolved.
        Assert.Equal("new", seen);
    }

    [Fact]
    public void AFirstBindingOfAnUnresolvedNameTellsNobody()
    {
        // The name must be bound before OnRebound accepts it, but it is never made here, so
        // binding it again tells nobody.
        _container.Bind("A", (_, _) => 1, false);
        int told = 0;
        _container.OnRebound("A", _ => told++);
        _container.Unbind("A");

        _container.Bind("A", (_, _) => 2, false);

        Assert.Equal(0, told);
    }

    [Fact]
    public void AFailingWatcherLeavesTheNewInstanceStored()
    {
        _container.Instance("A", "old");
        _container.OnRebound("A", _ => throw new InvalidOperationException("watcher"));

        Assert.Throws<InvalidOperationException>(() => _container.Instance("A", "new"));

        // The value is stored before the watchers run, so an exception from one reaches the caller
        // without undoing the replacement.
        Assert.Equal("new", _container.Make("A"));
    }
}
