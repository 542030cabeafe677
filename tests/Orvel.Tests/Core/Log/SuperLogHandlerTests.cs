/*
 * Checks how log handlers build titles, inherit their enabled state and treat message text, by
 * reading the entries a LogCapture collects. A handler puts its ancestors' coloured titles and its
 * own before the message, and the "Orvel: " tag precedes them all. The capture is disposed after
 * each test, and classes of one xUnit collection do not run in parallel, so their entries do not
 * mix.
 */
using Engine;

namespace Orvel.Tests;

[Collection("Engine")]
public sealed class SuperLogHandlerTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void AChildWritesItsParentsTitleThenItsOwn()
    {
        var parent = SuperLogHandler.Create("A", "FF0000");
        var child = parent.CreateSub("B", "00FF00");

        child.Log("x={0}", 1.5);

        Assert.Equal("Orvel: [<color=#FF0000>A</color>][<color=#00FF00>B</color>]x=1.5", Assert.Single(_log.Messages(LogType.Log)));
    }

    [Fact]
    public void ADisabledAncestorSilencesItsDescendants()
    {
        var parent = SuperLogHandler.Create("A", "FF0000");
        var child = parent.CreateSub("B", "00FF00");

        parent.enable = false;
        child.Log("hidden");
        child.LogWarning("hidden");
        child.LogError("hidden");
        // The child's own flag was never touched; it reads false because of its parent, and logs
        // again once the parent is enabled.
        Assert.False(child.enable);
        Assert.Empty(_log.Entries);

        parent.enable = true;
        child.LogWarning("shown");
        Assert.Single(_log.Messages(LogType.Warning));
    }

    [Fact]
    public void TheSameTitleGetsTheSameColourOfSixHexDigits()
    {
        var first = SuperLogHandler.Create("Battle").GetTitleStr();
        var second = SuperLogHandler.Create(() => "Battle").GetTitleStr();

        // With no colour given, the colour follows from the title text, so a string and a delegate
        // yielding "Battle" must agree.
        Assert.Equal(first, second);
        Assert.Matches("^\\[<color=#[0-9A-F]{6}>Battle</color>\\]$", first);
    }

    [Fact]
    public void ColouringAHandlerLeavesTheSharedGeneratorAlone()
    {
        Engine.Mathematics.Random.Shared.InitState(42);
        // A separate generator with the same seed predicts the first shared number. Had Create
        // drawn a colour from Shared, the later draw would differ.
        uint expected = new Engine.Mathematics.Random(42).NextUInt();

        SuperLogHandler.Create("Battle");

        Assert.Equal(expected, Engine.Mathematics.Random.Shared.NextUInt());
    }

    [Fact]
    public void BracesInATitleOrAnArgumentFreeMessageAreWrittenAsTheyAre()
    {
        var handler = SuperLogHandler.Create("{Hero}", "FFFFFF");

        // Without arguments the text must bypass formatting, where "{not a slot}" would be an
        // invalid placeholder.
        handler.Log("{not a slot}");

        Assert.Equal("Orvel: [<color=#FFFFFF>{Hero}</color>]{not a slot}", Assert.Single(_log.Messages(LogType.Log)));
    }

    [Fact]
    public void AFailingTitleIsReplacedAndReported()
    {
        int calls = 0;
        // The delegate answers once and throws from its second call on, so the failure shows while
        // logging, not at creation.
        var handler = SuperLogHandler.Create(() => ++calls > 1 ? throw new InvalidOperationException("bad title") : "ok");

        handler.Log("msg");

        Assert.StartsWith("Orvel: SuperLogHandler.GetTitleStr Exception !!!\nSystem.InvalidOperationException: bad title",
            Assert.Single(_log.Messages(LogType.Warning)));
        Assert.Equal("Orvel: <color=red>[Title Exception]</color>msg", Assert.Single(_log.Messages(LogType.Log)));
    }

    [Fact]
    public void AssertsOfAHandlerWriteNothing()
    {
        var handler = SuperLogHandler.Create("A");

        handler.Assert(false, "x");
        handler.Assert(false);

        Assert.Empty(_log.Entries);
    }
}
