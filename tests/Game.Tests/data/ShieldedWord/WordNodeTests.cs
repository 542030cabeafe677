/*
 * Pins the word tree that AddRootNode builds one character per level and Check walks from a given
 * index. Tree makes a root from whole words; the tests then look at match lengths, at the nodes
 * themselves through childs and parent, and at the text Print spells.
 */
using System.Text;

namespace Game.Tests.Data;

public sealed class WordNodeTests
{
    static WordNode Tree(params string[] words)
    {
        var root = new WordNode();
        foreach (var word in words)
            root.AddRootNode(word.ToCharArray());
        return root;
    }

    /// <summary>
    /// Check does not search ahead: xabc matches at 1 but not at 0. An index at or past the end
    /// gives null rather than an exception, and the test maps null to -1.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, 3)]
    [InlineData("xabc", 1, 3)]
    [InlineData("xabc", 0, -1)]
    [InlineData("ab", 0, -1)]
    [InlineData("", 0, -1)]
    [InlineData("abc", 3, -1)]
    [InlineData("abc", 4, -1)]
    public void Check_finds_a_word_starting_exactly_at_the_index(string text, int index, int expectedLength)
    {
        var match = Tree("abc").Check(text, index);

        Assert.Equal(expectedLength, match?.length ?? -1);
    }

    [Fact]
    public void The_shortest_word_at_a_start_wins_over_a_longer_one_sharing_it()
    {
        var root = Tree("abc", "ab");

        var match = root.Check("abcd", 0);

        Assert.NotNull(match);
        Assert.Equal(2, match.length);
        Assert.Equal('b', match.key);
    }

    [Fact]
    public void A_prefix_word_marks_an_inner_node_and_adding_twice_changes_nothing()
    {
        var root = Tree("abc", "ab", "abc");

        var b = root.childs!['a'].childs!['b'];
        var c = b.childs!['c'];

        // The node for b became a word end after abc had already passed through it. Nodes that end
        // no word, such as a, keep length 0.
        Assert.True(b.isEnd);
        Assert.Equal(2, b.length);
        Assert.True(c.isEnd);
        Assert.Equal(3, c.length);
        Assert.Single(root.childs);
        Assert.False(root.childs['a'].isEnd);
        Assert.Equal(0, root.childs['a'].length);
        Assert.Same(b, c.parent);
    }

    [Fact]
    public void Print_spells_the_word_from_the_root_and_answers_null_inside_a_word()
    {
        var root = Tree("abc");
        var builder = new StringBuilder("stale");
        var c = root.Check("abc", 0)!;

        Assert.Equal("abc", c.Print(builder));
        Assert.Null(root.childs!['a'].Print(builder));
        // The old content never leaks into a result, and a null answer leaves the builder empty.
        Assert.Equal(0, builder.Length);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_count_as_two_units()
    {
        var root = Tree("😀");

        Assert.Equal(2, root.Check("x😀", 1)!.length);
        // Index 2 is the low surrogate, where no word starts.
        Assert.Null(root.Check("x😀", 2));
    }
}
