/*
 * Checks that the static Prefs store keeps its values on disk, falls back to defaults and survives
 * damaged files. Each test creates a TestHost, whose data folder holds Prefs.json, and works
 * through static Prefs calls that act on that host's file. Restart returns a new host, and reading
 * values back after it shows that they came from the file and not from memory. The damage test
 * overwrites the file between two hosts, then checks the surviving keys, the warning, the copy set
 * aside and a later write.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Tests.Preferences;

/// <summary>
/// Prefs is static state, so this class must not run beside others that use the engine. xUnit runs
/// classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class PrefsTests
{
    /// <summary>
    /// The tests that delete, overwrite or list the file depend on it sitting directly in the data
    /// folder under exactly this name.
    /// </summary>
    static string PrefsFile(TestHost test) => Path.Combine(test.DataPath, "Prefs.json");

    [Fact]
    public void ValuesSurviveARestart()
    {
        // Not a using declaration, because Restart assigns a new host to the variable and C#
        // forbids reassigning a using variable. The finally block disposes the host that is
        // current at the end.
        var test = TestHost.Create();
        Prefs.SetInt("LaunchCount", 3);
        Prefs.SetFloat("Volume", 0.25f);
        // The non-ASCII letters, the quotes and the newline must come back unchanged through JSON
        // escaping and the file's encoding.
        Prefs.SetString("Name", "Ünïcode \"quoted\"\n");
        // JSON has no number literal for NaN or the infinities, so these two values fail if floats
        // are written as plain numbers.
        Prefs.SetFloat("Odd", float.NaN);
        Prefs.SetFloat("Far", float.NegativeInfinity);
        // Set and then deleted before the restart, so the key would come back if the deletion
        // reached only memory.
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

        // Mode exists but holds a string. A typed read neither converts nor throws; it returns the
        // caller's default, just as for a missing key.
        Assert.Equal(7, Prefs.GetInt("Mode", 7));
        Assert.Equal(1.5f, Prefs.GetFloat("Count", 1.5f));
        Assert.Equal("none", Prefs.GetString("Count", "none"));
        Assert.Equal(0, Prefs.GetInt("Missing"));
        Assert.Equal("", Prefs.GetString("Missing"));

        // A key holds one type at a time. Setting a float replaces the int 4, so GetInt falls back
        // to 0 instead of finding the old number.
        Prefs.SetFloat("Count", 2f);
        Assert.Equal(0, Prefs.GetInt("Count"));
        Assert.Equal(2f, Prefs.GetFloat("Count"));
    }

    [Fact]
    public void SettingTheValueAKeyHoldsWritesNothingAndAnyChangeWritesTheFile()
    {
        using var test = TestHost.Create();
        Prefs.SetInt("Count", 4);
        Prefs.SetString("Name", "a");
        // Deleting the file makes writes visible: if either repeated set below wrote anything, the
        // file would exist again.
        File.Delete(PrefsFile(test));

        Prefs.SetInt("Count", 4);
        Prefs.SetString("Name", "a");
        Assert.False(File.Exists(PrefsFile(test)));

        // Same number, another type: a change.
        Prefs.SetFloat("Count", 4f);
        // Only Count changed, yet Name must be in the file, which shows that a write puts out the
        // whole store. The expected text includes the space after the colon, so it also depends on
        // the output formatting.
        Assert.Contains("\"Name\": \"a\"", File.ReadAllText(PrefsFile(test)));
        Assert.Equal(4f, Prefs.GetFloat("Count"));
    }

    [Fact]
    public void EverySetLeavesACompleteFileAndNoTemporaryOne()
    {
        using var test = TestHost.Create();

        for (int i = 0; i < 5; i++)
        {
            Prefs.SetInt("Key" + i, i);
            // Parse throws on truncated JSON, so each pass proves the file is complete right after
            // the set. The Int section holds i + 1 keys: one after Key0, five after Key4.
            using var document = JsonDocument.Parse(File.ReadAllText(PrefsFile(test)));
            Assert.Equal(i + 1, document.RootElement.GetProperty("Int").EnumerateObject().Count());
        }

        // Compares the full folder listing, so a leftover file of whatever name fails the test.
        Assert.Equal(["Prefs.json"], Directory.GetFiles(test.DataPath).Select(Path.GetFileName));
    }

    /// <summary>
    /// An intact section placed after the damaged one, to show that reading carries on past the
    /// damage. Its last brace closes the whole document, so the text before it must open the root
    /// object and end with a comma.
    /// </summary>
    const string Device = "\"String\":{\"DeviceId\":\"d-1\",\"Language\":\"fr\"}";

    // Content, the keys that still read after loading it, and the name the warning gives ("" when the whole file is lost).
    [Theory]
    [InlineData("{\"Int\":{\"LaunchCount\":\"abc\",\"Other\":2}," + Device + "}", "Other,DeviceId,Language", "Int.LaunchCount")]
    [InlineData("{\"Int\":{\"LaunchCount\":99999999999,\"Other\":2}," + Device + "}", "Other,DeviceId,Language", "Int.LaunchCount")]
    [InlineData("{\"Colour\":{\"a\":1},\"Int\":{\"LaunchCount\":3}," + Device + "}", "LaunchCount,DeviceId,Language", "section Colour")]
    [InlineData("{\"Int\":7," + Device + "}", "DeviceId,Language", "section Int")]
    [InlineData("{\"Int\":{\"LaunchCount\":3},\"Float\":{\"Other\":\"loud\"},\"String\":{\"DeviceId\":\"d-1\",\"Language\":5}}", "LaunchCount,DeviceId", "String.Language")]
    [InlineData("{\"Int\":{\"LaunchCount\":3},\"Str", "", "")]
    [InlineData("", "", "")]
    [InlineData("[1,2,3]", "", "")]
    [InlineData("\u0000\u0001garbage", "", "")]
    public void A_damaged_file_keeps_every_entry_that_reads_and_its_bytes_aside(string content, string surviving, string named)
    {
        var test = TestHost.Create();
        string path = PrefsFile(test);
        // Written without a byte order mark, so the empty case is a file of zero bytes and the
        // others begin directly with their content.
        File.WriteAllText(path, content, new UTF8Encoding(false));
        byte[] damaged = File.ReadAllBytes(path);
        test = test.Restart();
        try
        {
            // Opened after the restart but before the first Prefs call, and the load warning must
            // still land in it.
            using var logs = new LogCapture();
            // Without RemoveEmptyEntries an empty list would split into one empty key, and the
            // loops would look for it.
            var kept = surviving.Split(',', StringSplitOptions.RemoveEmptyEntries);

            // Checks lost keys as well as kept ones. With LaunchCount at 99999999999, above the
            // int maximum of 2147483647, that key must be absent while Other, DeviceId and
            // Language are present.
            foreach (string key in new[] { "LaunchCount", "Other", "DeviceId", "Language" })
                Assert.Equal(kept.Contains(key), Prefs.HasKey(key));
            if (kept.Contains("DeviceId")) Assert.Equal("d-1", Prefs.GetString("DeviceId"));
            if (kept.Contains("LaunchCount")) Assert.Equal(3, Prefs.GetInt("LaunchCount"));

            var warning = Assert.Single(logs.Messages(LogType.Warning));
            Assert.Contains(path, warning);
            Assert.Contains(named, warning);
            // The copy must match byte for byte, so what could not be read is still there after
            // the store rewrites its own file.
            Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));

            // This set rewrites Prefs.json. The second restart then shows that the new file holds
            // both the fresh key and the entries rescued from the damaged one.
            Prefs.SetInt("Fresh", 1);
            test = test.Restart();
            Assert.Equal(1, Prefs.GetInt("Fresh"));
            foreach (string key in kept) Assert.True(Prefs.HasKey(key));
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
        // One int and one string, so that clearing only one of the typed sections would be
        // noticed.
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

        // The null! only silences the compiler; a real null is passed. The set is ignored, the
        // read returns its default of 5 and HasKey answers false, each logging one error, hence
        // the count of 3 below.
        Prefs.SetInt(null!, 1);
        Assert.Equal(5, Prefs.GetInt(null!, 5));
        Assert.False(Prefs.HasKey(null!));

        Assert.Equal(3, logs.Count(LogType.Error));
    }
}
