/*
 * Checks that Release, given a service name or the instance itself, runs the release hooks,
 * disposes the instance and forgets it while keeping the binding. The result says whether anything
 * was stored. Unbind releases in the same way but also removes the binding.
 */
namespace Orvel.Tests;

public class ContainerReleaseTests
{
    private readonly Container _container = new();

    [Fact]
    public void ReleaseByNameOrByInstanceRunsOwnThenGlobalHooksAndDisposes()
    {
        var order = new List<string>();
        _container.OnRelease((_, _) => order.Add("global"));
        _container.Singleton<Tracked>().OnRelease((_, _) => order.Add("own"));
        var tracked = _container.Make<Tracked>()!;

        Assert.True(_container.Release(tracked));

        // The service's own hook runs before the global one, although the global one was
        // registered first.
        Assert.Equal(["own", "global"], order);
        Assert.Equal(1, tracked.Disposed);
        Assert.False(_container.HasInstance<Tracked>());
        Assert.False(_container.Release<Tracked>());

        // The binding outlives the release, so Make builds a fresh instance, which can be released
        // in its turn.
        var again = _container.Make<Tracked>()!;
        Assert.NotSame(tracked, again);
        Assert.True(_container.Release<Tracked>());
        Assert.Equal(1, again.Disposed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unknown")]
    public void ReleasingNothingStoredGivesFalse(string? name)
    {
        Assert.False(_container.Release(name));
        // An instance that the container does not hold gives false too, with no exception.
        Assert.False(_container.Release(new Tracked()));
    }

    [Fact]
    public void AStoredNullIsReleasedToo()
    {
        var released = new List<object?>();
        _container.OnRelease(instance => released.Add(instance));
        _container.Instance("A", null);

        // A stored null differs from nothing stored: it counts as a release and the hook still
        // receives it.
        Assert.True(_container.Release("A"));

        Assert.Equal([null], released);
        Assert.False(_container.HasInstance("A"));
    }

    [Fact]
    public void UnbindReleasesButKeepsTheResolvedMark()
    {
        _container.Singleton<Tracked>();
        var tracked = _container.Make<Tracked>()!;

        _container.Unbind<Tracked>();

        Assert.Equal(1, tracked.Disposed);
        Assert.False(_container.HasBind<Tracked>());
        // The remaining mark is what lets a later binding of the same name notify its watchers.
        Assert.True(_container.IsResolved<Tracked>());
    }
}
