/*
 * Checks how noise profile JSON is read and how bad input is reported. The reading tests pass
 * UTF-8 bytes straight to NoiseProfileKind.Read with one fixed location, so no package or engine
 * host is set up. The last test instead asks AssetKindRegistry for the kind under its registered
 * name.
 */
using System.Text;
using Platform.Assets;

namespace Platform.Tests.Assets;

public sealed class NoiseProfileKindTests
{
    const string Location = "GameRes/Cameras/Noise/Test";

    [Fact]
    public void A_profile_reads_its_octaves_per_axis()
    {
        var profile = NoiseProfileKind.Read(Encoding.UTF8.GetBytes("""
            {"PositionX": [{"Frequency": 2, "Amplitude": 0.5, "Phase": 0.25}], "RotationZ": [{"Frequency": 1, "Amplitude": 3}, {"Frequency": 4, "Amplitude": 1}]}
            """), Location);
        Assert.Equal((2f, 0.5f, 0.25f), (profile.PositionX[0].Frequency, profile.PositionX[0].Amplitude, profile.PositionX[0].Phase));
        Assert.Equal(2, profile.RotationZ.Length);
        // An axis that is absent from the JSON reads as an empty array, not null, so callers can
        // loop over it without a check.
        Assert.Empty(profile.PositionY);
        Assert.Equal("Test", profile.Name);
    }

    /// <summary>
    /// The last two rows hold a lone surrogate escape: legal JSON syntax, but it has no valid text
    /// form, so the message is matched on its wording and not on a path.
    /// </summary>
    [Theory]
    [InlineData("""{"PositionW": []}""", "$.PositionW")]
    [InlineData("""{"PositionX": {}}""", "$.PositionX")]
    [InlineData("""{"PositionX": [{"Frequency": "fast"}]}""", "$.PositionX[0].Frequency")]
    [InlineData("""{"RotationY": [{"Amplitude": 1}, {"Gain": 2}]}""", "$.RotationY[1].Gain")]
    [InlineData("""[1, 2]""", "$")]
    [InlineData("""{"PositionX": [""", "$")]
    [InlineData("""{"\uDFAA": []}""", "not a noise profile")]
    [InlineData("""{"PositionX": [{"\uD800": 1}]}""", "not a noise profile")]
    public void A_profile_that_does_not_read_names_its_location_and_path(string json, string path)
    {
        var e = Assert.Throws<InvalidDataException>(() => NoiseProfileKind.Read(Encoding.UTF8.GetBytes(json), Location));
        Assert.Contains(Location, e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void The_kind_is_registered_by_name()
    {
        Assert.IsType<NoiseProfileKind>(AssetKindRegistry.Find(AssetKindRegistry.NoiseProfile));
    }
}
