/*
 * Small types that the container tests bind and build, each shaped for one case of resolution,
 * injection or disposal. Their properties expose what the container supplied, so a test can
 * compare it directly.
 */
namespace Orvel.Tests;

public interface IGreeter
{
    string Greet();
}

public sealed class Greeter : IGreeter
{
    public string Greet() => "hi";
}

public sealed class Counter
{
    /// <summary>
    /// Static, so the numbers run on across tests; xUnit may run test classes in parallel, hence
    /// the interlocked increment.
    /// </summary>
    private static int s_made;

    public Counter() => Number = Interlocked.Increment(ref s_made);

    public int Number { get; }
}

public sealed class Tracked : IDisposable
{
    /// <summary>
    /// A count and not a flag, so that a double disposal shows up as 2.
    /// </summary>
    public int Disposed { get; private set; }

    public void Dispose() => Disposed++;
}

public sealed class NeedsGreeter(IGreeter greeter)
{
    public IGreeter Greeter { get; } = greeter;
}

public sealed class IntThenRest(int number, object[] rest)
{
    public int Number { get; } = number;
    public object[] Rest { get; } = rest;
}

public sealed class NeedsInt(int number)
{
    public int Number { get; } = number;
}

public sealed class OptionalCount(int count = 4)
{
    public int Count { get; } = count;
}

/// <summary>
/// The declaration order matters: tests expect the greeter constructor to be tried first and its
/// failure to be the one reported.
/// </summary>
public sealed class TwoConstructors
{
    public TwoConstructors(IGreeter greeter) => Source = "greeter";

    public TwoConstructors(int number) => Source = "number " + number;

    public string Source { get; }
}

public sealed class ThrowingConstructor
{
    public ThrowingConstructor() => throw new InvalidOperationException("broken on purpose");
}

public sealed class WithInjectedProperty
{
    [InjectObject]
    public IGreeter? Greeter { get; set; }

    [InjectObject]
    private Counter? Hidden { get; set; }

    public IGreeter? NotMarked { get; set; }

    /// <summary>
    /// Gives tests a way to read the private injected property.
    /// </summary>
    public Counter? HiddenCounter => Hidden;
}

public abstract class AbstractService
{
}

public enum SomeKind
{
    One,
}
