/*
 * Checks how the game loop turns host frames into logic steps and view passes, and how nodes
 * enter, tick in and leave its tree. A typical test opens a CoreHost, calls GameLoop.Create,
 * attaches ProbeNode objects that write their callbacks to a Journal, steps the host by a chosen
 * frame time and compares the journal. The loop is reached through static members and moves only
 * when the host is stepped, so the host comes first. Attaching runs Ctor and EnterTree at once
 * while Ready waits for a frame, which is why many tests spend a warm-up frame and clear the
 * journal before measuring.
 */
using Engine;
using Nodes;

namespace Game.Tests.Core;

public sealed class GameLoopTests
{
    /// <summary>
    /// One host frame of this length gives exactly one logic step, so tests can count frames and
    /// logic steps as the same number.
    /// </summary>
    const float Step = 1f / 30f;

    /// <summary>A running "[Game]" with one probe under its root, past the frame that readies the probe.</summary>
    static ProbeNode StartWithProbe(CoreHost host, Journal journal, string name = "p")
    {
        // Ctor and EnterTree run inside the attach call and Ready in the stepped frame; clearing
        // afterwards leaves a journal that holds only what the test itself causes.
        GameLoop.Create();
        var probe = (ProbeNode)GameLoop.AddToGameTree(new ProbeNode(name, journal))!;
        host.Step(Step);
        journal.Clear();
        return probe;
    }

    /// <summary>
    /// The rows bracket the snapping: 0.029 becomes 1/30, while 0.028 and 1/35 (about 0.0286) stay
    /// as they are. A logic step takes 1/30 s, so six frames of 1/35 hold about 0.171 s, or 5.1
    /// steps, and run 5; six of 1/60 run 3. Six frames of 0.05 hold nine steps' worth of time, but
    /// the limit of one step per frame leaves 6.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1f / 30f, 6)]
    [InlineData(1f / 30f, 1f / 30f, 6)]
    [InlineData(0.029f, 1f / 30f, 6)]
    [InlineData(1f / 35f, 1f / 35f, 5)]
    [InlineData(0.028f, 0.028f, 5)]
    [InlineData(1f / 60f, 1f / 60f, 3)]
    [InlineData(0.05f, 0.05f, 6)]
    [InlineData(0.5f, 0.5f, 6)]
    public void FrameTimeIsSnappedAndAtMostOneLogicStepRunsPerFrame(float frameTime, float expectedDelta, int expectedSteps)
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        GameLoop.AddToGameTree(new ProbeNode("p", journal));
        // This warm-up frame readies the probe. It may move the frame index too, so the index is
        // read afterwards and later checks use the difference.
        host.Step(frameTime);
        var game = GameLoop.Instance!;
        int before = game.CurFrameIndex;
        journal.Clear();

