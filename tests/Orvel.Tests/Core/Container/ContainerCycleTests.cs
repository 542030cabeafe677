/*
 * Checks that the container notices a service that needs itself while it is being built, and that
 * the names it tracks for this are cleared when a build fails.
 */
namespace Orvel.Tests;

public class ContainerCycleTests
{
    private readonly Container _container = new();

    [Fact]
    public void ACircularDependencyNamesTheChainMostRecentFirst()
    {
        _container.Bind("A", (c, _) => c.Make("B"));
        _container.Bind("B", (c, _) => c.Make("A"));

        var error = Assert.Throws<RuntimeException>(() => _container.Make("A"));

        // Make("A") starts A, whose factory starts B, which asks for A again. The text lists the
        // names in progress newest first, B->A, and then the repeated name A.
        Assert.Equal("[Orvel]解决 [A] 服务出现循环依赖>B->A->A", error.Message);
    }

    [Fact]
    public void AConstructorCycleBetweenTypesIsReportedUnwrapped()
    {
        _container.Bind<CycleLeft>();
        _container.Bind<CycleRight>();

        var error = Assert.Throws<RuntimeException>(() => _container.Make<CycleLeft>());

        // The full text is compared, so the failure must pass through both constructor builds
        // without the instance creation text being put around it.
        Assert.Equal("[Orvel]解决 [Orvel.Tests.CycleLeft] 服务出现循环依赖>" +
            "Orvel.Tests.CycleRight->Orvel.Tests.CycleLeft->Orvel.Tests.CycleLeft", error.Message);
    }

    [Fact]
    public void AFailedBuildLeavesNoFalseCycleBehind()
    {
        bool fail = true;
        _container.Bind("A", (_, _) => fail ? throw new InvalidOperationException("once") : "ok");

        Assert.Throws<InvalidOperationException>(() => _container.Make("A"));
        fail = false;

        // If the failed build had left A marked as in progress, this second Make would report a
        // cycle instead of calling the factory.
        Assert.Equal("ok", _container.Make("A"));
    }
}

public sealed class CycleLeft(CycleRight right)
{
    public CycleRight Right { get; } = right;
}

public sealed class CycleRight(CycleLeft left)
{
    public CycleLeft Left { get; } = left;
}
