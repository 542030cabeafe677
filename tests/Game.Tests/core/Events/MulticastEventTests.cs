/*
 * Fixes the rules of a single event object, beneath the bus: who is called, in what order, and
 * what happens when the list changes during a pass. Removing a listener or using up its call limit
 * may leave an empty entry that `Count` still includes, and such entries are dropped later, when
 * enough have gathered. The tests register `Listener` objects, whose `During` hook changes the
 * event from inside a call, and compare the shared journal. Between them they protect one promise:
 * tidying the list must not skip, repeat or prematurely call a listener.
 */
using Engine;

namespace Game.Tests.Core.Events;

public sealed class MulticastEventTests
{
    private readonly List<string> mJournal = new();

    private Listener Make(string name) => new(name, mJournal);

    [Fact]
    public void ARemovedListenerIsSkippedAndItsEntryStaysUntilEnoughAreRemoved()
    {
        var ev = new CoreEvent();
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        ev.AddListener(a.OnEvent);
        ev.AddListener(b.OnEvent);
        ev.AddListener(c.OnEvent);

        ev.RemoveListener(b.OnEvent);
        ev.Invoke();

        Assert.Equal(["A", "C"], mJournal);
        // One empty entry among three is too few for tidying, so the count stays 3 although two
        // listeners remain.
        Assert.Equal(3, ev.Count);
    }

    [Fact]
    public void AnInvokeDropsTheEmptyEntriesOnceTheyAreAsManyAsTheList()
    {
        var ev = new CoreEvent();
        var a = Make("A");
        ev.AddListener(a.OnEvent);
        ev.RemoveListener(a.OnEvent);

        // The one entry is empty, so empties equal the size of the list and this pass drops them;
        // the count falls from 1 to 0.
        ev.Invoke();

        Assert.Empty(mJournal);
        Assert.Equal(0, ev.Count);
        ev.AddListener(a.OnEvent);
        ev.Invoke();
        Assert.Equal(["A"], mJournal);
    }

    [Fact]
    public void AListenerRemovingItselfIsCalledOnceAndOneAddedDuringAPassWaitsForTheNext()
    {
        var ev = new CoreEvent();
        var self = Make("Self");
        var late = Make("Late");
        // Set after construction because the hook needs `self`. The pass covers the entries
        // present when it began, so `Late` is first called by the second invoke, and by then
        // `Self` is gone.
        self.During = () =>
        {
            ev.RemoveListener(self.OnEvent);
            ev.AddListener(late.OnEvent);
        };
        ev.AddListener(self.OnEvent);

        ev.Invoke();
        Assert.Equal(["Self"], mJournal);

        ev.Invoke();
        Assert.Equal(["Self", "Late"], mJournal);
    }

    [Fact]
    public void AListenerRemovedBeforeItsTurnIsNotCalled()
    {
        var ev = new CoreEvent();
        var first = Make("First");
        var second = Make("Second");
        // `Second` is emptied while the pass stands at `First`. The pass must look at the entry
        // when it gets there, not work from a copy made at the start.
        first.During = () => ev.RemoveListener(second.OnEvent);
        ev.AddListener(first.OnEvent);
        ev.AddListener(second.OnEvent);

        ev.Invoke();

        Assert.Equal(["First"], mJournal);
    }

    [Theory]
    [InlineData(-1, 4, 4)]
    [InlineData(-7, 4, 4)]
    [InlineData(0, 4, 1)]
    [InlineData(1, 4, 2)]
    [InlineData(3, 6, 4)]
    public void ACallLimitOfNAllowsNPlusOneCalls(int callCount, int invokes, int expectedCalls)
    {
        // A negative limit means no limit, so four invokes give four calls. Otherwise the value
        // counts the calls left after the first: 0 allows one, 1 allows two, and 3 allows four out
        // of six invokes.
        var ev = new CoreEvent<int>();
        var a = Make("A");
        ev.AddListener(a.OnValue, callCount, false);

        for (int i = 0; i < invokes; i++) ev.Invoke(i);

        Assert.Equal(expectedCalls, mJournal.Count);
    }

