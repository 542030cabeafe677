/*
 * Checks that data file names join an optional child name and the short type name, and that a data
 * contract is multi only when given child names.
 */
using Orvel.DataHandlers;

namespace Orvel.Tests;

public class DataHandlerTests
{
    [Theory]
    [InlineData("Hero", "Hero.Item")]
    [InlineData("", "Item")]
    [InlineData(null, "Item")]
    public void TheFileNameIsTheShortTypeNameAfterTheChildName(string? childName, string expected)
    {
        Assert.Equal(expected, DataHandler.GetFileName<Item>(childName));
    }

    [Fact]
    public void AContractIsMultiOnlyWithChildNames()
    {
        Assert.False(new DataContractAttribute().isMulti);
        // An explicitly empty list counts as no child names.
        Assert.False(new DataContractAttribute([]).isMulti);
        Assert.True(new DataContractAttribute("a").isMulti);
        Assert.True(new DataContractAttribute().genericFile);
    }

    private sealed class Item;
}
