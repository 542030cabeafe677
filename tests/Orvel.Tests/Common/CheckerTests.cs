/*
 * Checks that Checker throws a RuntimeException tagged "[Orvel]" when a condition is false or an
 * object is null, and stays silent otherwise. Braces in a message come through as written, with no
 * formatting applied.
 */
namespace Orvel.Tests.Common;

public class CheckerTests
{
    [Fact]
    public void IsTrue_throws_the_tag_followed_by_the_message()
    {
        Checker.IsTrue(true, "never");

        var ex = Assert.Throws<RuntimeException>(() => Checker.IsTrue(false, "frame {index} past the end"));
        Assert.Equal("[Orvel]frame {index} past the end", ex.Message);
    }

    [Fact]
    public void NotNull_throws_on_null_only()
    {
        Checker.NotNull(new object());

        Assert.Equal("[Orvel]config missing", Assert.Throws<RuntimeException>(() => Checker.NotNull(null, "config missing")).Message);
        Assert.StartsWith("[Orvel]", Assert.Throws<RuntimeException>(() => Checker.NotNull(null)).Message);
    }
}
