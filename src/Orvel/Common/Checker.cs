namespace Orvel;

/// <summary>Assertions that raise <see cref="RuntimeException"/>; messages are taken verbatim.</summary>
public static class Checker
{
    public static void IsTrue(bool value, string msg)
    {
        if (!value)
            throw new RuntimeException(msg);
    }

    public static void NotNull(object? obj, string? msg = null)
    {
        if (obj is null)
            throw new RuntimeException(msg ?? "Value is null");
    }
}