    [Fact]
    public void ADuplicateIsRefusedWithAnErrorUnlessRepeatsAreAllowed()
    {
        using var log = new LogCapture();
        var ev = new CoreEvent<int>();
        var a = Make("A");

        ev.AddListener(a.OnValue);
        ev.AddListener(a.OnValue);
        Assert.Equal(["Event is already exist: System.Action`1[System.Int32]"], log.Messages(LogType.Error));
        Assert.Equal(1, ev.Count);

        // The last argument allows repeats: the same listener now has two entries and is called
        // twice per invoke.
        ev.AddListener(a.OnValue, -1, true);
        ev.Invoke(7);
        Assert.Equal(["A:7", "A:7"], mJournal);

        ev.RemoveListener(a.OnValue);
        ev.Invoke(8);
        // The journal still holds the two lines from the first invoke, so a single removal took
        // out both entries.
        Assert.Equal(2, mJournal.Count);
    }

    [Fact]
    public void ListenersAreFoundByMethodAndTarget()
    {
        var ev = new CoreEvent();
        var a = Make("A");
        var other = Make("Other");
        ev.AddListener(a.OnEvent);
        ev.AddListener(other.OnEvent);

        // A new delegate for the same method and object finds the registered one; another object's does not.
        Action rebuilt = a.OnEvent;
        ev.RemoveListener(rebuilt);
        ev.Invoke();

        Assert.Equal(["Other"], mJournal);
    }

    [Fact]
    public void TheOperatorsAddAndRemoveOnTheSameEvent()
    {
        var ev = new CoreEvent<int>();
        // Keeps the first reference, to show that `+=` changes the event in place instead of
        // assigning a new one to the variable.
        var held = ev;
        var a = Make("A");

        ev += a.OnValue;
        ev += a.OnValue;
        Assert.Same(held, ev);
        ev.Invoke(1);
        ev -= a.OnValue;
        ev.Invoke(2);

        // The second `+=` was refused as a duplicate; otherwise 1 would appear twice.
        Assert.Equal(["A:1"], mJournal);
    }

    [Fact]
    public void RemoveAllListenerEmptiesTheEventAndLaterAddsWork()
    {
        var ev = new CoreEvent();
        var a = Make("A");
        var b = Make("B");
        ev.AddListener(a.OnEvent);
        ev.AddListener(b.OnEvent);

        ev.RemoveAllListener();
        // Clearing outside a pass empties the list at once, unlike a single removal, which can
        // leave its entry behind.
        Assert.Equal(0, ev.Count);
        ev.AddListener(b.OnEvent);
        ev.AddListener(a.OnEvent);
        ev.Invoke();

        Assert.Equal(["B", "A"], mJournal);
    }

    [Fact]
    public void ClearingAnEventFromItsOwnListenerEndsThePassWithoutCallingNewListeners()
    {
        var ev = new CoreEvent();
        var clearer = Make("Clearer");
        var old = Make("Old");
        // Three new listeners replace three old ones and so fill the same positions. If the pass
        // simply went on from its second position, it would call `New2` and `New3`.
        var added = Enumerable.Range(1, 3).Select(i => Make("New" + i)).ToArray();
        clearer.During = () =>
        {
            ev.RemoveAllListener();
            foreach (var listener in added) ev.AddListener(listener.OnEvent);
        };
        ev.AddListener(clearer.OnEvent);
        ev.AddListener(old.OnEvent);
        ev.AddListener(Make("Old2").OnEvent);

        ev.Invoke();
        Assert.Equal(["Clearer"], mJournal);

        ev.Invoke();
        // The second invoke calls the new listeners in order, and `Clearer` does not return: the
        // clearing was complete, and the additions made in the middle of it were kept.
        Assert.Equal(["Clearer", "New1", "New2", "New3"], mJournal);
    }

    [Fact]
    public void ANestedInvokeDoesNotCompactTheListUnderTheOuterPass()
    {
        var ev = new CoreEvent();
        // `ToArray` matters here: the listeners are walked twice, and a deferred query would
        // create new objects the second time, so the removals would find nothing.
        var listeners = Enumerable.Range(1, 4).Select(i => Make("L" + i)).ToArray();
        var added = Enumerable.Range(1, 4).Select(i => Make("N" + i)).ToArray();
        bool nested = false;

        // The third listener empties every entry, invokes again, then adds four more: none of those four may be
        // reached by the outer pass, whose remaining index would land on them after a compaction.
        listeners[2].During = () =>
        {
            if (nested) return;
            nested = true;
            foreach (var listener in listeners) ev.RemoveListener(listener.OnEvent);
            // All four entries are empty now, which would normally make an invoke drop them. It
            // has to hold back because the outer pass still has its fourth position to visit;
            // after a compaction and four additions, that position would hold `N4`.
            ev.Invoke();
            foreach (var listener in added) ev.AddListener(listener.OnEvent);
        };
        foreach (var listener in listeners) ev.AddListener(listener.OnEvent);

        ev.Invoke();

        Assert.Equal(["L1", "L2", "L3"], mJournal);
    }

