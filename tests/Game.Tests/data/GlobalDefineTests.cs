/*
 * Checks the layer masks and indices in GlobalDefine against the engine's layer names, and how
 * GlobalData splits and caches buff parameter text. Expected masks are rebuilt from the names
 * through Bit, so they hold whatever index a layer has.
 */
using LayerMask = Engine.LayerMask;

namespace Game.Tests.Data;

public sealed class GlobalDefineTests
{
    /// <summary>
    /// Layer 3, for example, gives 1 &lt;&lt; 3 = 8. An int shift uses only the low five bits of
    /// its count, so an index of -1 would quietly give bit 31; the range check below rules that
    /// out.
    /// </summary>
    private static int Bit(string layer) => 1 << LayerMask.NameToLayer(layer);

    [Fact]
    public void Every_layer_the_game_names_exists()
    {
        string[] names = ["Ground", "AirWall", "Wall", "DynamicBlock", "Character", "CharacterTr", "CharacterEx",
            "CharacterEx2", "CharacterAir", "Player"];

        Assert.All(names, name => Assert.InRange(LayerMask.NameToLayer(name), 0, 31));
    }

    [Fact]
    public void Masks_and_indices_come_from_the_layer_names()
    {
        Assert.Equal(Bit("Ground"), GlobalDefine.LayerGroundMask);
        Assert.Equal(Bit("AirWall") | Bit("Wall"), GlobalDefine.LayerWallMask);
        Assert.Equal(Bit("AirWall"), GlobalDefine.LayerAirWallMask);
        Assert.Equal(Bit("AirWall") | Bit("Wall") | Bit("DynamicBlock"), GlobalDefine.LayerStaticBlock);
        // These are plain layer indices, not masks, so they are compared without a shift.
        Assert.Equal(LayerMask.NameToLayer("CharacterEx2"), GlobalDefine.LayerCharacterEx2);
        Assert.Equal(LayerMask.NameToLayer("Player"), GlobalDefine.LayerPlayer);
        Assert.NotEqual(GlobalDefine.LayerCharacter, GlobalDefine.LayerCharacterAir);
    }
}

public sealed class GlobalDataTests
{
    /// <summary>
    /// A text with n separators gives n + 1 parts: "|a||" has three and yields four, three of them
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("a|b", '|', new[] { "a", "b" })]
    [InlineData("104001", '|', new[] { "104001" })]
    [InlineData("", '|', new[] { "" })]
    [InlineData("|a||", '|', new[] { "", "a", "", "" })]
    [InlineData("1;2|3", ';', new[] { "1", "2|3" })]
    public void Buff_action_params_split_at_every_separator_keeping_empty_parts(string arg, char separator, string[] parts)
    {
        Assert.Equal(parts, GlobalData.Instance.GetBuffActionParams(arg, separator));
    }

    [Fact]
    public void The_same_text_and_separator_share_one_array_and_other_separators_get_their_own()
    {
        // The cache is keyed by text and separator together. Callers share the returned array, so
        // writing to it would change what later callers get.
        var first = GlobalData.Instance.GetBuffActionParams("0|-30|0", '|');
        var again = GlobalData.Instance.GetBuffActionParams("0|-30|0", '|');
        var other = GlobalData.Instance.GetBuffActionParams("0|-30|0", '-');

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Equal(["0|", "30|0"], other);
    }

    [Fact]
    public void An_absent_parameter_text_reads_as_empty()
    {
        // Null gives one empty part, just as "" does, not an array of length zero.
        Assert.Equal([""], GlobalData.Instance.GetBuffActionParams(null, '|'));
    }
}
