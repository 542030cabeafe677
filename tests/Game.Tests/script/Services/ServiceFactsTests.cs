/*
 * Checks how ServiceFacts builds its version text, and that the text stays as first read although
 * its source changes.
 */
namespace Game.Tests.Script.Services;

[Collection("Engine")]
public class ServiceFactsTests
{
    [Theory]
    [InlineData("1.2", "", "1.2.0")]
    [InlineData("1.2", null, "1.2.0")]
    [InlineData("1.2", "37", "1.2.37")]
    [InlineData("", "", ".0")]
    public void TheVersionIsTheBaseVersionAndThePackageVersion(string baseVersion, string? packageVersion, string expected)
    {
        // A null or empty package version becomes 0, while an empty base stays empty, which gives
        // ".0".
        Assert.Equal(expected, ServiceFacts.ComposeVersion(baseVersion, packageVersion));
    }

    [Fact]
    public void TheVersionIsFixedOnFirstUse()
    {
        using var services = new ServicesFixture();
        string package = "";
        ServiceFacts.BaseVersionSource = () => "1.2";
        ServiceFacts.PackageVersionSource = () => package;

        // This first read fixes the text, so the later "5" does not turn it into 1.2.5.
        Assert.Equal("1.2.0", ServiceFacts.Version);
        package = "5";

        Assert.Equal("1.2.0", ServiceFacts.Version);
    }
}
