using System.Text;
using System.Text.Json;

namespace Engine.Tests.Preferences;

[Collection("Engine")]
public sealed class PrefsTests
{
    static string PrefsFile(TestHost test) => Path.Combine(test.DataPath, "Prefs.json");

    [Fact]
    public void ValuesSurviveARestart()
    {
        var test = TestHost.Create();
        Prefs.SetInt("LaunchCount", 3);
        Prefs.SetFloat("Volume", 0.25f);
        Prefs.SetString("Name", "Ünïcode \"quoted\"\n");
        Prefs.SetFloat("Odd", float.NaN);
        Prefs.SetFloat("Far", float.NegativeInfinity);
        Prefs.SetInt("Gone", 1);
        Prefs.DeleteKey("Gone");

        test = test.Restart();
        try
        {
            Assert.Equal(3, Prefs.GetInt("LaunchCount"));
            Assert.Equal(0.25f, Prefs.GetFloat("Volume"));
            Assert.Equal("Ünïcode \"quoted\"\n", Prefs.GetString("Name"));
            Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
            Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("Far"));
            Assert.False(Prefs.HasKey("Gone"));
            Assert.True(Prefs.HasKey("Name"));
        }
        finally
        {
            test.Dispose();
        }
    }

    [Fact]
    public void MissingKeysAndKeysOfAnotherTypeGiveTheDefault()
    {
        using var test = TestHost.Create();
        Prefs.SetString("Mode", "fast");
        Prefs.SetInt("Count", 4);

        Assert.Equal(7, Prefs.GetInt("Mode", 7));
        Assert.Equal(1.5f, Prefs.GetFloat("Count", 1.5f));
        Assert.Equal("none", Prefs.GetString("Count", "none"));
        Assert.Equal(0, Prefs.GetInt("Missing"));
        Assert.Equal("", Prefs.GetString("Missing"));

        Prefs.SetFloat("Count", 2f);
        Assert.Equal(0, Prefs.GetInt("Count"));
        Assert.Equal(2f, Prefs.GetFloat("Count"));
    }

    [Fact]
    public void EverySetLeavesACompleteFileAndNoTemporaryOne()
    {
        using var test = TestHost.Create();

        for (int i = 0; i < 5; i++)
        {
            Prefs.SetInt("Key" + i, i);
            using var document = JsonDocument.Parse(File.ReadAllText(PrefsFile(test)));
            Assert.Equal(i + 1, document.RootElement.GetProperty("Int").EnumerateObject().Count());
        }

        Assert.Equal(["Prefs.json"], Directory.GetFiles(test.DataPath).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"Int\":{\"LaunchCount\":3},\"Str")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Int\":{\"LaunchCount\":\"three\"}}")]
    [InlineData("{\"Int\":{\"LaunchCount\":99999999999}}")]
    [InlineData("{\"Colour\":{\"a\":1}}")]
    [InlineData("\u0000\u0001garbage")]
    public void ATornOrCorruptFileReadsAsEmptyWithAWarning(string content)
    {
        var test = TestHost.Create();
        File.WriteAllText(PrefsFile(test), content, Encoding.UTF8);
        test = test.Restart();
        try
        {
            using var logs = new LogCapture();

            Assert.Equal(0, Prefs.GetInt("LaunchCount"));
            Assert.Equal(1, logs.Count(LogType.Warning));

            Prefs.SetInt("LaunchCount", 1);
            test = test.Restart();
            Assert.Equal(1, Prefs.GetInt("LaunchCount"));
        }
        finally
        {
            test.Dispose();
        }
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        var test = TestHost.Create();
        Prefs.SetInt("a", 1);
        Prefs.SetString("b", "x");

        Prefs.DeleteAll();
        test = test.Restart();
        try
        {
            Assert.False(Prefs.HasKey("a"));
            Assert.False(Prefs.HasKey("b"));
        }
        finally
        {
            test.Dispose();
        }
    }

    [Fact]
    public void ANullKeyIsAnErrorWithANeutralAnswer()
    {
        using var test = TestHost.Create();
        using var logs = new LogCapture();

        Prefs.SetInt(null!, 1);
        Assert.Equal(5, Prefs.GetInt(null!, 5));
        Assert.False(Prefs.HasKey(null!));

        Assert.Equal(3, logs.Count(LogType.Error));
    }
}
