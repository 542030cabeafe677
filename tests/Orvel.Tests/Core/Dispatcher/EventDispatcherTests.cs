/*
 * Covers registering, filtering, triggering and removing event handlers in EventDispatcher. On
 * returns a handler record, and Off accepts such a record, an event number or a group object.
 * Trigger calls the handlers of an event in registration order, working from a copy of the list.
 * When parameter matching is on, the container converts the arguments; otherwise they are passed
 * as given. Handlers and the nested Listener note their calls in _calls, so each test compares
 * what actually ran.
 */
namespace Orvel.Tests;

public class EventDispatcherTests
{
    private readonly List<string> _calls = [];
    /// <summary>
    /// The container supplies the conversion used by handlers that match their parameters.
    /// </summary>
    private readonly EventDispatcher _dispatcher = new(new Container());

    [Fact]
    public void OffOfAGroupRemovesOnlyItsHandlers()
    {
        var group = new object();
        _dispatcher.On(7, () => _calls.Add("plain"));
        _dispatcher.On(7, () => _calls.Add("grouped"), group);

        _dispatcher.Off(group);
        _dispatcher.Trigger(7);

        Assert.Equal(["plain"], _calls);
    }

    [Fact]
    public void AnInstanceMethodWithoutAGroupIsRemovedWithItsTarget()
    {
        var listener = new Listener(_calls);
        _dispatcher.On(1, listener.Heard);
        _dispatcher.On(2, listener.Heard);
        _dispatcher.On(1, () => _calls.Add("other"));

        // With no group given, the handler's target serves as its group, so one Off clears the
        // listener from both events. The lambda on event 1 has another target and stays.
        _dispatcher.Off(listener);
        _dispatcher.Trigger(1);
        _dispatcher.Trigger(2);

        Assert.Equal(["other"], _calls);
    }

    [Fact]
    public void OffOfANumberRemovesTheEventAndTheGroupKeyedByThatNumber()
    {
        _dispatcher.On(7, () => _calls.Add("seven"));
        // Group 7 is boxed apart from the 7 passed to Off below, so groups must be matched by
        // equality and not by reference.
        _dispatcher.On(8, () => _calls.Add("eight in group 7"), group: 7);
        _dispatcher.On(8, () => _calls.Add("eight"));

        // The number is read both as an event and as a group, which removes "seven" and also the
        // grouped handler of event 8.
        _dispatcher.Off(7);
        _dispatcher.Trigger(7);
        _dispatcher.Trigger(8);

        Assert.Equal(["eight"], _calls);
    }

    [Fact]
    public void OffOfAHandlerRecordRemovesJustThatHandler()
    {
        var group = new object();
        var first = _dispatcher.On(3, () => _calls.Add("first"), group);
        _dispatcher.On(3, () => _calls.Add("second"), group);

        // A handler record removes itself alone, even though "second" shares both its event and
        // its group.
        _dispatcher.Off(first);
        _dispatcher.Trigger(3);

        Assert.Equal(["second"], _calls);
    }

    [Fact]
    public void HandlersRunInRegistrationOrderOnACopyOfTheList()
    {
        EventHandler? self = null;
        self = _dispatcher.On(5, () =>
        {
            _calls.Add("self");
            // The handler changes the list while it is being triggered. Because of the copy,
            // "next" is not skipped and "added" waits for the following trigger.
            _dispatcher.Off(self!);
            _dispatcher.On(5, () => _calls.Add("added"));
        });
        _dispatcher.On(5, () => _calls.Add("next"));

        _dispatcher.Trigger(5);
        Assert.Equal(["self", "next"], _calls);

        _calls.Clear();
        _dispatcher.Trigger(5);
        // By the second trigger the first handler is gone and "added" stands at the end of the
        // list.
        Assert.Equal(["next", "added"], _calls);
    }

