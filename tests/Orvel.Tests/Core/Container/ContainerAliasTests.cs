/*
 * Covers second names for services: creating, resolving, moving and removing an alias, and the
 * exact error texts when one is refused. An alias leads to its service name, so operations given
 * the alias, Unbind included, act on the service behind it. Each test gets a new container,
 * because xUnit builds the class anew per test.
 */
namespace Orvel.Tests;

public class ContainerAliasTests
{
    private readonly Container _container = new();

    [Fact]
    public void AnAliasResolvesToItsServiceAndUnbindingTheServiceRemovesIt()
    {
        _container.Singleton("A", (_, _) => new Counter());
        _container.Alias("a", "A");

        Assert.Same(_container.Make("A"), _container.Make("a"));
        // Names are trimmed before lookup, so " a " finds "a".
        Assert.True(_container.IsAlias(" a "));

        // Unbinding through the alias removes the alias, the binding and the stored instance
        // together.
        _container.Unbind("a");

        Assert.False(_container.IsAlias("a"));
        Assert.False(_container.HasBind("A"));
        Assert.False(_container.HasInstance("A"));
    }

    [Fact]
    public void TypeAliasesThroughTheBindingRecord()
    {
        _container.Singleton<Greeter>().Alias<IGreeter>();

        Assert.Same(_container.Make<Greeter>(), _container.Make<IGreeter>());
    }

    [Fact]
    public void AnAliasOfAStoredInstanceIsAllowed()
    {
        _container.Instance("A", 5);
        _container.Alias("a", "A");

        Assert.Equal(5, _container.Make("a"));
    }

    [Fact]
    public void RemovedAliasesNoLongerResolveAndResetPointsElsewhere()
    {
        _container.Instance("A", 1);
        _container.Instance("B", 2);
        _container.Alias("x", "A");

        _container.ResetAlias("x", "B");
        Assert.Equal(2, _container.Make("x"));

        _container.RemoveAlias("x");
        Assert.Null(_container.Make("x"));
        // Removing an alias that does not exist passes without an exception.
        _container.RemoveAlias("never was");
    }

    /// <summary>
    /// The rows run after A and B have been bound. In the second row " a" trims to "a", which is
    /// already taken, so the failure comes from the second Alias call.
    /// </summary>
    public static TheoryData<Action<Container>, string> AliasFailures => new()
    {
        { c => c.Alias("A", "A"), "别名 [A] 和服务名 [A] 不能相同" },
        { c => { c.Alias("a", "A"); c.Alias(" a", "B"); }, "已存在该别名 [a]" },
        { c => c.Alias("B", "A"), "该别名 [B] 已用于绑定" },
        { c => c.Alias("a", "Nobody"), "服务 [Nobody] 未绑定或注册单例,不能起别名 [a]" },
    };

    [Theory]
    [MemberData(nameof(AliasFailures))]
    public void AliasFailuresCarryTheirExactTexts(Action<Container> act, string text)
    {
        _container.Bind("A", (_, _) => 1, false);
        _container.Bind("B", (_, _) => 2, false);

        var error = Assert.Throws<RuntimeException>(() => act(_container));

        Assert.Equal("[Orvel]" + text, error.Message);
    }
}
