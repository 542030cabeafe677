/*
 * Checks when the object driver starts, updates and drops the objects attached to it. Attach and
 * Detach call the start and destroy callbacks at once, but changes to the lists wait for the end
 * of an update pass. The tests therefore often run one update pass only to let objects in, then
 * clear the journal before the part they check.
 */
namespace Orvel.Tests;

public class ObjectDriverTests
{
    private readonly List<string> _journal = [];
    private readonly ObjectDriver _driver = new();

    /// <summary>
    /// The late and fixed passes do not let a waiting object in. The first RunUpdate does so after
    /// its own calls, so from then on all three passes reach it.
    /// </summary>
    [Fact]
    public void AttachStartsAtOnceAndTheFirstUpdateComesInTheNextPass()
    {
        var a = new Recorder("a", _journal);

        _driver.Attach(a);
        Assert.Equal(["a.start"], _journal);

        _driver.RunFixedUpdate();
        _driver.RunLateUpdate();
        _driver.RunUpdate();
        Assert.Equal(["a.start"], _journal);

        _driver.RunLateUpdate();
        _driver.RunFixedUpdate();
        _driver.RunUpdate();
        Assert.Equal(["a.start", "a.late", "a.fixed", "a.update"], _journal);
    }

    /// <summary>
    /// Both callbacks still run once, though the object never gets an update.
    /// </summary>
    [Fact]
    public void AttachingAndDetachingBeforeAPassNeverEntersTheLists()
    {
        var a = new Recorder("a", _journal);

        _driver.Attach(a);
        Assert.True(_driver.Detach(a));
        _driver.RunUpdate();
        _driver.RunUpdate();

        Assert.Equal(["a.start", "a.destroy"], _journal);
        Assert.False(_driver.Contains(a));
    }

    /// <summary>
    /// Had the object been removed and added again, b would be updated before a.
    /// </summary>
    [Fact]
    public void DetachingAndReattachingARegisteredObjectKeepsItsPlace()
    {
        var a = new Recorder("a", _journal);
        var b = new Recorder("b", _journal);
        _driver.Attach(a);
        _driver.Attach(b);
        _driver.RunUpdate();
        _journal.Clear();

        _driver.Detach(a);
        _driver.Attach(a);
        _driver.RunUpdate();

        Assert.Equal(["a.destroy", "a.start", "a.update", "b.update"], _journal);
    }

    /// <summary>
    /// The late pass already skips the detached object, before an update pass has cleared it out.
    /// Detaching it again returns false.
    /// </summary>
    [Fact]
    public void ADetachedObjectIsSkippedAtOnceAndDropsOutAfterThePass()
    {
        var a = new Recorder("a", _journal);
        var b = new Recorder("b", _journal);
        _driver.Attach(a);
        _driver.Attach(b);
        _driver.RunUpdate();
        _journal.Clear();

        _driver.Detach(a);
        _driver.RunLateUpdate();
        _driver.RunUpdate();
        _driver.RunUpdate();

        Assert.Equal(["a.destroy", "b.late", "b.update", "b.update"], _journal);
        Assert.False(_driver.Detach(a));
    }

    /// <summary>
    /// At this point a is in the lists and b still waits; both must be told. Sorting the journal
    /// leaves the order between them open.
    /// </summary>
    [Fact]
    public void TheDestroyPassTellsEveryAttachedObjectAndEmptiesTheDriver()
    {
        var a = new Recorder("a", _journal);
        var b = new Recorder("b", _journal);
        _driver.Attach(a);
        _driver.RunUpdate();
        _driver.Attach(b);
        _journal.Clear();

        _driver.RunDestroy();
        _driver.RunUpdate();

        Assert.Equal(["a.destroy", "b.destroy"], _journal.Order());
        Assert.False(_driver.Contains(a));
        Assert.False(_driver.Contains(b));
    }

    [Fact]
    public void AFailingCallbackStopsThePassAndItsChangesWaitForTheNextPass()
    {
        var a = new Recorder("a", _journal) { OnUpdate = () => throw new InvalidOperationException("boom") };
        var b = new Recorder("b", _journal);
        _driver.Attach(a);
        _driver.Attach(b);
        // This pass only lets a and b in, so the throwing callback is not reached yet.
        _driver.RunUpdate();
        var c = new UpdateOnly(_journal);
        _driver.Attach(c);
        _journal.Clear();

        // The exception ends the pass before b's turn and before c is let in.
        Assert.Throws<InvalidOperationException>(() => _driver.RunUpdate());
        Assert.Equal(["a.update"], _journal);

        a.OnUpdate = null;
        // The first pass updates a and b and then admits c, which is updated last in the second.
        // The leading "a.update" is left from the failed pass.
        _driver.RunUpdate();
        _driver.RunUpdate();
        Assert.Equal(["a.update", "a.update", "b.update", "a.update", "b.update", "updated"], _journal);
    }

    /// <summary>
    /// A second Attach fails even while the first still waits for a pass. The name in the text
    /// comes from the recorder's ToString. Null throws on Attach but only gives false on Detach.
    /// </summary>
    [Fact]
    public void AttachFailuresCarryTheirTexts()
    {
        var a = new Recorder("a", _journal);
        _driver.Attach(a);

        var none = Assert.Throws<RuntimeException>(() => _driver.Attach(null));
        var twice = Assert.Throws<RuntimeException>(() => _driver.Attach(a));

        Assert.Equal("[Orvel]添加对象不能为null", none.Message);
        Assert.Equal("[Orvel]对象 [a] 已经添,不能重复添加", twice.Message);
        Assert.False(_driver.Detach(null));
    }
}
