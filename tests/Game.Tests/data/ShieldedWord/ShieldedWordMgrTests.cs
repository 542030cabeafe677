/*
 * Pins how the shielded-word filter turns raw list bytes into words, and how it then checks and
 * masks text. Most tests feed a list through Loaded, which installs a loader that answers on the
 * spot, and then question GetLegalString and CheckIsLegal. The loader and the manager instance are
 * reached through static members, so the constructor and Dispose both call ResetForTests to keep
 * one test's list out of the next.
 */
using System.Text;
using Engine;

namespace Game.Tests.Data;

public sealed class ShieldedWordMgrTests : IDisposable
{
    readonly LogCapture log = new();

    public ShieldedWordMgrTests() => ShieldedWordMgr.ResetForTests();

    IReadOnlyList<string> errors => log.Messages(LogType.Error);

    public void Dispose()
    {
        ShieldedWordMgr.ResetForTests();
        log.Dispose();
    }

    /// <summary>
    /// Loading is finished on return because the stub calls done synchronously. Recording the
    /// location proves that Init asked for the expected resource; asked would stay null if the
    /// loader were not called.
    /// </summary>
    static ShieldedWordMgr Loaded(byte[]? list)
    {
        string? asked = null;
        ShieldedWordMgr.WordListLoader = (location, done) =>
        {
            asked = location;
            done(list);
        };
        var mgr = ShieldedWordMgr.Instance;
        mgr.Init();
        Assert.Equal("ShieldedWord/ShieldedWord", asked);
        return mgr;
    }

    static ShieldedWordMgr Loaded(string list) => Loaded(Encoding.UTF8.GetBytes(list));

    /// <summary>
    /// A match is tried at each index, even inside an earlier match, and the masks join: with ab
    /// and bc, the text abc matches at 0 and 1, so all three characters are starred. At one start
    /// the shortest word wins, so ab hides abc and leaves cd. Matching is case-sensitive, and the
    /// emoji takes two stars because it is two UTF-16 units.
    /// </summary>
    [Theory]
    [InlineData("ab\nbc", "abc", "***")]
    [InlineData("ab\nabc", "abcd", "**cd")]
    [InlineData("ab\nb", "ab", "**")]
    [InlineData("bad", "so bad!", "so ***!")]
    [InlineData("bad", "BAD", "BAD")]
    [InlineData("bad", "ba", "ba")]
    [InlineData("bad", "badbad", "******")]
    [InlineData("aa", "aaa", "***")]
    [InlineData(" ", "a b", "a*b")]
    [InlineData("😀", "hi😀", "hi**")]
    public void GetLegalString_masks_every_match_from_its_own_start(string list, string text, string expected)
    {
        var mgr = Loaded(list);

        Assert.Equal(expected, mgr.GetLegalString(text));
        Assert.Equal(expected == text, mgr.CheckIsLegal(text));
    }

    [Theory]
    [InlineData("one\ntwo\nthree")]
    [InlineData("one\rtwo\rthree")]
    [InlineData("one\r\ntwo\r\nthree\r\n")]
    [InlineData("one\n\n\r\ntwo\r\rthree\n")]
    [InlineData("\uFEFFone\ntwo\nthree")]
    public void Lists_split_on_LF_CR_and_CRLF_skipping_empty_lines_and_the_byte_order_mark(string list)
    {
        var mgr = Loaded(list);

        Assert.Equal("***|***|*****", mgr.GetLegalString("one|two|three"));
        // These two checks would fail if the mark or a line terminator had been kept in the list
        // as a word.
        Assert.True(mgr.CheckIsLegal("\uFEFF"));
        Assert.True(mgr.CheckIsLegal("\r\n"));
    }

    [Fact]
    public void A_utf8_byte_order_mark_in_the_bytes_is_not_part_of_the_first_word()
    {
        var mgr = Loaded([0xEF, 0xBB, 0xBF, (byte)'a', (byte)'b']);

        Assert.Equal("x**", mgr.GetLegalString("xab"));
    }

    [Fact]
    public void A_utf16_byte_order_mark_selects_that_encoding()
    {
        var mgr = Loaded(Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("kötü\r\nböse")).ToArray());

        Assert.Equal("**** und ****", mgr.GetLegalString("kötü und böse"));
    }

    [Fact]
    public void Words_are_kept_exactly_as_written_without_trimming()
    {
        var mgr = Loaded(" bad \nx\t");

        Assert.True(mgr.CheckIsLegal("bad"));
        // Both spaces belong to the word, so five characters are masked here, while a bare bad
        // stays legal.
        Assert.Equal("a*****b", mgr.GetLegalString("a bad b"));
        Assert.Equal("**", mgr.GetLegalString("x\t"));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    public void Null_or_empty_texts_are_legal_and_mask_to_the_empty_text(string? text, string expected)
    {
        var mgr = Loaded("bad");

        Assert.True(mgr.CheckIsLegal(text));
        Assert.Equal(expected, mgr.GetLegalString(text));
    }

    [Fact]
    public void Before_the_list_loads_every_text_is_legal_and_unchanged()
    {
        // This loader never calls done, which holds the manager in its state before the list
        // arrives.
        ShieldedWordMgr.WordListLoader = (_, _) => { };
        var mgr = ShieldedWordMgr.Instance;
        mgr.Init();

        Assert.True(mgr.CheckIsLegal("bad"));
        Assert.Equal("bad", mgr.GetLegalString("bad"));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_missing_list_logs_an_error_and_filters_nothing()
    {
        // The cast picks the byte array overload; a bare null would fit the string overload too.
        var mgr = Loaded((byte[]?)null);

        Assert.Equal("Word list ShieldedWord/ShieldedWord is missing", Assert.Single(errors));
        Assert.True(mgr.CheckIsLegal("anything"));
    }

    [Fact]
    public void The_shipped_list_loads_and_filters()
    {
        var path = Path.Combine(ConfigTestEnv.RepoRoot, "content", "ShieldedWord", "ShieldedWord.txt");
        var mgr = Loaded(File.ReadAllBytes(path));

        Assert.False(mgr.CheckIsLegal("you idiot"));
        Assert.Equal("you *****", mgr.GetLegalString("you idiot"));
        Assert.True(mgr.CheckIsLegal("good game"));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_masking_builder_is_reused_between_calls()
    {
        var mgr = Loaded("ab");

        Assert.Equal("**cdef", mgr.GetLegalString("abcdef"));
        Assert.Equal("x", mgr.GetLegalString("x"));
    }

    [Fact]
    public void Checking_a_text_allocates_nothing()
    {
        var mgr = Loaded("idiot\nidle\nscam");
        const string text = "an idiom for a scant idea in the idiot-proof scan";
        // These first calls also warm up both outcomes before the byte counter is read. Words such
        // as idiom and scant share a prefix with listed words, so partial matches are measured as
        // well.
        Assert.False(mgr.CheckIsLegal(text));
        const string legal = "an idiom for a scant idea, scanned";
        Assert.True(mgr.CheckIsLegal(legal));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            mgr.CheckIsLegal(text);
            mgr.CheckIsLegal(legal);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
