/*
 * Tests what SaveFile does when its file is damaged, half written or temporarily unreadable. Three
 * cases are kept apart: a bad entry fails alone, a file with a bad overall structure is moved
 * aside and logged, and a read error goes to the caller with nothing changed. Faults are injected
 * through two static hooks, AtomicFile.BeforeReplace and SaveFile.ReadAllBytes, which Dispose
 * resets after each test. LogCapture supplies the error lines that the tests count.
 */
using System.Text;
using Engine;
using Platform.Save;

namespace Platform.Tests.Save;

[Collection("Engine")]
public sealed class SaveFileRecoveryTests : IDisposable
{
    readonly TempSaveFolder folder = new();
    readonly LogCapture log = new();

    /// <summary>
    /// Reads the log anew on each access, so an assert sees the errors logged up to that point.
    /// </summary>
    IReadOnlyList<string> errors => log.Messages(LogType.Error);

    public void Dispose()
    {
        log.Dispose();
        // The hooks are static and would otherwise stay active in later tests, even when an assert
        // fails midway.
        AtomicFile.BeforeReplace = null;
        SaveFile.ReadAllBytes = File.ReadAllBytes;
        folder.Dispose();
    }

    const string Good = """{"kind": "integer", "value": "7"}""";

    /// <summary>
    /// The JSON around each entry is valid; what fails is the value for its kind, an unknown kind,
    /// a missing or non-string field, or an entry that is no object.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "integer", "value": "seven"}""")]
    [InlineData("""{"kind": "boolean", "value": "yes"}""")]
    [InlineData("""{"kind": "bytes", "value": "%%%"}""")]
    [InlineData("""{"kind": "System.Int32", "value": "1"}""")]
    [InlineData("""{"value": "1"}""")]
    [InlineData("""{"kind": "string"}""")]
    [InlineData("""{"kind": "string", "value": 5}""")]
    [InlineData("[1, 2]")]
    [InlineData("12")]
    public void An_unreadable_entry_fails_alone_and_stays_until_deleted(string badEntry)
    {
        // The bad entry sits between two good ones, so reading must carry on past it.
        folder.WriteFile("{\"entries\": {\"a\": " + Good + ", \"bad\": " + badEntry + ", \"b\": {\"kind\": \"string\", \"value\": \"x\"}}}");

        var error = Assert.Throws<SaveEntryCorruptException>(() => SaveFile.Load("bad", folder.Settings));
        Assert.Equal("bad", error.Key);
        Assert.Equal(7L, SaveFile.Load("a", folder.Settings));

        // This save rewrites the file, and the bad entry must be carried over instead of being
        // dropped.
        SaveFile.Save("c", 1, folder.Settings);
        Assert.Throws<SaveEntryCorruptException>(() => SaveFile.Load("bad", folder.Settings));

        SaveFile.DeleteKey("bad", folder.Settings);
        Assert.False(SaveFile.KeyExists("bad", folder.Settings));
        Assert.Equal(7L, SaveFile.Load("a", folder.Settings));
        Assert.Equal("x", SaveFile.Load("b", folder.Settings));
        Assert.Equal(1L, SaveFile.Load("c", folder.Settings));
        // A bad entry is reported by exception alone; nothing goes to the error log.
        Assert.Empty(errors);
    }

