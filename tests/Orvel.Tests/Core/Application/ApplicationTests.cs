/*
 * Checks how the application container ties its services to the object driver. Resolving or
 * storing a shared service attaches it to the driver, which starts it, updates it in later passes
 * and tells it when it is released or destroyed. The Recorder services write these calls to
 * _journal, whose order the tests compare. xUnit makes a new instance for each test, so journal
 * and application start fresh.
 */
namespace Orvel.Tests;

public class ApplicationTests
{
    private readonly List<string> _journal = [];
    private readonly Application _app = new();

    [Fact]
    public void TheApplicationStoresItsDispatcherAndDriver()
    {
        Assert.NotNull(_app.Make<EventDispatcher>());
        Assert.NotNull(_app.Make<ObjectDriver>());
        Assert.True(_app.isMainThread);
    }

    /// <summary>
    /// The first update pass only takes the service in, so three passes leave a single update: the
    /// second one's, as the third comes after the release.
    /// </summary>
    [Fact]
    public void AResolvedSharedServiceIsDrivenUntilReleased()
    {
        _app.Singleton("rec", (_, _) => new Recorder("rec", _journal));

        _app.Make("rec");
        _app.RunUpdate();
        _app.RunUpdate();
        _app.Release("rec");
        _app.RunUpdate();

        Assert.Equal(["rec.start", "rec.update", "rec.destroy"], _journal);
    }

    [Fact]
    public void TransientServicesAreNeverAttached()
    {
        _app.Bind("rec", (_, _) => new Recorder("rec", _journal));

        _app.Make("rec");
        _app.RunUpdate();
        _app.RunUpdate();

        Assert.Empty(_journal);
    }

    /// <summary>
    /// No update pass has run, so the service is still waiting to enter the lists, and the destroy
    /// pass reaches it all the same.
    /// </summary>
    [Fact]
    public void TheDestroyPassReachesSharedServices()
    {
        _app.Singleton("rec", (_, _) => new Recorder("rec", _journal));
        _app.Make("rec");

        _app.RunDestroy();

        Assert.Equal(["rec.start", "rec.destroy"], _journal);
    }

    /// <summary>
    /// The error is the driver's own, and the failed service is not kept as an instance.
    /// </summary>
    [Fact]
    public void ASharedFactoryGivingNullFailsAtAttachment()
    {
        _app.Singleton("none", (_, _) => null);

        var error = Assert.Throws<RuntimeException>(() => _app.Make("none"));

        Assert.Equal("[Orvel]添加对象不能为null", error.Message);
        Assert.False(_app.HasInstance("none"));
    }

    [Fact]
    public void StoringTheSameObjectAgainFailsAtAttachment()
    {
        var rec = new Recorder("rec", _journal);
        _app.Singleton("rec", (_, _) => rec);
        _app.Make("rec");

        var error = Assert.Throws<RuntimeException>(() => _app.Instance("rec", rec));

        Assert.Equal("[Orvel]对象 [rec] 已经添,不能重复添加", error.Message);
    }

    [Fact]
    public void TheMainThreadIsTheConstructingThread()
    {
        // Starts as true so that the test fails if the thread never writes its answer.
        bool onOther = true;
        var thread = new Thread(() => onOther = _app.isMainThread);
        thread.Start();
        thread.Join();

        Assert.False(onOther);
    }
}
