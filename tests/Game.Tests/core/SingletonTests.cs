/*
 * Tests three ways of having a single instance: a plain class created on first use, a component
 * kept on a persistent scene object, and a tree node that is the instance while attached. Private
 * subclasses record or hold up their own set-up so the tests can look at it half done. Their
 * instances and counters are static and outlive a test, so each test resets them before the first
 * use.
 */
using Engine;
using Nodes;

namespace Game.Tests.Core;

public sealed class SingletonTests
{
    /// <summary>
    /// Stops in the middle of its set-up until a test releases it, which lets a second thread ask
    /// for the instance at exactly that time.
    /// </summary>
    sealed class SlowSingleton : Singleton<SlowSingleton>
    {
        public static int Created;
        public static readonly ManualResetEventSlim SetUpStarted = new();
        public static readonly ManualResetEventSlim ReleaseSetUp = new();

        public bool IsSetUp { get; private set; }

        /// <summary>
        /// Counted atomically, because two threads might construct at once if creation were not
        /// guarded.
        /// </summary>
        public SlowSingleton() => Interlocked.Increment(ref Created);

        protected override void InitSingleton()
        {
            SetUpStarted.Set();
            ReleaseSetUp.Wait();
            // Set last, so a thread that got the instance too early would read false.
            IsSetUp = true;
        }
    }

    sealed class SelfReadingSingleton : Singleton<SelfReadingSingleton>
    {
        public static int Created;

        public SelfReadingSingleton() => Created++;

        public SelfReadingSingleton? SeenDuringSetUp { get; private set; }

        /// <summary>
        /// Asks for the instance while it is still being made, on the same thread. It must get this
        /// object back, not a second one and not a deadlock.
        /// </summary>
        protected override void InitSingleton() => SeenDuringSetUp = Instance;
    }

    sealed class FlakySingleton : Singleton<FlakySingleton>
    {
        public static int Created;
        /// <summary>
        /// Static because the instance is built inside the Instance getter, so a test has no object
        /// to configure beforehand.
        /// </summary>
        public static bool Fail = true;

        public FlakySingleton() => Created++;

        protected override void InitSingleton()
        {
            if (Fail) throw new InvalidOperationException("set-up failed");
        }
    }

    [Fact]
    public void TwoThreadsGetOneInstanceThatTheSecondSeesOnlyOnceItIsSetUp()
    {
        SlowSingleton.ResetForTests();
        SlowSingleton.Created = 0;

        SlowSingleton? firstSeen = null;
        SlowSingleton? secondSeen = null;
        bool secondSawSetUp = false;
        var first = new Thread(() => firstSeen = SlowSingleton.Instance);
        var second = new Thread(() =>
        {
            secondSeen = SlowSingleton.Instance;
            // Read at once on the second thread, to catch an instance published before its set-up
            // ended.
            secondSawSetUp = secondSeen.IsSetUp;
        });
        first.Start();
        // Makes sure the first thread is inside the set-up before the second starts; otherwise the
        // second might become the creator.
        Assert.True(SlowSingleton.SetUpStarted.Wait(TimeSpan.FromSeconds(10)));
        second.Start();

        // The join is expected to time out, which shows the second thread waiting while the set-up
        // is held.
        Assert.False(second.Join(TimeSpan.FromMilliseconds(100)));
        SlowSingleton.ReleaseSetUp.Set();
        // The time limit turns a deadlock into a failed check instead of a test run that hangs.
        Assert.True(first.Join(TimeSpan.FromSeconds(10)));
        Assert.True(second.Join(TimeSpan.FromSeconds(10)));

        Assert.NotNull(firstSeen);
        Assert.Same(firstSeen, secondSeen);
        Assert.True(secondSawSetUp);
        Assert.Equal(1, SlowSingleton.Created);
    }

    [Fact]
    public void ASetUpThatReadsItsOwnInstanceGetsTheNewInstance()
    {
        SelfReadingSingleton.ResetForTests();
        SelfReadingSingleton.Created = 0;

        var instance = SelfReadingSingleton.Instance;

        Assert.Same(instance, instance.SeenDuringSetUp);
        Assert.Same(instance, SelfReadingSingleton.Instance);
        Assert.Equal(1, SelfReadingSingleton.Created);
    }

    [Fact]
    public void ASetUpThatThrowsLeavesNoInstanceAndTheNextUseRetries()
    {
        FlakySingleton.ResetForTests();
        FlakySingleton.Created = 0;
        FlakySingleton.Fail = true;

        var error = Assert.Throws<InvalidOperationException>(() => FlakySingleton.Instance);
        Assert.Equal("set-up failed", error.Message);

        FlakySingleton.Fail = false;
        var instance = FlakySingleton.Instance;
        Assert.Same(instance, FlakySingleton.Instance);
        // One construction for the failed attempt and one for the retry; the later read adds none.
        Assert.Equal(2, FlakySingleton.Created);
    }
}

