/*
 * Pins the message rules of RuntimeException: the tag comes first with no space after it, and
 * composite formatting runs when arguments are given.
 */
namespace Orvel.Tests.Data;

public class RuntimeExceptionTests
{
    [Fact]
    public void Empty_exception_has_the_tag_alone()
    {
        Assert.Equal("[Orvel]", new RuntimeException().Message);
    }

    [Fact]
    public void Format_arguments_fill_placeholders_right_after_the_tag()
    {
        Assert.Equal("[Orvel]state 7 not found", new RuntimeException("state {0} not found", 7).Message);
        // {0,4} right-aligns 5 in four columns, hence the three spaces after the tag.
        Assert.Equal("[Orvel]   5|x", new RuntimeException("{0,4}|{1}", 5, "x").Message);
        Assert.Equal("[Orvel]{literal} 2.50", new RuntimeException("{{literal}} {0:0.00}", 2.5).Message);
    }

    [Fact]
    public void A_finished_text_without_arguments_is_kept_verbatim()
    {
        // The unclosed {0 would make string.Format throw, so text without arguments has to bypass
        // formatting.
        Assert.Equal("[Orvel]bad {json} at {0", new RuntimeException("bad {json} at {0").Message);
    }

    [Fact]
    public void A_placeholder_without_its_argument_is_a_formatting_error()
    {
        // Constructing the exception is enough to fail; Message is not read.
        Assert.Throws<FormatException>(() => new RuntimeException("{0} and {1}", "only one"));
    }

    [Fact]
    public void Inner_exception_is_kept()
    {
        var inner = new InvalidOperationException("root cause");
        var ex = new RuntimeException(inner, "wrapped {0}", 1);

        Assert.Same(inner, ex.InnerException);
        Assert.Equal("[Orvel]wrapped 1", ex.Message);
    }
}
