/*
 * Runs CoreSave against real files in the temporary data folder of a TestHost and checks what is
 * stored, what is logged and what is left on disk after a failure. Failures are produced by
 * editing SaveFile.json directly or by replacing the static hooks SaveFile.ReadAllBytes and
 * AtomicFile.BeforeReplace. The CoreSave singleton and these hooks outlive a test, so the
 * constructor resets the former and Dispose puts all of them back. Logged errors are read through
 * a LogCapture.
 */
using Engine;
using Platform.Save;

namespace Game.Tests.Data;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps the static hooks and the
/// singleton from being changed by two of them at once.
/// </summary>
[Collection("Engine")]
public sealed class CoreSaveTests : IDisposable
{
    readonly TestHost host = new();
    readonly LogCapture log = new();

    /// <summary>
    /// Field initialisers run first, so the host is already in place when the next use of Instance
    /// builds a new CoreSave.
    /// </summary>
    public CoreSaveTests() => CoreSave.ResetForTests();

    public void Dispose()
    {
        SaveFile.ReadAllBytes = File.ReadAllBytes;
        AtomicFile.BeforeReplace = null;
        CoreSave.ResetForTests();
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Fetches the instance at each use, so a reset in the middle of a test takes effect at once.
    /// </summary>
    static CoreSave Save => CoreSave.Instance;

    IReadOnlyList<string> Errors => log.Messages(LogType.Error);

    string SaveFilePath => Path.Combine(host.DataFolder, "Save", "SaveFile.json");

    /// <summary>
    /// Only ids above zero add a suffix, so 0 and -5 both give plain "coins". The suffix goes after
    /// a file extension, not before it.
    /// </summary>
    [Theory]
    [InlineData("coins", 1001, "coins_1001")]
    [InlineData("coins", 1, "coins_1")]
    [InlineData("coins", 0, "coins")]
    [InlineData("coins", -5, "coins")]
    [InlineData("coins", long.MaxValue, "coins_9223372036854775807")]
    [InlineData("a/b.png", 7, "a/b.png_7")]
    public void Per_user_keys_append_the_user_id_above_zero(string key, long userID, string expected)
    {
        Assert.Equal(expected, Save.GetStrConcatUserID(key, userID));
    }

    /// <summary>
    /// Pairs a saved value with what comes back. An int of 12 returns as the long 12, since whole
    /// numbers are loaded as long.
    /// </summary>
    public static TheoryData<object, object> Kinds => new()
    {
        { "Ava", "Ava" },
        { 12, 12L },
        { 9_000_000_000L, 9_000_000_000L },
        { 2.5, 2.5 },
        { true, true },
        { new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_round_trips_per_user(object value, object expected)
    {
        Save.Save("k", value, 1001);

        // Declared as object so that the default does not tie the load to string, and the value
        // comes back in its own stored type.
        object fallback = "default";
        var loaded = Save.Load("k", 1001, fallback);

        Assert.Equal(expected.GetType(), loaded!.GetType());
        Assert.Equal(expected, loaded);
        Assert.Equal(fallback, Save.Load("k", 0, fallback));
        Assert.Equal(fallback, Save.Load("k", 1002, fallback));
    }

    [Fact]
    public void Users_keep_separate_values_and_ids_at_or_below_zero_share_one()
    {
        Save.Save("coins", 10L, 1001);
        Save.Save("coins", 20L, 1002);
        // User -5 writes the key without a suffix, the same one that users 0 and -1 read below.
        Save.Save("coins", 30L, -5);

        Assert.Equal(10L, Save.Load("coins", 1001, null));
        Assert.Equal(20L, Save.Load("coins", 1002, null));
        Assert.Equal(30L, Save.Load("coins", 0, null));
        Assert.Equal(30L, Save.Load("coins", -1, null));
        Assert.True(Save.KeyExists("coins", 1002));

        Save.DeleteKey("coins", 1002);

        Assert.False(Save.KeyExists("coins", 1002));
        Assert.Equal(10L, Save.Load("coins", 1001, null));
    }

    [Fact]
    public void Values_survive_a_restart_over_the_same_data_folder()
    {
        // Two later hosts take over from the test's own. Dispose closes this one a second time at
        // the end, so TestHost.Dispose has to accept repeated calls.
        host.Dispose();
        var folder = Path.Combine(Path.GetTempPath(), "velmora-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new TestHost(dataFolder: folder))
            {
                CoreSave.ResetForTests();
                Save.Save<byte[]>("avatar", [5, 6], 3);
                Save.Save("name", "Ava", 3);
            }

            // Stands in for the restart: with a new instance the values can only come from the
            // files in the shared folder.
            CoreSave.ResetForTests();
            using (new TestHost(dataFolder: folder))
            {
                Assert.Equal(new byte[] { 5, 6 }, Save.Load("avatar", 3, null));
                Assert.Equal("Ava", Save.Load<string>("name", 3, ""));
            }
        }
        finally
        {
            TestHost.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_missing_file_or_key_answers_the_default_silently()
    {
        Assert.Equal(7, Save.Load("never", 1, 7));
        // Loading from an empty folder must not create the save file.
        Assert.False(File.Exists(SaveFilePath));

        Save.Save("other", 1, 1);

        Assert.Null(Save.Load("never", 1, null));
        Assert.Equal(-1, Save.Load("never", 1, -1));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_text_entry_is_no_byte_array()
    {
        Save.Save("blob", "not bytes", 1);

        // The entry loads as a string, so the cast gives null. The wrong type is no reason to
        // delete the entry, as the next line shows.
        Assert.Null(Save.Load("blob", 1, null) as byte[]);
        Assert.True(Save.KeyExists("blob", 1));
    }

    [Fact]
    public void Values_outside_the_closed_set_are_refused_with_a_clear_error()
    {
        var error = Assert.Throws<UnsupportedSaveValueException>(() => Save.Save("k", new Dictionary<string, int>(), 1));

        Assert.Contains("can't store a value of type System.Collections.Generic.Dictionary", error.Message);
        // A null value is refused like an unsupported type. Neither attempt leaves a key behind.
        Assert.Throws<UnsupportedSaveValueException>(() => Save.Save("k", null, 1));
        Assert.False(Save.KeyExists("k", 1));
    }

    [Fact]
    public void An_unreadable_entry_is_logged_deleted_and_answered_with_the_default_while_others_survive()
    {
        Save.Save("coins", 7, 1001);
        Save.Save("gems", 3, 1001);
        Save.Save("coins", 5, 0);
        // Integers are kept as quoted text in the file. The three saved values differ, so
        // replacing "7" damages only the entry coins_1001.
        File.WriteAllText(SaveFilePath, File.ReadAllText(SaveFilePath).Replace("\"7\"", "\"seven\""));

        Assert.Equal(-1, Save.Load("coins", 1001, -1));

        var line = Assert.Single(Errors);
        Assert.StartsWith(
            "Load Error And Delete: Platform.Save.SaveEntryCorruptException: Save entry \"coins_1001\" can't be read: malformed integer text \"seven\"",
            line);
        Assert.Contains("   at ", line);
        Assert.False(Save.KeyExists("coins", 1001));
        Assert.Equal(3L, Save.Load("gems", 1001, null));
        Assert.Equal(5L, Save.Load("coins", 0, null));

        // The damaged entry is gone by now, so this load is an ordinary miss: it answers its own
        // default and the error count stays at one.
        Assert.Equal(-2, Save.Load("coins", 1001, -2));
        Assert.Single(Errors);
    }

    [Fact]
    public void The_typed_load_deletes_an_unreadable_entry_the_same_way()
    {
        Save.Save("flag", true, 2);
        File.WriteAllText(SaveFilePath, File.ReadAllText(SaveFilePath).Replace("\"true\"", "\"maybe\""));

        Assert.False(Save.Load("flag", 2, false));

        Assert.StartsWith("Load Error And Delete: ", Assert.Single(Errors));
        Assert.False(Save.KeyExists("flag", 2));
    }

    /// <summary>
    /// Unlike a damaged entry, a readable text asked for as an int is kept. The log line starts
    /// with "Load Error: ", without "And Delete".
    /// </summary>
    [Fact]
    public void A_typed_load_of_another_kind_answers_the_default_and_keeps_the_value()
    {
        Save.Save("name", "Ava", 2);

        Assert.Equal(0, Save.Load("name", 2, 0));

        Assert.StartsWith("Load Error: ", Assert.Single(Errors));
        Assert.Equal("Ava", Save.Load("name", 2, null));
    }

    [Fact]
    public void A_save_file_that_cannot_be_read_is_moved_aside_and_the_game_starts_empty()
    {
        Save.Save("coins", 7, 1);
        // Breaks the whole file, not just one entry, so nothing in it can be saved by deleting a
        // key.
        File.WriteAllText(SaveFilePath, "{ torn");

        Assert.Equal(0, Save.Load("coins", 1, 0));

        Assert.Equal("{ torn", File.ReadAllText(SaveFilePath + ".corrupt"));
        Assert.Contains("moved to", Assert.Single(Errors));
        // A save after the move creates a fresh file, and loading from it adds no second error.
        Save.Save("coins", 8, 1);
        Assert.Equal(8L, Save.Load("coins", 1, 0));
        Assert.Single(Errors);
    }

    [Fact]
    public void A_transient_read_error_answers_the_default_and_deletes_nothing()
    {
        Save.Save("coins", 7, 1);
        var before = File.ReadAllBytes(SaveFilePath);
        // Fails the read itself while the file stays sound. This must not be treated as damage, or
        // a brief lock on the file would cost the player the save.
        SaveFile.ReadAllBytes = _ => throw new IOException("sharing violation");

        Assert.Equal(0, Save.Load("coins", 1, 0));
        Assert.Equal(0, Save.Load<int>("coins", 1, 0));
        Assert.Null(Save.LoadRaw("coins", 1));

        // The real reader has to be back before the last load, which proves that the value is
        // still there.
        SaveFile.ReadAllBytes = File.ReadAllBytes;
        Assert.All(Errors, e => Assert.StartsWith("Load Error: ", e));
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));
        Assert.False(File.Exists(SaveFilePath + ".corrupt"));
        Assert.Equal(7L, Save.Load("coins", 1, 0));
    }

    [Fact]
    public void A_torn_save_leaves_the_previous_file_intact()
    {
        Save.Save("coins", 7, 1);
        // Throws just before the new file would replace the old one, the point at which an
        // interrupted write would stop. The save passes the exception on and the old value
        // remains.
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");

        Assert.Throws<IOException>(() => Save.Save("coins", 8, 1));

        AtomicFile.BeforeReplace = null;
        Assert.Equal(7L, Save.Load("coins", 1, 0));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Raw_files_are_per_user_and_stay_inside_the_save_folder()
    {
        Save.SaveRaw([1, 2], "replay.bin", 4);

        Assert.Equal(new byte[] { 1, 2 }, Save.LoadRaw("replay.bin", 4));
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "Save", "replay.bin_4")));
        // User 0 maps to "replay.bin" without a suffix, which doesn't exist. A missing file gives
        // null and logs nothing.
        Assert.Null(Save.LoadRaw("replay.bin", 0));

        Save.DeleteFile("replay.bin", 4);
        Assert.Null(Save.LoadRaw("replay.bin", 4));
        Assert.Empty(Errors);
    }

    // A 1 x 1 PNG: signature, then an IHDR chunk giving width 1 and height 1.
    static readonly byte[] TinyPng =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52,
        0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, 0x1F, 0x15, 0xC4, 0x89,
    ];

    [Fact]
    public void Images_round_trip_per_user_and_a_file_that_is_no_image_is_deleted()
    {
        var texture = Texture.FromPng("avatar", TinyPng)!;
        Save.SaveImage(texture, "avatar.png", 3);

        var loaded = Save.LoadImage("avatar.png", 3);
        Assert.NotNull(loaded);
        Assert.Equal((1, 1), (loaded!.Width, loaded.Height));
        Assert.Null(Save.LoadImage("avatar.png", 0));
        Assert.Empty(Errors);

        // Overwrites the stored image with three bytes that are no PNG. The load then answers
        // null, logs the error and deletes the file.
        Save.SaveRaw([1, 2, 3], "avatar.png", 3);
        Assert.Null(Save.LoadImage("avatar.png", 3));
        Assert.Contains(Errors, e => e.StartsWith(CoreSave.LoadErrorPrefix));
        Assert.False(File.Exists(Path.Combine(host.DataFolder, "Save", "avatar.png_3")));
    }

    [Fact]
    public void Raw_paths_leaving_the_save_folder_are_refused_and_nothing_outside_is_touched()
    {
        // Lies directly in the data folder, one level above Save, so "../" from the save folder
        // reaches it.
        var outside = Path.Combine(host.DataFolder, "prefs-like.json");
        File.WriteAllText(outside, "keep");

        Assert.Null(Save.LoadRaw("../prefs-like.json", 0));
        Assert.Contains("not inside the save folder", Assert.Single(Errors));
        // Loading logs the refused path and answers null, but saving and deleting throw, so the
        // caller learns that nothing was done. An absolute path is refused just like one with
        // "../".
        Assert.Throws<SavePathException>(() => Save.SaveRaw([0], "../prefs-like.json", 0));
        Assert.Throws<SavePathException>(() => Save.DeleteFile("../prefs-like.json", 0));
        Assert.Throws<SavePathException>(() => Save.SaveRaw([0], outside, 0));
        Assert.Equal("keep", File.ReadAllText(outside));
    }
}