    /// <summary>
    /// Here the outer structure is unusable: empty or cut-off text, no entries object, or entries
    /// of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"entries": {"a": """)]
    [InlineData("""{"entries": [1]}""")]
    [InlineData("""{"other": {}}""")]
    [InlineData("[]")]
    public void A_file_that_cannot_be_read_is_moved_aside_and_the_save_starts_empty(string content)
    {
        folder.WriteFile(content);

        // A mere query is enough to trigger the move; it answers false instead of throwing.
        Assert.False(SaveFile.KeyExists("a", folder.Settings));

        var aside = folder.Settings.FilePath + SaveFile.CorruptSuffix;
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(SaveFile.FileExists(folder.Settings));
        // One error line for the whole event, although FileExists was called after the move.
        var line = Assert.Single(errors);
        Assert.Contains("moved to", line);

        SaveFile.Save("a", "fresh", folder.Settings);
        Assert.Equal("fresh", SaveFile.Load("a", folder.Settings));
        // The new save must not touch the copy that was set aside.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_save_into_an_unreadable_file_moves_it_aside_before_writing()
    {
        folder.WriteFile("\u0001garbage");

        // No read comes first, so Save itself has to discover the damage and keep the old content.
        SaveFile.Save("a", 1, folder.Settings);

        Assert.Equal("\u0001garbage", File.ReadAllText(folder.Settings.FilePath + SaveFile.CorruptSuffix));
        Assert.Equal(1L, SaveFile.Load("a", folder.Settings));
        Assert.Single(errors);
    }

    [Fact]
    public void A_write_torn_before_the_rename_leaves_the_previous_file_intact()
    {
        SaveFile.Save("coins", 10, folder.Settings);
        var before = File.ReadAllBytes(folder.Settings.FilePath);
        // The hook gets the path of the temporary file after it is written and before it replaces
        // the real one. Cutting the text short and throwing there imitates a write that broke off.
        AtomicFile.BeforeReplace = temp =>
        {
            File.WriteAllText(temp, "{\"entr");
            throw new IOException("disk gone");
        };

        Assert.Throws<IOException>(() => SaveFile.Save("coins", 20, folder.Settings));

        AtomicFile.BeforeReplace = null;
        Assert.Equal(before, File.ReadAllBytes(folder.Settings.FilePath));
        // The failed save must also remove its temporary file.
        Assert.False(File.Exists(folder.Settings.FilePath + AtomicFile.TempSuffix));
        Assert.Equal(10L, SaveFile.Load("coins", folder.Settings));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        SaveFile.Save("coins", 10, folder.Settings);
        // Imitates a crash that left half a temporary file next to a complete save.
        File.WriteAllText(folder.Settings.FilePath + AtomicFile.TempSuffix, "{\"entr");

        Assert.Equal(10L, SaveFile.Load("coins", folder.Settings));
        // The leftover must not block this save, which needs the same temporary name.
        SaveFile.Save("coins", 11, folder.Settings);

        Assert.Equal(11L, SaveFile.Load("coins", folder.Settings));
        Assert.False(File.Exists(folder.Settings.FilePath + AtomicFile.TempSuffix));
    }

    [Fact]
    public void A_transient_read_error_goes_to_the_caller_and_changes_nothing()
    {
        SaveFile.Save("coins", 10, folder.Settings);
        var before = File.ReadAllBytes(folder.Settings.FilePath);
        // An IOException says nothing about the content, so treating it as damage would set a good
        // save aside.
        SaveFile.ReadAllBytes = _ => throw new IOException("sharing violation");

        Assert.Throws<IOException>(() => SaveFile.KeyExists("coins", folder.Settings));
        Assert.Throws<IOException>(() => SaveFile.Load("coins", folder.Settings));
        // Save must read the existing entries before it writes; going on without them would lose
        // coins.
        Assert.Throws<IOException>(() => SaveFile.Save("other", 1, folder.Settings));
        Assert.Throws<IOException>(() => SaveFile.DeleteKey("coins", folder.Settings));

        // The normal reader is put back before the checks, which show that the four failed calls
        // left the file as it was.
        SaveFile.ReadAllBytes = File.ReadAllBytes;
        Assert.Equal(before, File.ReadAllBytes(folder.Settings.FilePath));
        Assert.False(File.Exists(folder.Settings.FilePath + SaveFile.CorruptSuffix));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_file_is_written_as_utf8_json()
    {
        SaveFile.Save("ключ", "значение", folder.Settings);

        var text = Encoding.UTF8.GetString(File.ReadAllBytes(folder.Settings.FilePath));

        Assert.StartsWith("{", text);
        // A new settings object for the same folder is used, and the Cyrillic key and value must
        // both match.
        Assert.Equal("значение", SaveFile.Load("ключ", new SaveSettings(folder.Settings.Folder)));
    }
}
