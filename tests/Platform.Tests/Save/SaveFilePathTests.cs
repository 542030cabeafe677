/*
 * Tests where SaveFile puts its data: paths of raw files inside the save folder, separation
 * between two folders, and the default settings taken from the running engine host. The path tests
 * pass explicit settings from a TempSaveFolder and need no host. The default test starts two hosts
 * one after the other, because SaveSettings.Default depends on which host is running.
 */
using Engine;
using Platform.Save;

namespace Platform.Tests.Save;

public sealed class SaveFilePathTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The paths may contain subfolders and even "..", as long as the result stays inside:
    /// "./a/../b.bin" ends up as b.bin.
    /// </summary>
    [Theory]
    [InlineData("avatar.png_5")]
    [InlineData("sub/dir/blob.bin")]
    [InlineData("./a/../b.bin")]
    public void Raw_files_round_trip_inside_the_save_folder(string path)
    {
        SaveFile.SaveRaw([1, 2, 3], path, folder.Settings);

        Assert.True(SaveFile.FileExists(path, folder.Settings));
        Assert.Equal(new byte[] { 1, 2, 3 }, SaveFile.LoadRaw(path, folder.Settings));
        // The separator is part of the prefix, so a neighbouring folder whose name merely begins
        // the same would not pass.
        Assert.StartsWith(folder.Settings.Folder + Path.DirectorySeparatorChar, folder.Settings.ResolvePath(path));

        SaveFile.DeleteFile(path, folder.Settings);
        Assert.False(SaveFile.FileExists(path, folder.Settings));
    }

    /// <summary>
    /// Holds climbing paths, absolute paths, a name with a null character, and "..", "." and the
    /// empty path, which name no file inside the folder.
    /// </summary>
    public static TheoryData<string> Escaping => new()
    {
        "../outside.bin",
        "a/../../outside.bin",
        "..",
        ".",
        "",
        "bad\0name",
        "/etc/passwd",
        Path.Combine(Path.GetTempPath(), "outside.bin"),
    };

    [Theory]
    [MemberData(nameof(Escaping))]
    public void Paths_that_leave_the_save_folder_are_refused(string path)
    {
        var outside = Path.Combine(folder.Root, "outside.bin");
        Directory.CreateDirectory(folder.Root);
        // The marker byte 7 differs from the 1 that SaveRaw tries to write, so the final check
        // notices an overwrite as well as a deletion.
        File.WriteAllBytes(outside, [7]);

        Assert.Throws<SavePathException>(() => SaveFile.SaveRaw([1], path, folder.Settings));
        Assert.Throws<SavePathException>(() => SaveFile.LoadRaw(path, folder.Settings));
        Assert.Throws<SavePathException>(() => SaveFile.DeleteFile(path, folder.Settings));
        Assert.Throws<SavePathException>(() => SaveFile.FileExists(path, folder.Settings));
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(outside));
    }

    [Fact]
    public void A_sibling_folder_sharing_the_prefix_is_outside()
    {
        // For a folder named Save this gives Save2, which a plain text prefix check would accept
        // as inside.
        var sibling = Path.GetFileName(folder.Settings.Folder) + "2";

        Assert.Throws<SavePathException>(() => folder.Settings.ResolvePath("../" + sibling + "/x.bin"));
    }

    [Fact]
    public void Two_save_folders_keep_their_own_keys()
    {
        using var other = new TempSaveFolder();

        SaveFile.Save("k", 1, folder.Settings);
        SaveFile.Save("k", 2, other.Settings);

        Assert.Equal(1L, SaveFile.Load("k", folder.Settings));
        Assert.Equal(2L, SaveFile.Load("k", other.Settings));
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the hosts started here
/// from overlapping with those of other tests in it.
/// </summary>
[Collection("Engine")]
public sealed class SaveSettingsDefaultTests
{
    [Fact]
    public void The_default_file_lives_in_the_save_folder_of_the_running_host()
    {
        using var first = new TempSaveFolder();
        // The block disposes the first host before the second one starts.
        using (new EngineHost(new EngineHostOptions { PersistentDataPath = first.Root, Clock = new ManualClock() }))
        {
            Assert.Equal(Path.Combine(first.Root, "Save", "SaveFile.json"), SaveSettings.Default.FilePath);
            SaveFile.Save("k", 1);
            Assert.Equal(1L, SaveFile.Load("k"));
        }

        using var second = new TempSaveFolder();
        using (new EngineHost(new EngineHostOptions { PersistentDataPath = second.Root, Clock = new ManualClock() }))
        {
            Assert.Equal(Path.Combine(second.Root, "Save"), SaveSettings.Default.Folder);
            // The key saved under the first host must not show up here, so the default has to
            // follow the new host's folder.
            Assert.False(SaveFile.KeyExists("k"));
        }

        // With both hosts disposed there is no folder to derive, so reading the property throws.
        Assert.Throws<InvalidOperationException>(() => SaveSettings.Default);
    }
}
