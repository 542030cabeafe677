/*
 * Gives a save test its own uniquely named root under the temp folder; WriteFile creates the save
 * folder before it writes, and Dispose removes the whole tree.
 */
using Platform.Save;

namespace Platform.Tests.Save;

/// <summary>A fresh save folder under the temp folder, removed afterwards.</summary>
internal sealed class TempSaveFolder : IDisposable
{
    public TempSaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "velmora-save-" + Guid.NewGuid().ToString("N"));
        Settings = new SaveSettings(Path.Combine(Root, "Save"));
    }

    public string Root { get; }
    public SaveSettings Settings { get; }

    public void WriteFile(string text)
    {
        Directory.CreateDirectory(Settings.Folder);
        File.WriteAllText(Settings.FilePath, text);
    }

    public void Dispose()
    {
        // A test that never wrote anything has no root to delete, which counts as cleaned up.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
