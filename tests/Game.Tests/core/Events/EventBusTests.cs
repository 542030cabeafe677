/*
 * Pins down how the event bus stores listeners, passes arguments and words its errors. Listeners
 * are kept under an event and an argument count, and the first listener of an entry fixes its
 * argument types. Calls that find no entry, or one with other types, log an error, except for
 * one-argument dispatches, which stay silent. Tests add listeners that write to a journal,
 * dispatch, and then compare the journal and the captured log. Most use a bus of their own; the
 * last one goes through the process-wide `EventMgr`.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Core.Events;

/// <summary>Stands in for the scene trigger component, which the bus only passes along by reference.</summary>
internal sealed class SceneTriggerStandIn
{
}

/// <summary>Stands in for the floating-number payload, a value record.</summary>
internal struct DamageGroupStandIn
{
    public int Amount;
}

public sealed class EventBusTests : IDisposable
{
    private const string StandInTrigger = "Game.Tests.Core.Events.SceneTriggerStandIn";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the log, the bus and the journal
    /// all start empty.
    /// </summary>
    private readonly LogCapture mLog = new();
    private readonly CoreEventSystem mBus = new();
    private readonly List<string> mJournal = new();

    public void Dispose() => mLog.Dispose();

    /// <summary>
    /// Read afresh from the capture at each use and limited to error level; tests that demand
    /// complete silence look at `mLog.Entries` instead.
    /// </summary>
    private string[] Errors => mLog.Messages(LogType.Error).ToArray();

    /// <summary>
    /// The empty methods below give the tests a listener of each needed signature. Being named
    /// methods, they can be passed once to add and again to remove and still be recognised as the
    /// same listener.
    /// </summary>
    private static void Noop()
    {
    }

    private static void NoopInt(int value)
    {
    }

    private static void NoopBool(bool value)
    {
    }

    private static void NoopIntInt(int a, int b)
    {
    }

    private static void NoopScene(string name, bool active, SceneTriggerStandIn? trigger)
    {
    }

    private static void NoopFour(int a, int b, int c, int d)
    {
    }

    /// <summary>
    /// Each row holds a label, one call on an empty bus, and the exact message. The message starts
    /// with the operation and the event; with no arguments it ends there, with one it adds `Arg
    /// Type`, and from two on the types are numbered `Arg1 Type`, `Arg2 Type` and so on. Types
    /// appear under their full names, and an event value without a name, such as 99, prints as its
    /// number. A one-argument dispatch has no row because it logs nothing.
    /// </summary>
    public static TheoryData<string, Action<CoreEventSystem>, string> MissingEvents => new()
    {
        { "remove, none", bus => bus.RemoveListener(EventDefine.StageBegin, Noop), "RemoveListener EventName Event is null: StageBegin" },
        { "remove all, none", bus => bus.RemoveAllListener(EventDefine.StageBegin), "RemoveAllListener EventName Event is null: StageBegin" },
        { "dispatch, none", bus => bus.Dispatch(EventDefine.StageBegin), "Dispatch EventName Event is null: StageBegin" },
        {
            "remove, one", bus => bus.RemoveListener<int>(EventDefine.MainPlayerLoaded, NoopInt),
            "RemoveListener EventName Event is null: MainPlayerLoaded, Arg Type: System.Int32"
        },
        {
            "remove all, one", bus => bus.RemoveAllListener<bool>(EventDefine.SwordReturn),
            "RemoveAllListener EventName Event is null: SwordReturn, Arg Type: System.Boolean"
        },
        {
            "remove, two", bus => bus.RemoveListener<int, int>(EventDefine.PlayerExpUpdate, NoopIntInt),
            "RemoveListener EventName Event is null: PlayerExpUpdate, Arg1 Type: System.Int32, Arg2 Type: System.Int32"
        },
        {
            "dispatch, two", bus => bus.Dispatch(EventDefine.ChangeBullet, 1, 2),
            "Dispatch EventName Event is null: ChangeBullet, Arg1 Type: System.Int32, Arg2 Type: System.Int32"
        },
        {
            "dispatch, three", bus => bus.Dispatch(EventDefine.UpdateActiveSkill, OptOrder.Skill1, 3, 4),
            "Dispatch EventName Event is null: UpdateActiveSkill, Arg1 Type: OptOrder, Arg2 Type: System.Int32, Arg3 Type: System.Int32"
        },
        {
            "remove all, three", bus => bus.RemoveAllListener<RandomEventType, int, int>(EventDefine.DoRandomEvent),
            "RemoveAllListener EventName Event is null: DoRandomEvent, Arg1 Type: RandomEventType, Arg2 Type: System.Int32, Arg3 Type: System.Int32"
        },
        {
            "remove, four", bus => bus.RemoveListener<int, int, int, int>(EventDefine.StageBegin, NoopFour),
            "RemoveListener EventName Event is null: StageBegin, Arg1 Type: System.Int32, Arg2 Type: System.Int32, Arg3 Type: System.Int32, Arg4 Type: System.Int32"
        },
        {
            "dispatch, four, unnamed event", bus => bus.Dispatch((EventDefine)99, 1L, "b", 2.5f, true),
            "Dispatch EventName Event is null: 99, Arg1 Type: System.Int64, Arg2 Type: System.String, Arg3 Type: System.Single, Arg4 Type: System.Boolean"
        },
    };

    [Theory]
    [MemberData(nameof(MissingEvents))]
    public void AnEventWithoutEntryLogsTheMissingEventMessage(string name, Action<CoreEventSystem> call, string expected)
    {
        // The label only tells the cases apart in the test results; the check does nothing else
        // with it.
        Assert.NotNull(name);
        call(mBus);
        // Comparing the whole list also proves that the call logged just one error.
        Assert.Equal([expected], Errors);
    }

    [Fact]
    public void AOneArgumentDispatchWithoutListenersIsSilent()
    {
        // With no argument, or with two to four, a dispatch without an entry logs an error; with
        // one argument it must not.
        mBus.Dispatch(EventDefine.RaiseFloatWord, new DamageGroupStandIn { Amount = 5 });
        mBus.AddListener<bool>(EventDefine.SwordReturn, NoopBool);
        // Here an entry exists, but for `bool`, while the argument is an `int`. A one-argument
        // dispatch passes over this mismatch quietly as well, and the empty entry list rules out
        // warnings too.
        mBus.Dispatch(EventDefine.SwordReturn, 3);

        Assert.Empty(mLog.Entries);
    }

    /// <summary>
    /// Each case first adds a listener, which fixes the types of the entry, and then calls with
    /// others. The wording has a fixed oddity: `Need Type` follows the second argument, so the
    /// third and fourth types come after it. For the three-argument case the order is `Arg1`,
    /// `Arg2`, `Need Type`, `Arg3`. Code or tools that match these messages depend on that order.
    /// </summary>
    public static TheoryData<string, Action<CoreEventSystem>, string> TypeMismatches => new()
    {
        {
            "remove, one", bus =>
            {
                bus.AddListener<bool>(EventDefine.SwordReturn, NoopBool);
                bus.RemoveListener<int>(EventDefine.SwordReturn, NoopInt);
            },
            "RemoveListener EventName Type Error: SwordReturn, Arg Type: System.Int32, Need Type: CoreEvent`1[System.Boolean]"
        },
        {
            "dispatch, two", bus =>
            {
                bus.AddListener<int, int>(EventDefine.ChangeBullet, NoopIntInt);
                bus.Dispatch(EventDefine.ChangeBullet, true, false);
            },
            "Dispatch EventName Type Error: ChangeBullet, Arg1 Type: System.Boolean, Arg2 Type: System.Boolean, Need Type: CoreEvent`2[System.Int32,System.Int32]"
        },
        {
            "dispatch, three", bus =>
            {
                // The question mark on the trigger type exists only for the compiler, so the
                // expected text names the plain class.
                bus.AddListener<string, bool, SceneTriggerStandIn?>(EventDefine.SceneEvent, NoopScene);
                bus.Dispatch(EventDefine.SceneEvent, "door", 1, "trigger");
            },
            "Dispatch EventName Type Error: SceneEvent, Arg1 Type: System.String, Arg2 Type: System.Int32, Need Type: CoreEvent`3[System.String,System.Boolean,"
            + StandInTrigger + "], Arg3 Type: System.String"
        },
        {
            "remove all, four", bus =>
            {
                bus.AddListener<int, int, int, int>(EventDefine.StageBegin, NoopFour);
                // Three of the four types agree; the last one alone, `bool` in place of `int`, is
                // enough for a mismatch.
                bus.RemoveAllListener<int, int, int, bool>(EventDefine.StageBegin);
            },
            "RemoveAllListener EventName Type Error: StageBegin, Arg1 Type: System.Int32, Arg2 Type: System.Int32, Need Type: "
            + "CoreEvent`4[System.Int32,System.Int32,System.Int32,System.Int32], Arg3 Type: System.Int32, Arg4 Type: System.Boolean"
        },
    };

    [Theory]
    [MemberData(nameof(TypeMismatches))]
    public void OtherArgumentTypesLogTheTypeMismatchMessage(string name, Action<CoreEventSystem> call, string expected)
    {
        Assert.NotNull(name);
        call(mBus);
        Assert.Equal([expected], Errors);
    }

    [Fact]
    public void TheFirstListenerFixesTheArgumentTypesAndAnotherKindIsRefused()
    {
        Action<int, int> first = (a, b) => mJournal.Add("first " + a + "," + b);
        Action<bool, bool> second = (_, _) => mJournal.Add("second");

        // A successful add answers with the callback itself, while an add refused for its types
        // answers null. Callers can tell the two apart by the result.
        Assert.Same(first, mBus.AddListener(EventDefine.ChangeBullet, first));
        Assert.Null(mBus.AddListener(EventDefine.ChangeBullet, second));
        mBus.Dispatch(EventDefine.ChangeBullet, 4, 5);

        // The message names the delegate type that was refused and the event type already stored,
        // and the refusal leaves the first listener in place.
        Assert.Equal(
            ["Already contains events of the same type, EventName: ChangeBullet, Action: System.Action`2[System.Boolean,System.Boolean], "
             + "Already Exist: CoreEvent`2[System.Int32,System.Int32]"],
            Errors);
        Assert.Equal(["first 4,5"], mJournal);
    }

    [Fact]
    public void EachArgumentCountHasItsOwnTable()
    {
        mBus.AddListener<bool>(EventDefine.SwordReturn, value => mJournal.Add("bool " + value));
        // The event already has a `bool` entry, yet this listener without arguments is accepted:
        // the argument count selects the table before types are compared.
        mBus.AddListener(EventDefine.SwordReturn, () => mJournal.Add("none"));

        mBus.Dispatch(EventDefine.SwordReturn, true);
        // The dispatch without arguments reaches only the second listener, so the journal has one
        // line per dispatch.
        mBus.Dispatch(EventDefine.SwordReturn);

        Assert.Equal(["bool True", "none"], mJournal);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ListenersAreCalledInTheOrderOfAddingWithTheArguments()
    {
        var listener = new Listener("A", mJournal);
        mBus.AddListener<OptOrder, int, int>(EventDefine.UpdateActiveSkill, (op, id, level) => mJournal.Add(op + " " + id + " " + level));
        mBus.AddListener<OptOrder, int, int>(EventDefine.UpdateActiveSkill, (_, _, _) => listener.OnEvent());
        // The leading empty string makes this a text concatenation: 1, 2, 3 and 4 become "1234"
        // instead of being summed to 10.
        mBus.AddListener<int, int, int, int>(EventDefine.PlayerLevelUp, (a, b, c, d) => mJournal.Add("" + a + b + c + d));

        mBus.Dispatch(EventDefine.UpdateActiveSkill, OptOrder.Skill2, 1001, 3);
        mBus.Dispatch(EventDefine.PlayerLevelUp, 1, 2, 3, 4);

        // The detailed line comes before "A" because its listener was added first.
        Assert.Equal(["Skill2 1001 3", "A", "1234"], mJournal);
    }

    [Fact]
    public void ADuplicateIsRefusedOnceAndTheCallbackIsAnsweredBothTimes()
    {
        var listener = new Listener("A", mJournal);
        Action<int> callback = listener.OnValue;

        Assert.Same(callback, mBus.AddListener(EventDefine.PlayerLevelUp, callback));
        // Converting the method again creates a second delegate object that equals the first by
        // method and target. `Assert.Same` on it shows that the bus hands back the delegate it was
        // given, even though it refuses to store it.
        Action<int> rebuilt = listener.OnValue;
        Assert.Same(rebuilt, mBus.AddListener(EventDefine.PlayerLevelUp, rebuilt));
        mBus.Dispatch(EventDefine.PlayerLevelUp, 6);

        Assert.Equal(["Event is already exist: System.Action`1[System.Int32]"], Errors);
        // One dispatch gives one line, so the refused duplicate left no second entry behind.
        Assert.Equal(["A:6"], mJournal);
    }

    [Fact]
    public void ANewCallbackForTheSameMethodAndObjectRemovesTheListener()
    {
        var listener = new Listener("A", mJournal);
        mBus.AddListener<int>(EventDefine.MainPlayerLoaded, listener.OnValue);

        // The stored delegate is a different object; removal works because delegates are compared
        // by target and method. Code may therefore write `RemoveListener(e, obj.Method)` without
        // keeping the delegate it added.
        Action<int> rebuilt = listener.OnValue;
        Assert.Same(rebuilt, mBus.RemoveListener(EventDefine.MainPlayerLoaded, rebuilt));
        mBus.Dispatch(EventDefine.MainPlayerLoaded, -1001);

        Assert.Empty(mJournal);
        Assert.Empty(mLog.Entries);
    }

    [Fact]
    public void RemovingACallbackThatWasNeverAddedIsSilent()
    {
        // This listener creates the entry. Without it the removal below would log the
        // missing-event error, and the test would examine a different case.
        mBus.AddListener<int>(EventDefine.MainPlayerLoaded, NoopInt);
        Action<int> other = value => mJournal.Add("other");

        Assert.Same(other, mBus.RemoveListener(EventDefine.MainPlayerLoaded, other));
        Assert.Empty(mLog.Entries);
    }

    [Fact]
    public void AnEventWhoseListenersAreGoneStaysAndDispatchesToNobody()
    {
        mBus.AddListener(EventDefine.StageBegin, Noop);
        mBus.RemoveListener(EventDefine.StageBegin, Noop);
        // An event without listeners is not the same as a missing one: the entry survives the
        // removal, so this dispatch logs nothing. The pair below shows the same for two arguments
        // and for removing all at once.
        mBus.Dispatch(EventDefine.StageBegin);

        mBus.AddListener<int, int>(EventDefine.PlayerExpUpdate, NoopIntInt);
        mBus.RemoveAllListener<int, int>(EventDefine.PlayerExpUpdate);
        mBus.Dispatch(EventDefine.PlayerExpUpdate, 1, 2);

        Assert.Empty(mLog.Entries);
    }

    [Fact]
    public void AListenerMayRemoveItselfOrAddAnotherDuringADispatch()
    {
        // Declared as null first, because the lambda refers to its own variable in order to remove
        // itself.
        Action<RandomEventType, int, int>? once = null;
        Action<RandomEventType, int, int> added = (type, _, _) => mJournal.Add("added " + type);
        once = (type, set, add) =>
        {
            mJournal.Add("once " + type + " " + set + " " + add);
            // Both changes happen while the bus is still walking the listeners. The new one must
            // wait for the next dispatch: the first writes only the "once" line, the second only
            // the "added" line.
            mBus.RemoveListener(EventDefine.DoRandomEvent, once!);
            mBus.AddListener(EventDefine.DoRandomEvent, added);
        };
        mBus.AddListener(EventDefine.DoRandomEvent, once);

        mBus.Dispatch(EventDefine.DoRandomEvent, RandomEventType.ENEMY_KILL_COUNT, 0, 1);
        mBus.Dispatch(EventDefine.DoRandomEvent, RandomEventType.PLAYER_LEVEL, 4, 0);

        Assert.Equal(["once ENEMY_KILL_COUNT 0 1", "added PLAYER_LEVEL"], mJournal);
    }

    [Fact]
    public void EachListenerReceivesItsOwnCopyOfAValueArgument()
    {
        mBus.AddListener<DropItem>(EventDefine.EnemyDropItem, item =>
        {
            // The changes touch this listener's own copy. The next one still sees a count of 2 and
            // an X of 4, not 99 and 0.
            item.Count = 99;
            item.Position = Vector3.Zero;
        });
        mBus.AddListener<DropItem>(EventDefine.EnemyDropItem, item => mJournal.Add(item.ItemID + " x" + item.Count + " at " + item.Position.X));

        mBus.Dispatch(EventDefine.EnemyDropItem, new DropItem(3001, 2, new Vector3(4f, 0f, 1f)));

        Assert.Equal(["3001 x2 at 4"], mJournal);
    }

    [Fact]
    public void TheSenderSeesTheSameReferenceArguments()
    {
        var trigger = new SceneTriggerStandIn();
        SceneTriggerStandIn? received = null;
        mBus.AddListener<string, bool, SceneTriggerStandIn?>(EventDefine.SceneEvent, (name, active, t) => received = t);

        mBus.Dispatch<string, bool, SceneTriggerStandIn?>(EventDefine.SceneEvent, "gate", true, trigger);

        // Identity is compared, so a reference must arrive as the very object that was sent.
        Assert.Same(trigger, received);
    }

    [Fact]
    public void TheArrayDispatchReachesOnlyListenersOfAnObjectArray()
    {
        object[]? received = null;
        mBus.AddListener<object[]>(EventDefine.PlayerLevelUp, args => received = args);
        var args = new object[] { 1, "two" };

        // The array travels as one argument and isn't spread into an `int` and a `string`; the
        // listener receives the same array object.
        mBus.Dispatch(EventDefine.PlayerLevelUp, args);

        Assert.Same(args, received);
    }

    [Fact]
    public void ReleaseRemovesEveryListenerAndEveryEvent()
    {
        mBus.AddListener(EventDefine.StageBegin, () => mJournal.Add("stage"));
        mBus.AddListener<bool>(EventDefine.SwordReturn, _ => mJournal.Add("sword"));

        mBus.Release();
        mBus.Dispatch(EventDefine.StageBegin);
        mBus.Dispatch(EventDefine.SwordReturn, true);

        Assert.Empty(mJournal);
        // Only one error is expected from the two dispatches: the entries are gone for both, but
        // the one-argument form doesn't report that.
        Assert.Equal(["Dispatch EventName Event is null: StageBegin"], Errors);
    }

    [Fact]
    public void TheProcessBusForwardsToItsTables()
    {
        // `EventMgr.Instance` is shared by the whole process. Resetting before keeps out listeners
        // left by other tests, and resetting in `finally` keeps these out of later ones even when
        // an assertion fails.
        EventMgr.ResetForTests();
        try
        {
            var bus = EventMgr.Instance;
            Assert.Same(bus, EventMgr.Instance);
            bus.AddListener<bool>(EventDefine.TowerSkillLevelUp, crystal => mJournal.Add("crystal " + crystal));
            bus.AddListener<int, int>(EventDefine.PlayerExpUpdate, (level, exp) => mJournal.Add(level + "/" + exp));

            bus.Dispatch(EventDefine.TowerSkillLevelUp, true);
            bus.Dispatch(EventDefine.PlayerExpUpdate, 3, 250);
            bus.RemoveAllListeners<bool>(EventDefine.TowerSkillLevelUp);
            // The listener is gone by now and one-argument dispatches are quiet, so this adds
            // neither a journal line nor an error. The only error comes from the `StageBegin`
            // dispatch that follows.
            bus.Dispatch(EventDefine.TowerSkillLevelUp, false);
            bus.Dispatch(EventDefine.StageBegin);

            Assert.Equal(["crystal True", "3/250"], mJournal);
            Assert.Equal(["Dispatch EventName Event is null: StageBegin"], Errors);
        }
        finally
        {
            EventMgr.ResetForTests();
        }
    }
}
