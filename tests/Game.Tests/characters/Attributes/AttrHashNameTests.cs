/*
 * Pins down which texts AttrHashName.TryParse reads as an attribute: exact member names, or plain
 * digits that match a member's number. Leading zeros are accepted, so "0114" reads as 114.
 */
namespace Game.Tests.Characters.Attributes;

public sealed class AttrHashNameTests
{
    [Theory]
    [InlineData("HPMax", AttrHash.HPMax)]
    [InlineData("DefenseLevel", AttrHash.DefenseLevel)]
    [InlineData("DmgReduce3", AttrHash.DmgReduce3)]
    [InlineData("103", AttrHash.AttackVal)]
    [InlineData("4", AttrHash.DefenseLevel)]
    [InlineData("125", AttrHash.DmgReduce3)]
    [InlineData("0114", AttrHash.ShieldVal)]
    public void Names_and_member_numbers_are_read(string text, AttrHash expected)
    {
        Assert.True(AttrHashName.TryParse(text, out var attrHash));
        Assert.Equal(expected, attrHash);
    }

    /// <summary>
    /// Names are case-sensitive and take no padding or lists. Numbers may have no sign, point or
    /// exponent, must belong to a member, and one too large for an int is refused without throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("hpmax")]
    [InlineData("HPMAX")]
    [InlineData("HPMax ")]
    [InlineData("HPMax,AttackVal")]
    [InlineData("112")]
    [InlineData("113")]
    [InlineData("0")]
    [InlineData("126")]
    [InlineData("-103")]
    [InlineData("+103")]
    [InlineData(" 103")]
    [InlineData("103.0")]
    [InlineData("1e2")]
    [InlineData("99999999999")]
    public void Other_texts_are_refused(string? text)
    {
        Assert.False(AttrHashName.TryParse(text, out var attrHash));
        Assert.Equal(default, attrHash);
    }
}