public sealed class MonoSingletonTests
{
    sealed class ProbeManager : MonoSingleton<ProbeManager>
    {
        /// <summary>
        /// Lists each component in the order its set-up ran, so a test sees both how often and for
        /// which object.
        /// </summary>
        public static readonly List<ProbeManager> SetUp = new();

        protected override void InitSingleton() => SetUp.Add(this);
    }

    /// <summary>
    /// Use this instead of a bare CoreHost: it also clears the static state that ProbeManager
    /// carries over from an earlier test.
    /// </summary>
    static CoreHost NewHost()
    {
        var host = new CoreHost();
        ProbeManager.ResetForTests();
        ProbeManager.SetUp.Clear();
        return host;
    }

    static List<SceneObject> ObjectsNamed(string name)
    {
        var roots = new List<SceneObject>();
        Scenes.GetAllRootObjects(roots);
        // Destroyed objects are left out, so the result counts living ones only.
        return roots.Where(o => o.IsAlive && o.Name == name).ToList();
    }

    [Fact]
    public void TheFirstUseCreatesOnePersistentObjectNamedAfterTheType()
    {
        using var host = NewHost();

        var instance = ProbeManager.Instance;

        Assert.NotNull(instance);
        Assert.Same(instance, ProbeManager.Instance);
        var made = Assert.Single(ObjectsNamed("[MS]ProbeManager"));
        Assert.Same(made, instance.SceneObject);
        Assert.Same(Scenes.KeptScene, made.Scene);
        Assert.Equal(new[] { instance }, ProbeManager.SetUp);
    }

    [Fact]
    public void ANewerComponentReplacesTheOlderOne()
    {
        using var host = NewHost();
        var older = ProbeManager.Instance!;

        var holder = new SceneObject("holder");
        // Adds the component by hand, without going through Instance, and it still takes over.
        var newer = holder.AddComponent<ProbeManager>();

        Assert.False(older.IsAlive);
        // Only the older component is destroyed; the object that carried it lives on. The new
        // holder is moved to the kept scene like an object the singleton makes itself.
        Assert.True(older.SceneObject.IsAlive);
        Assert.Same(newer, ProbeManager.Instance);
        Assert.False(ProbeManager.IsDestroy);
        Assert.Equal(new[] { older, newer }, ProbeManager.SetUp);
        Assert.Same(Scenes.KeptScene, holder.Scene);
    }

    [Fact]
    public void AfterItsDestructionLateCallersGetNullAndNothingIsCreated()
    {
        using var host = NewHost();
        var instance = ProbeManager.Instance!;

        Engine.Object.Destroy(instance.SceneObject);
        host.Step(1f / 60f);

        Assert.True(ProbeManager.IsDestroy);
        // Reading Instance normally creates the object, but not after a destruction. Callers that
        // run late must therefore be ready for null.
        Assert.Null(ProbeManager.Instance);
        Assert.Empty(ObjectsNamed("[MS]ProbeManager"));
        Assert.Single(ProbeManager.SetUp);

        // A component added by hand ends that state and becomes the instance again.
        var revived = new SceneObject("again").AddComponent<ProbeManager>();
        Assert.Same(revived, ProbeManager.Instance);
    }
}

public sealed class SingletonNodeTests
{
    sealed class ProbeManagerNode : SingletonNode<ProbeManagerNode>
    {
        public int Destroyed { get; private set; }

        public override void Destroy()
        {
            // Counts the calls, then passes on to the base so that its own clean-up still runs.
            Destroyed++;
            base.Destroy();
        }
    }

    [Fact]
    public void AManagerNodeIsTheInstanceFromItsAttachToItsDestruction()
    {
        using var host = new CoreHost();
        ProbeManagerNode.SetForTests(null);
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var battle = new Node();
        root.ChangeBattle(battle);

        var manager = new ProbeManagerNode();
        // Constructing the node is not enough; it becomes the instance only when attached.
        Assert.Null(ProbeManagerNode.Instance);
        battle.AddChild(manager);
        Assert.Same(manager, ProbeManagerNode.Instance);

        var nextBattle = new Node();
        // The manager hangs below the old battle, so replacing the battle destroys it too, exactly
        // once.
        root.ChangeBattle(nextBattle);
        Assert.Null(ProbeManagerNode.Instance);
        Assert.Equal(1, manager.Destroyed);

        var next = nextBattle.AddChild<ProbeManagerNode>();
        Assert.Same(next, ProbeManagerNode.Instance);
        Assert.NotEqual(manager.NodeID, next.NodeID);
    }

    [Fact]
    public void ASecondManagerTakesOverAndDestroyingEitherClearsTheInstance()
    {
        using var host = new CoreHost();
        ProbeManagerNode.SetForTests(null);
        GameLoop.Create();
        var root = GameLoop.GetGameTree()!;
        var first = root.AddChild<ProbeManagerNode>();
        var second = root.AddChild<ProbeManagerNode>();
        Assert.Same(second, ProbeManagerNode.Instance);

        // Instance becomes null although the second manager is the current one and still attached,
        // so removing any extra manager leaves callers without an instance.
        root.RemoveChild(first);

        Assert.Null(ProbeManagerNode.Instance);
    }
}
