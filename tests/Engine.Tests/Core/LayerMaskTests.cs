/*
 * Checks the fixed table of layer names and the arithmetic of LayerMask. Names map to indices and
 * back, unknown input gives -1 or an empty string instead of an exception, and GetMask turns names
 * into a bit set. These tests use no host and no Journal, so the class needs no shared collection.
 */
namespace Engine.Tests.Core;

public class LayerMaskTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Ground", 8)]
    [InlineData("Wall", 9)]
    [InlineData("AirWall", 10)]
    [InlineData("DynamicBlock", 11)]
    [InlineData("Character", 12)]
    [InlineData("CharacterTr", 13)]
    [InlineData("CharacterEx", 14)]
    [InlineData("CharacterEx2", 15)]
    [InlineData("CharacterAir", 16)]
    [InlineData("Player", 17)]
    [InlineData("BodyRange", 18)]
    [InlineData("Machine", 19)]
    [InlineData("Trap", 20)]
    [InlineData("BulletRange", 21)]
    [InlineData("EnemyBodyRange", 22)]
    public void Named_layers_have_their_indices(string name, int index)
    {
        Assert.Equal(index, LayerMask.NameToLayer(name));
        Assert.Equal(name, LayerMask.LayerToName(index));
    }

    /// <summary>
    /// Matching is exact: a different case, a leading space, an empty string and null count as
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData("ground")]
    [InlineData("Nowhere")]
    [InlineData("")]
    [InlineData(" Ground")]
    [InlineData(null)]
    public void Unknown_names_give_minus_one(string? name)
    {
        Assert.Equal(-1, LayerMask.NameToLayer(name));
    }

    /// <summary>
    /// Index 3 is a gap in the table, 23 and 31 are valid but unnamed, and 32 and -1 lie outside
    /// the 0 to 31 range.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(23)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(-1)]
    public void Unnamed_or_outside_indices_have_empty_names(int index)
    {
        Assert.Equal("", LayerMask.LayerToName(index));
    }

    [Fact]
    public void GetMask_sets_one_bit_per_known_name()
    {
        Assert.Equal(1 << 8, LayerMask.GetMask("Ground"));
        Assert.Equal((1 << 10) | (1 << 9), LayerMask.GetMask("AirWall", "Wall"));
        Assert.Equal((1 << 10) | (1 << 9) | (1 << 11), LayerMask.GetMask("AirWall", "Wall", "DynamicBlock"));
        // Bits are combined with OR, so a repeated name does not carry into the next bit.
        Assert.Equal(1 << 0, LayerMask.GetMask("Default", "Default"));
    }

    [Fact]
    public void GetMask_skips_unknown_names()
    {
        Assert.Equal(1 << 19, LayerMask.GetMask("Nowhere", "Machine", "", null));
        Assert.Equal(0, LayerMask.GetMask());
        Assert.Equal(0, LayerMask.GetMask("Nowhere"));
        string[] names = ["Ground", "Trap"];
        Assert.Equal((1 << 8) | (1 << 20), LayerMask.GetMask(names));
    }

    [Fact]
    public void Mask_value_converts_to_and_from_int()
    {
        LayerMask mask = LayerMask.GetMask("Ground", "Wall");
        int bits = mask;
        Assert.Equal((1 << 8) | (1 << 9), bits);
        Assert.True(mask.Contains(8));
        // An int shift uses the low five bits of its count, so 41 wraps to 41 - 32 = 9, which is
        // set.
        Assert.True(mask.Contains(9 + 32));
        Assert.False(mask.Contains(10));
        Assert.Equal(new LayerMask(bits), mask);
    }
}
