/*
 * Checks Flush, which releases the stored instances newest first, disposes them, clears bindings,
 * aliases, resolved marks and hooks, and writes a report to the engine log. The tests collect
 * service names through OnRelease and compare their order. Each Flush runs inside a LogCapture,
 * which also lets the first test read the report.
 */
using Engine;

namespace Orvel.Tests;

[Collection("Engine")]
public class ContainerFlushTests
{
    [Fact]
    public void FlushReleasesNewestFirstDisposesAndEmptiesTheContainer()
    {
        var container = new Container();
        var released = new List<string>();
        container.OnRelease((record, _) => released.Add(record.service));
        container.Singleton("first", (_, _) => new Tracked());
        container.Singleton("second", (_, _) => new Tracked());
        container.Alias("f", "first");
        var first = (Tracked)container.Make("first")!;
        var second = (Tracked)container.Make("second")!;
        container.Bind("transient", (_, _) => 1);
        // A transient service is made but not stored, so it must not show up in the released list,
        // though its binding and resolved mark still have to be cleared.
        container.Make("transient");

        using var log = new LogCapture();
        container.Flush();

        Assert.Equal(["second", "first"], released);
        Assert.Equal(1, first.Disposed);
        Assert.Equal(1, second.Disposed);
        foreach (var name in new[] { "first", "second", "transient", "f" })
        {
            Assert.False(container.IsResolved(name));
            Assert.False(container.HasBind(name));
        }
        Assert.False(container.IsAlias("f"));

        // One log entry covers the whole flush. Only the text up to each time value is compared,
        // since the measured times vary.
        var report = Assert.Single(log.Messages(LogType.Log));
        Assert.StartsWith("Orvel: [所有服务释放]\n检查点:\n释放 [second] 服务 时间 : ", report);
        Assert.Contains("\n释放 [first] 服务 时间 : ", report);
    }

    [Fact]
    public void AfterFlushTheContainerWorksAsNew()
    {
        var container = new Container();
        int hooks = 0;
        container.OnResolving(_ => hooks++);
        container.Singleton("A", (_, _) => new Tracked());
        container.Make("A");

        using (new LogCapture())
            container.Flush();
        container.Singleton("A", (_, _) => new Tracked());
        container.Make("A");

        // The hook counted the Make before the flush only, so Flush dropped it along with the
        // bindings.
        Assert.Equal(1, hooks);
    }

    [Theory]
    [InlineData(false, "A")]
    [InlineData(true, "B")]
    public void AWatchedServiceKeepsItsPlaceInTheReleaseOrder(bool watched, string releasedFirst)
    {
        var container = new Container();
        var released = new List<string>();
        container.Instance("A", "a1");
        container.Instance("B", "b");
        // Watching has to come before Release, because the watcher is what makes A keep its place
        // while nothing is stored under it.
        if (watched)
            container.OnRebound("A", _ => { });
        container.Release("A");
        container.Instance("A", "a2");
        container.OnRelease((record, _) => released.Add(record.service));

        using (new LogCapture())
            container.Flush();

        // Unwatched, A loses its place on release and returns behind B, giving the order B, A and
        // so releasing A first. Watched, A keeps its place ahead of B, so B is the newest and goes
        // first.
        Assert.Equal(releasedFirst, released[0]);
    }
}