    [Fact]
    public void AFilterThatRefusesSkipsOnlyItsHandler()
    {
        // The filter sees the raw argument array. For 3 the test 3 > 10 is false, so this handler
        // is skipped while the next one still runs.
        _dispatcher.On<int>(4, n => _calls.Add("filtered " + n)).SetFilter(args => (int)args[0]! > 10);
        _dispatcher.On<int>(4, n => _calls.Add("always " + n));

        _dispatcher.Trigger(4, 3);

        Assert.Equal(["always 3"], _calls);
    }

    [Fact]
    public void MatchingParametersConvertsTheArgumentsThroughTheContainer()
    {
        int? seen = null;
        // With matching on, the text "3" is converted to the integer 3 before the call.
        _dispatcher.On<int>(9, n => seen = n, matchingParams: true);

        _dispatcher.Trigger(9, "3");

        Assert.Equal(3, seen);
    }

    [Fact]
    public void WithoutMatchingAWrongArgumentFailsWithTheCallText()
    {
        var handler = _dispatcher.On<int>(9, _ => _calls.Add("never"));
        _dispatcher.On(9, () => _calls.Add("later"));

        var error = Assert.Throws<RuntimeException>(() => _dispatcher.Trigger(9, "3"));

        // Without matching the text is passed on as it is, and the resulting ArgumentException is
        // wrapped in a message that names the event and the handler.
        Assert.StartsWith("[Orvel]事件 [9] 调用异常>" + handler + "\nSystem.ArgumentException", error.Message);
        // "later" is missing as well, so a failing handler stops the ones registered after it.
        Assert.Empty(_calls);
    }

    [Fact]
    public void AnEventWithoutHandlersTriggersSilently()
    {
        _dispatcher.Trigger(42, "anything");

        _dispatcher.On(42, () => _calls.Add("x"));
        _dispatcher.Off(42);
        // The event now has no handlers left, which must be as quiet as an event that never had
        // one.
        _dispatcher.Trigger(42);

        Assert.Empty(_calls);
    }

    [Fact]
    public void StaticMethodsNeedNoTarget()
    {
        // The counter is static and outlives a test instance, so it is reset before use.
        Listener.StaticCalls = 0;
        var method = typeof(Listener).GetMethod(nameof(Listener.Static))!;
        var handler = _dispatcher.On(6, null, method);

        _dispatcher.Trigger(6);

        Assert.Equal(1, Listener.StaticCalls);
        // With neither a group nor a target, there is nothing to use as the group.
        Assert.Null(handler.group);
    }

    [Fact]
    public void RegistrationFailuresCarryTheirTexts()
    {
        var method = typeof(Listener).GetMethod(nameof(Listener.Heard))!;

        var onError = Assert.Throws<RuntimeException>(() => _dispatcher.On(6, null, method));
        // Create makes its own check with its own text, so both entry points refuse an instance
        // method that has no target.
        var createError = Assert.Throws<RuntimeException>(() => EventHandler.Create(6, null, method, null, false));

        Assert.Equal("[Orvel]事件 [6] 注册失败,非静态函数需要指定调用实例", onError.Message);
        Assert.Equal("[Orvel]事件 [6] 函数 [" + method + "] 不是静态函数，必须指定目标对象", createError.Message);
        Assert.Throws<ArgumentNullException>(() => _dispatcher.Off(null!));
    }

    [Fact]
    public void TheHandlerTextNamesItsFields()
    {
        var listener = new Listener(_calls);
        var handler = _dispatcher.On(2, listener.Heard);

        // Group repeats the listener because it falls back to the target. Both are printed with
        // ToString, which Listener overrides to keep the text fixed.
        Assert.Equal("[EventHandler]EventType:2,MethodInfo:Void Heard(),Target:listener,Group:listener,MatchingParams:False",
            handler.ToString());
    }

    private sealed class Listener(List<string> calls)
    {
        public static int StaticCalls;

        public void Heard() => calls.Add("listener");

        public static void Static() => StaticCalls++;

        public override string ToString() => "listener";
    }
}
