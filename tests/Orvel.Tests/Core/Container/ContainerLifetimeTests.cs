/*
 * Covers the life of a service from binding to replacement: transient and shared bindings, stored
 * instances, the order of the resolving hooks, and the texts of refused registrations. Shared
 * instances are kept after their hooks have run and are then handed back without running them
 * again; transient ones go through the whole path each time. Names are trimmed and case-sensitive,
 * and a type stands for its full name. Counter and Tracked show whether an instance is new and how
 * often it was disposed.
 */
namespace Orvel.Tests;

public class ContainerLifetimeTests
{
    private readonly Container _container = new();

    [Fact]
    public void TransientBindingMakesANewInstanceAndRunsTheHooksOnEveryResolution()
    {
        int hooks = 0;
        _container.Bind<Counter>();
        _container.OnAfterResolving(_ => hooks++);

        var first = _container.Make<Counter>();
        var second = _container.Make<Counter>();

        Assert.NotSame(first, second);
        Assert.Equal(2, hooks);
        // A transient service leaves nothing stored, even after being made twice.
        Assert.False(_container.HasInstance<Counter>());
    }

    [Fact]
    public void SingletonBindingKeepsOneInstanceAndRunsTheHooksOnce()
    {
        int hooks = 0;
        _container.Singleton<Counter>();
        _container.OnAfterResolving(_ => hooks++);

        var first = _container.Make<Counter>();
        var second = _container.Make<Counter>();

        Assert.Same(first, second);
        // The second Make returns the stored instance and does not pass through the hooks.
        Assert.Equal(1, hooks);
        Assert.True(_container.HasInstance<Counter>());
        Assert.True(_container.IsStatic<Counter>());
    }

    [Fact]
    public void InterfaceBoundToAConcreteTypeResolvesToIt()
    {
        _container.Singleton<IGreeter, Greeter>();

        Assert.IsType<Greeter>(_container.Make<IGreeter>());
    }

    [Fact]
    public void FactoryBindingsReceiveTheCallerValues()
    {
        _container.Bind("echo", (_, values) => string.Join("+", values));

        // The factory receives the caller's values in order and unconverted, so 1 and "x" join to
        // "1+x".
        Assert.Equal("1+x", _container.Make("echo", 1, "x"));
    }

    [Fact]
    public void InstanceStoresAValueThatResolutionHandsBack()
    {
        var greeter = new Greeter();

        // Instance returns the object it stored.
        Assert.Same(greeter, _container.Instance<IGreeter>(greeter));
        Assert.Same(greeter, _container.Make<IGreeter>());
        Assert.True(_container.IsResolved<IGreeter>());
    }

    [Fact]
    public void ResolvingAnUnknownNameRunsTheHooksWithAnUnregisteredRecordAndGivesNull()
    {
        var seen = new List<(BindData Record, object? Instance)>();
        _container.OnResolving((record, instance) => seen.Add((record, instance)));

        // An unknown name does not throw: the hooks run with a null instance and a record whose
        // concrete is null.
        Assert.Null(_container.Make("nothing here"));

        var (record, instance) = Assert.Single(seen);
        Assert.Equal("nothing here", record.service);
        Assert.Null(record.concrete);
        Assert.Null(instance);
        // The attempt alone sets the resolved mark, while CanMake still says no. A resolved mark
        // therefore does not prove that a service exists.
        Assert.True(_container.IsResolved("nothing here"));
        Assert.False(_container.CanMake("nothing here"));
    }

    [Fact]
    public void HooksRunOwnThenGlobalResolvingThenOwnThenGlobalAfterResolving()
    {
        var order = new List<string>();
        _container.OnResolving((_, _) => order.Add("global resolving"));
        _container.OnAfterResolving((_, _) => order.Add("global after"));
        _container.Bind<Counter>()
            .OnResolving((_, _) => order.Add("own resolving"))
            .OnAfterResolving((_, _) => order.Add("own after"));

        _container.Make<Counter>();

        // The order does not follow registration, since the global hooks were added first. Both
        // resolving hooks finish before either of the later ones, and the service's own hook leads
        // in each pair.
        Assert.Equal(["own resolving", "global resolving", "own after", "global after"], order);
    }

    [Fact]
    public void TypedHooksRunOnlyForInstancesOfTheirType()
    {
        var greeted = new List<IGreeter>();
        _container.OnResolving<IGreeter>(greeter => greeted.Add(greeter));
        _container.Bind<Greeter>();
        _container.Bind<Counter>();

        _container.Make<Counter>();
        _container.Make<Greeter>();
        _container.Make("unknown");

        // Of the three resolutions only the Greeter matches. The Counter has the wrong type, and
        // the unknown name gives null, which is not passed to a typed hook.
        Assert.Single(greeted);
    }

    [Fact]
    public void MakeOfTheWrongTypeIsACastFailure()
    {
        // Bind does not check what a factory will return, so the mismatch appears only at the cast
        // in the typed Make.
        _container.Bind<IGreeter>((_, _) => new Counter());

        Assert.Throws<InvalidCastException>(() => _container.Make<IGreeter>());
    }