        var stepsPerFrame = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            int at = game.CurFrameIndex;
            host.Step(frameTime);
            stepsPerFrame.Add(game.CurFrameIndex - at);
            Assert.Equal(expectedDelta, GameLoop.DeltaTime);
        }

        Assert.Equal(expectedSteps, game.CurFrameIndex - before);
        // The total alone would also accept a frame with two steps balanced by one with none; the
        // per-frame counts rule that out.
        Assert.All(stepsPerFrame, n => Assert.InRange(n, 0, 1));
        Assert.Equal(expectedSteps, journal.Of("Logic").Length);
        // View runs in each of the six frames, whether or not a logic step was due.
        Assert.Equal(6, journal.Of("View").Length);
    }

    /// <summary>
    /// Two frames of 1/60 s add up to one logic step, so six frames hold three. The probe must then
    /// see two different deltas: the fixed logic step in Logic and the real frame time in View.
    /// </summary>
    [Fact]
    public void SixtyFramesPerSecondRunALogicStepOnEverySecondFrame()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        var probe = StartWithProbe(host, journal);
        var game = GameLoop.Instance!;
        int start = game.CurFrameIndex;

        var ran = new List<bool>();
        for (int frame = 0; frame < 6; frame++)
        {
            int before = journal.Of("Logic").Length;
            host.Step(1f / 60f);
            ran.Add(journal.Of("Logic").Length > before);
        }

        Assert.Equal(3, game.CurFrameIndex - start);
        // Only the alternation is checked, not which frame starts it, since that depends on the
        // time left over from the warm-up frame.
        Assert.True(ran[0] != ran[1] && ran[1] != ran[2] && ran[0] == ran[2]);
        Assert.Equal(GameLoop.LogicDeltaTime, probe.LastLogicDelta);
        Assert.Equal(1f / 60f, probe.LastViewDelta);
    }

    /// <summary>
    /// Ten frames of 0.03 s must give a game time of 0.3, although DeltaTime is snapped to 1/30;
    /// summing the snapped value would give about 0.333.
    /// </summary>
    [Fact]
    public void GameTimeGrowsByTheUnsnappedFrameTime()
    {
        using var host = new CoreHost();
        GameLoop.Create();
        float expected = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.Step(0.03f);
            // The sum is built by the same float additions the clock has to make, so the two can
            // be compared exactly; only the check against 0.3 needs a tolerance.
            expected += Time.DeltaTime;
        }

        Assert.Equal(expected, GameLoop.GameTime);
        Assert.Equal(0.3f, GameLoop.GameTime, 4);
        Assert.Equal(1f / 30f, GameLoop.DeltaTime);
        Assert.Equal(GameLoop.GameTime, GameLoop.GetGameTime());
    }

    /// <summary>
    /// LogicFinal closes the frame after both view passes, so work done there comes after the views
    /// have run, not directly after LogicLate.
    /// </summary>
    [Fact]
    public void ThePassesOfOneFrameRunInTheirOrder()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        StartWithProbe(host, journal);

        host.Step(Step);

        Assert.Equal(new[] { "p.LogicPre", "p.Logic", "p.LogicLate", "p.View", "p.ViewLate", "p.LogicFinal" }, journal.Entries);
    }

    [Fact]
    public void AFrameWithoutALogicStepRunsOnlyTheViewPasses()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        StartWithProbe(host, journal);
        host.Step(1f / 60f);
        journal.Clear();
        host.Step(1f / 60f);
        // Two half steps complete a logic step in the second frame. Its entries are dropped here,
        // so that only the third frame, which again holds just half a step, is compared.
        if (journal.Entries.Contains("p.Logic")) journal.Clear();
        host.Step(1f / 60f);

        Assert.Equal(new[] { "p.View", "p.ViewLate" }, journal.Entries);
    }

    [Fact]
    public void PausingStopsEverythingAndPendingRegistrationsApplyAfterTheResume()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        StartWithProbe(host, journal);
        var game = GameLoop.Instance!;
        host.Step(Step);
        // Makes sure the delta was not zero already; otherwise the zero after pausing would prove
        // nothing.
        Assert.NotEqual(0f, GameLoop.DeltaTime);

        game.PauseGame(true);
        Assert.Equal(0f, GameLoop.DeltaTime);
        Assert.True(game.IsGamePause());
        float gameTime = GameLoop.GameTime;
        int frameIndex = game.CurFrameIndex;
        journal.Clear();
        // Attaching still works during a pause: Ctor and EnterTree run at once, but Ready stays
        // queued through all five paused frames.
        GameLoop.AddToGameTree(new ProbeNode("late", journal));
        host.StepFrames(5, Step);

        Assert.Equal(new[] { "late.Ctor", "late.EnterTree" }, journal.Entries);
        Assert.Equal(gameTime, GameLoop.GameTime);
        Assert.Equal(frameIndex, game.CurFrameIndex);

        game.PauseGame(false);
        // Resuming does not bring the old delta back; it stays zero until the next frame computes
        // a new one.
        Assert.Equal(0f, GameLoop.DeltaTime);
        journal.Clear();
        host.Step(Step);

        // The late node gets its Ready first in the resumed frame but no pass yet. Its ticks begin
        // one frame later, which the last assertion checks.
        Assert.Equal(new[] { "late.Ready", "p.LogicPre", "p.Logic", "p.LogicLate", "p.View", "p.ViewLate", "p.LogicFinal" }, journal.Entries);
        host.Step(Step);
        Assert.Contains("late.Logic", journal.Entries);
    }

    [Fact]
    public void NodesAttachedByACtorAreRegisteredReadiedAndTickedBeforeTheirParent()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var parent = new ProbeNode("parent", journal);
        // The hook has to be set before attaching, because Ctor runs inside AddToGameTree. The
        // children attach while their parent is still between Ctor and EnterTree, so they are
        // registered ahead of it, and that order carries over to Ready and Logic.
        parent.OnCtor = () =>
        {
            parent.AddChild(new ProbeNode("c1", journal));
            parent.AddChild(new ProbeNode("c2", journal));
        };
        GameLoop.AddToGameTree(parent);

        Assert.Equal(new[] { "parent.Ctor", "c1.Ctor", "c1.EnterTree", "c2.Ctor", "c2.EnterTree", "parent.EnterTree" }, journal.Entries);
        journal.Clear();
        host.Step(Step);
        Assert.Equal(new[] { "c1", "c2", "parent" }, journal.Of("Ready"));
        host.Step(Step);
        Assert.Equal(new[] { "c1", "c2", "parent" }, journal.Of("Logic"));
    }

    [Fact]
    public void ANodeAttachedInsideReadyIsReadiedInTheNextFrame()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var first = new ProbeNode("first", journal);
        // The new node joins the ready queue while that queue is being worked through. It must
        // wait for the next frame, so a chain of nodes attaching each other in Ready advances one
        // link per frame.
        first.OnReady = () => GameLoop.AddToGameTree(new ProbeNode("second", journal));
        GameLoop.AddToGameTree(first);

        host.Step(Step);
        Assert.Equal(new[] { "first" }, journal.Of("Ready"));
        host.Step(Step);
        Assert.Equal(new[] { "first", "second" }, journal.Of("Ready"));
    }

    [Fact]
    public void AReadyThatDetachesAQueuedNodeSkipsItAndKeepsNodesQueuedMeanwhile()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var first = new ProbeNode("first", journal);
        var doomed = new ProbeNode("doomed", journal);
        // Changes the ready queue from inside its own run in both ways: one waiting node is taken
        // out and another is added. The removed node must be skipped, and the added one must
        // survive until the next frame.
        first.OnReady = () =>
        {
            root.RemoveChild(doomed);
            GameLoop.AddToGameTree(new ProbeNode("newcomer", journal));
        };
        root.AddChild(first);
        root.AddChild(doomed);

        host.Step(Step);
        Assert.Equal(new[] { "first" }, journal.Of("Ready"));
        host.Step(Step);
        Assert.Equal(new[] { "first", "newcomer" }, journal.Of("Ready"));
        Assert.DoesNotContain("doomed.Ready", journal.Entries);
    }

    [Fact]
    public void ANodeAttachedDuringALogicPassIsNeitherTickedNorReadiedInThatFrame()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        var spawner = StartWithProbe(host, journal, "spawner");
        bool spawned = false;
        spawner.OnLogic = () =>
        {
            // OnLogic fires on each logic step; without this guard the second frame would attach
            // another child and add its entries.
            if (spawned) return;
            spawned = true;
            GameLoop.AddToGameTree(new ProbeNode("child", journal));
        };

        host.Step(Step);
        Assert.Equal(new[] { "child.Ctor", "child.EnterTree" }, journal.Entries.Where(e => e.StartsWith("child", StringComparison.Ordinal)));
        journal.Clear();
        host.Step(Step);

        // A node attached during a pass is readied and ticked in the very next frame. The order
        // also shows that one pass visits all nodes before the following pass begins.
        Assert.Equal(new[] { "child.Ready", "spawner.LogicPre", "child.LogicPre", "spawner.Logic", "child.Logic" }, journal.Entries.Take(5));
    }

    [Fact]
    public void ANodeRemovedDuringAPassIsNeverTickedAgain()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var killer = (ProbeNode)root.AddChild(new ProbeNode("killer", journal))!;
        var victim = root.AddChild(new ProbeNode("victim", journal))!;
        host.Step(Step);
        host.Step(Step);
        journal.Clear();
        // The killer was attached first and so ticks first: the victim has had LogicPre when it is
        // removed, but not yet its Logic. The hook stays set, so the later frames also ask to
        // remove a node that is already gone, which must have no effect.
        killer.OnLogic = () => root.RemoveChild(victim);

        host.Step(Step);

        Assert.Equal(new[] { "victim.LogicPre", "victim.ExitTree", "victim.Destroy" }, journal.Entries.Where(e => e.StartsWith("victim", StringComparison.Ordinal)));
        journal.Clear();
        host.StepFrames(2, Step);
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("victim", StringComparison.Ordinal));
    }

    [Fact]
    public void ANodeAttachedAndRemovedInOneFrameIsNeverTicked()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var brief = root.AddChild(new ProbeNode("brief", journal))!;
        // Removal comes before any frame, so the queued Ready and the pending tick registration
        // must both be dropped; the three frames that follow add nothing.
        root.RemoveChild(brief);

        host.StepFrames(3, Step);

        Assert.Equal(new[] { "brief.Ctor", "brief.EnterTree", "brief.ExitTree", "brief.Destroy" }, journal.Entries);
    }

    [Fact]
    public void FreedSlotsAreTakenByLaterNodesMostRecentlyFreedFirst()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var nodes = new[] { "a", "b", "c", "d" }.Select(n => root.AddChild(new ProbeNode(n, journal))!).ToArray();
        host.Step(Step);
        // Ticking follows slot order, here a, b, c, d. Slot b is freed before d, so the next node,
        // e, takes d's place and f takes b's, giving a, f, c, e.
        root.RemoveChild(nodes[1]);
        root.RemoveChild(nodes[3]);
        host.Step(Step);
        root.AddChild(new ProbeNode("e", journal));
        root.AddChild(new ProbeNode("f", journal));
        host.Step(Step);
        journal.Clear();

        host.Step(Step);

        Assert.Equal(new[] { "a", "f", "c", "e" }, journal.Of("Logic"));
        Assert.Equal(new[] { "a", "f", "c", "e" }, journal.Of("View"));
    }

    [Fact]
    public void ASubtreeLeavesChildrenFirstLastChildFirst()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var x = (ProbeNode)root.AddChild(new ProbeNode("x", journal))!;
        var a = (ProbeNode)x.AddChild(new ProbeNode("a", journal))!;
        var b = (ProbeNode)x.AddChild(new ProbeNode("b", journal))!;
        var registeredAtDestroy = new List<string>();
        foreach (var node in new[] { x, a, b })
        {
            var n = node;
            // Records which of the three nodes can still be looked up while each is being
            // destroyed. A node is still registered during its own Destroy and gone before the
            // next one's: b sees x, a and b, then a sees x and a, and x sees only itself.
            n.OnDestroy = () => registeredAtDestroy.Add(n.Name + ":" + string.Join(",", new[] { x, a, b }.Where(o => GameLoop.GetNode(o.NodeID) is not null).Select(o => o.Name)));
        }
        journal.Clear();

        root.RemoveChild(x);

        Assert.Equal(new[] { "b.ExitTree", "b.Destroy", "a.ExitTree", "a.Destroy", "x.ExitTree", "x.Destroy" }, journal.Entries);
        Assert.Equal(new[] { "b:x,a,b", "a:x,a", "x:x" }, registeredAtDestroy);
        Assert.Empty(x.Childs);
        Assert.Equal(0, x.ChildCount);
        Assert.Empty(root.Childs);
    }

    [Fact]
    public void RemovingANodeTwiceDestroysAndUnregistersItOnce()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        using var log = new LogCapture();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var node = root.AddChild(new ProbeNode("n", journal))!;

        root.RemoveChild(node);
        // The second removal must be a silent no-op: no repeated callbacks and no error in the
        // log.
        root.RemoveChild(node);
        host.Step(Step);

        Assert.Single(journal.Of("Destroy"));
        Assert.Single(journal.Of("ExitTree"));
        Assert.Equal(0, log.Count(LogType.Error));
    }

    [Fact]
    public void ADuplicateIdIsLinkedButNotRegisteredAndLeavesTheHolderAlone()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        using var log = new LogCapture();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var holder = root.AddChild(new ProbeNode("holder", journal))!;
        // Reuses the holder's id. The duplicate is still linked under the root and gets Ctor and
        // EnterTree, but the id lookup keeps returning the first node.
        var duplicate = new ProbeNode("dup", journal, holder.NodeID);

        root.AddChild(duplicate);

        Assert.Equal(new[] { "NodeID has exit: " + holder.NodeID }, log.Messages(LogType.Error));
        Assert.Same(root, duplicate.Parent);
        Assert.Equal(new[] { "dup.Ctor", "dup.EnterTree" }, journal.Entries.Where(e => e.StartsWith("dup", StringComparison.Ordinal)));
        Assert.Same(holder, GameLoop.GetNode(holder.NodeID));

        host.Step(Step);
        // Removing the duplicate must not clear the registration under the shared id, or the
        // holder would lose its lookup and its ticks.
        root.RemoveChild(duplicate);
        journal.Clear();
        host.Step(Step);

        Assert.Same(holder, GameLoop.GetNode(holder.NodeID));
        Assert.Equal(new[] { "holder" }, journal.Of("Logic"));
        Assert.Empty(journal.Of("dup"));
    }

    [Fact]
    public void TheIdCounterWrapsWithAnError()
    {
        using var host = new CoreHost();
        using var log = new LogCapture();
        // Reading this property allocates an id, so two reads in a row return different values,
        // counting downwards.
        Assert.Equal(-1001, GameLoop.AllocateNodeID);
        Assert.Equal(-1002, GameLoop.AllocateNodeID);

        // The lowest int can still be handed out without an error. The allocation after it would
        // overflow, so it logs an error and restarts at -11001 rather than at the initial -1001.
        GameLoop.SetLastNodeIDForTests(int.MinValue + 1);
        Assert.Equal(int.MinValue, GameLoop.AllocateNodeID);
        Assert.Equal(0, log.Count(LogType.Error));
        Assert.Equal(-11001, GameLoop.AllocateNodeID);
        Assert.Equal(new[] { "AllocateNodeID maximum value reached" }, log.Messages(LogType.Error));
        Assert.Equal(-11002, GameLoop.AllocateNodeID);
    }

    [Fact]
    public void DestroyingTheGameTearsDownTheTreeAndANewGameKeepsTheClock()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        GameLoop.Create();
        var battle = new ProbeNode("battle", journal);
        GameLoop.GetGameTree()!.ChangeBattle(battle);
        battle.AddChild(new ProbeNode("a", journal));
        battle.AddChild(new ProbeNode("b", journal));
        host.StepFrames(4, Step);
        var first = GameLoop.Instance!;
        Assert.Equal(4, first.CurFrameIndex);
        float gameTime = GameLoop.GameTime;
        journal.Clear();

        // Destroying the scene object has to take the whole tree down, children before their
        // parent and last child first, and leave the static accessors empty.
        Engine.Object.Destroy(first.SceneObject);

        Assert.Equal(new[] { "b.ExitTree", "b.Destroy", "a.ExitTree", "a.Destroy", "battle.ExitTree", "battle.Destroy" }, journal.Entries);
        Assert.Null(GameLoop.Instance);
        Assert.True(GameLoop.IsDestroy);
        Assert.Null(GameLoop.GetGameTree());
        Assert.Null(GameLoop.GetNode(battle.NodeID));

        // With no game alive, stepping the host must not move the game clock.
        host.StepFrames(3, Step);
        Assert.Equal(gameTime, GameLoop.GameTime);

        Assert.True(GameLoop.Create());
        Assert.False(GameLoop.IsDestroy);
        Assert.False(GameLoop.Create());
        host.StepFrames(2, Step);
        // The frame index belongs to the instance and starts over, while the game time is static
        // and continues from the old value.
        Assert.Equal(2, GameLoop.Instance!.CurFrameIndex);
        Assert.Equal(gameTime + 2 * Step, GameLoop.GameTime, 5);
        Assert.DoesNotContain(journal.Entries, e => e.EndsWith(".Logic", StringComparison.Ordinal));
    }

    [Fact]
    public void CreateMakesOnePersistentGameObjectWithAReadiedRoot()
    {
        using var host = new CoreHost();

        Assert.True(GameLoop.Create());
        Assert.False(GameLoop.Create());

        var game = GameLoop.Instance!;
        Assert.Equal("[Game]", game.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, game.SceneObject.Scene);
        var root = GameLoop.GetGameTree()!;
        // No frame has been stepped here, so the root must be registered by Create itself.
        Assert.Same(root, GameLoop.GetNode(root.NodeID));
        Assert.Null(root.Parent);
    }

    [Fact]
    public void ANodeThatThrowsIsLoggedAndTheOthersKeepTicking()
    {
        using var host = new CoreHost();
        var journal = new Journal();
        using var log = new LogCapture();
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var faulty = (ProbeNode)root.AddChild(new ProbeNode("faulty", journal))!;
        root.AddChild(new ProbeNode("fine", journal));
        // The probe writes its journal entry before the hook throws, so faulty still shows up
        // under Logic. The exception is caught per node: fine gets its Logic, and faulty still
        // gets its View in the same frame.
        faulty.OnLogic = () => throw new InvalidOperationException("broken node");
        host.Step(Step);
        journal.Clear();

        host.Step(Step);

        Assert.Equal(new[] { "faulty", "fine" }, journal.Of("Logic"));
        Assert.Equal(new[] { "faulty", "fine" }, journal.Of("View"));
        Assert.Contains(log.Messages(LogType.Exception), m => m.Contains("broken node", StringComparison.Ordinal));
    }
}