    [Fact]
    public void AThrowingListenerEndsThePassAndLeavesTheEventUsable()
    {
        var ev = new CoreEvent();
        var thrower = Make("Thrower");
        var after = Make("After");
        thrower.During = () => throw new InvalidOperationException("listener failed");
        ev.AddListener(thrower.OnEvent);
        ev.AddListener(after.OnEvent);

        // The exception reaches the caller of `Invoke`, and `After` isn't called in this pass.
        Assert.Throws<InvalidOperationException>(ev.Invoke);
        Assert.Equal(["Thrower"], mJournal);

        ev.RemoveListener(thrower.OnEvent);
        ev.RemoveListener(after.OnEvent);
        ev.Invoke();
        // A nested invoke doesn't tidy the list, so reaching 0 shows that the event no longer
        // takes the broken pass to be running. That state must be restored on an exception too.
        Assert.Equal(0, ev.Count);
    }

    [Fact]
    public void AddAndRemoveCyclesWithoutAnInvokeKeepTheListSmall()
    {
        // An event nobody invokes (a listener added when an object is made and removed when it goes) must not
        // collect an empty entry per cycle.
        var ev = new CoreEvent<int, int>();
        var a = Make("A");
        for (int i = 0; i < 1000; i++)
        {
            Action<int, int> callback = (_, _) => a.OnEvent();
            ev.AddListener(callback);
            ev.RemoveListener(callback);
        }

        // No invoke ever tidies this list, so adding or removing has to do it; at most one empty
        // entry may remain after 1000 cycles.
        Assert.True(ev.Count <= 1, "entries: " + ev.Count);
    }

    [Fact]
    public void UsedUpListenersDoNotCollect()
    {
        var ev = new CoreEvent();
        var a = Make("A");
        for (int i = 0; i < 1000; i++)
        {
            // A limit of 0 lets the listener run once and then uses up its entry. The same method
            // can be added again each time, since a used-up entry doesn't count as a duplicate.
            ev.AddListener(a.OnEvent, 0, false);
            ev.Invoke();
        }

        Assert.Equal(1000, mJournal.Count);
        Assert.True(ev.Count <= 2, "entries: " + ev.Count);
    }

    [Fact]
    public void EachFormPassesItsArgumentsInOrder()
    {
        var seen = new List<string>();
        var one = new CoreEvent<string>();
        var two = new CoreEvent<string, int>();
        var three = new CoreEvent<string, int, bool>();
        var four = new CoreEvent<string, int, bool, float>();
        one.AddListener(a => seen.Add(a));
        two.AddListener((a, b) => seen.Add(a + b));
        three.AddListener((a, b, c) => seen.Add(a + b + c));
        // The invariant culture keeps the decimal point, so the expected "1.5" holds on machines
        // that write a comma.
        four.AddListener((a, b, c, d) => seen.Add(a + b + c + d.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        one.Invoke("x");
        two.Invoke("x", 2);
        three.Invoke("x", 2, true);
        four.Invoke("x", 2, false, 1.5f);

        Assert.Equal(["x", "x2", "x2True", "x2False1.5"], seen);
    }

    [Fact]
    public void TheUntypedInvokeOfATypedEventCallsNobodyButCountsCallsDown()
    {
        var ev = new CoreEvent<int>();
        var a = Make("A");
        // One call is allowed. The untyped invoke below has no value to pass and so calls nobody,
        // but it still spends that call, and `Invoke(1)` then finds the entry used up.
        ev.AddListener(a.OnValue, 0, false);

        ((BaseEvent)ev).Invoke();
        ev.Invoke(1);

        Assert.Empty(mJournal);
    }

    [Fact]
    public void AnEventTableKeepsOneEventPerKeyAndClearsThemAll()
    {
        var table = new CoreEventTable<CoreEvent>();
        var ev = table.GetEvent("open");
        Assert.Same(ev, table.GetEvent("open"));
        Assert.NotSame(ev, table.GetEvent("close"));

        ev.AddListener(Make("A").OnEvent);
        // Clearing also empties events already handed out, so the held `ev` calls nobody; asking
        // for "open" again then creates a new event. Code that keeps an event across a clear is
        // left with one the table no longer knows.
        table.Clear();
        ev.Invoke();

        Assert.Empty(mJournal);
        Assert.NotSame(ev, table.GetEvent("open"));
    }
}