    [Fact]
    public void FactoryResolvesAgainOnEveryCall()
    {
        _container.Bind<Counter>();
        var factory = _container.Factory<Counter>();

        // The delegate holds no instance of its own, so a transient binding gives a new object per
        // call.
        Assert.NotSame(factory(), factory());
    }

    [Fact]
    public void ServiceNamesAreTrimmedButOtherwiseExact()
    {
        _container.Bind(" svc ", (_, _) => "made");

        Assert.Equal("made", _container.Make("svc"));
        // Names are trimmed both when binding and when looking up, so " svc " and "  svc" meet at
        // "svc". Case is kept, which is why "SVC" is not found.
        Assert.True(_container.HasBind("  svc"));
        Assert.False(_container.HasBind("SVC"));
    }

    [Fact]
    public void TheServiceNameOfATypeIsItsFullName()
    {
        Assert.Equal("Orvel.Tests.Greeter", _container.Type2Service<Greeter>());
    }

    [Fact]
    public void StoringOneInstanceUnderTwoNamesFailsNamingTheFirst()
    {
        var shared = new Greeter();
        _container.Instance("A", shared);

        // One object may belong to one service name only, so the second store is refused before
        // anything is kept under B.
        var error = Assert.Throws<RuntimeException>(() => _container.Instance("B", shared));

        Assert.Equal("[Orvel]该实例已经绑定单例服务 [A]", error.Message);
        Assert.False(_container.HasInstance("B"));
    }

    [Fact]
    public void StoringTheSameInstanceAgainUnderItsNameKeepsItUndisposed()
    {
        var tracked = new Tracked();
        _container.Instance("A", tracked);

        _container.Instance("A", tracked);

        // Storing the same object again must not count as replacing it, or the container would
        // dispose an instance that it goes on handing out.
        Assert.Equal(0, tracked.Disposed);
        Assert.Same(tracked, _container.Make("A"));
    }

    [Fact]
    public void StoringANewInstanceReleasesAndDisposesThePreviousOne()
    {
        var old = new Tracked();
        var released = new List<object?>();
        _container.OnRelease(instance => released.Add(instance));
        _container.Instance("A", old);

        _container.Instance("A", new Tracked());

        Assert.Equal(1, old.Disposed);
        // The release hook receives the replaced object only; the new one is stored without being
        // released.
        Assert.Equal([old], released);
    }

    /// <summary>
    /// The false argument makes a binding transient. That is why, in the fourth row, A cannot hold
    /// a stored instance, and why the fifth refuses a release hook. The first row fails even though
    /// the second Bind asks for a shared service, since the name is already taken. In the third, "
    /// a " trims to the existing alias "a". The last shows that a name must be bound or stored
    /// before it can be watched.
    /// </summary>
    public static TheoryData<Action<Container>, string> RegistrationFailures => new()
    {
        { c => { c.Bind("A", (_, _) => 1, false); c.Bind("A", (_, _) => 2, true); }, "服务 [A] 已经绑定" },
        { c => { c.Instance("A", 1); c.Bind("A", (_, _) => 2, false); }, "服务 [A] 已在单例中存在" },
        { c => { c.Bind("S", (_, _) => 1, false); c.Alias("a", "S"); c.Bind(" a ", (_, _) => 2, false); }, "服务名 [a] 已在别名中存在" },
        { c => { c.Bind("A", (_, _) => 1, false); c.Instance("A", 2); }, "服务 [A] 不是单例绑定" },
        { c => c.Bind("A", (_, _) => 1, false).OnRelease((_, _) => { }), "服务 [A] 不是单例 , 不能调用 OnRelease()." },
        { c => c.OnRebound("A", _ => { }), "服务 [A] 未绑定或单例化" },
    };

    [Theory]
    [MemberData(nameof(RegistrationFailures))]
    public void RegistrationFailuresCarryTheirExactTexts(Action<Container> act, string text)
    {
        var error = Assert.Throws<RuntimeException>(() => act(_container));

        Assert.Equal("[Orvel]" + text, error.Message);
    }

    [Theory]
    [InlineData(typeof(AbstractService))]
    [InlineData(typeof(IGreeter))]
    [InlineData(typeof(int[]))]
    [InlineData(typeof(SomeKind))]
    [InlineData(typeof(int?))]
    public void TypesThatCannotBeBuiltCannotBeBound(Type type)
    {
        // The type is checked when it is bound and not at the first Make, so a refused type leaves
        // no binding behind.
        var error = Assert.Throws<RuntimeException>(() => _container.Bind("x", type, false));

        Assert.Equal("[Orvel]类型 " + type + " 不能被绑定", error.Message);
        Assert.False(_container.HasBind("x"));
    }

    [Fact]
    public void AFailingResolvingHookStoresNothing()
    {
        bool fail = true;
        _container.Singleton<Counter>().OnResolving((_, _) => { if (fail) throw new InvalidOperationException("hook"); });

        Assert.Throws<InvalidOperationException>(() => _container.Make<Counter>());
        // The hook runs before the instance is stored, so a failure there must not leave a
        // half-prepared singleton that later calls would receive.
        Assert.False(_container.HasInstance<Counter>());

        fail = false;
        // The binding itself survives, and a retry builds normally.
        Assert.NotNull(_container.Make<Counter>());
    }
}
