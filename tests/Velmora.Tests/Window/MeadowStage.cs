using Engine;

namespace Velmora.Tests.Window;

/// <summary>The sample stage read straight from the repository's content folder.</summary>
internal static class MeadowStage
{
    public const string Scene = "Stage_Meadow";

    /// <summary>The content folder above the test binaries that holds the stage.</summary>
    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string content = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(content, "Scenes", Scene + ".json"))) return content;
            }
            throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Switches the stage's own battle camera rig off, for tests that look from their own point.</summary>
    public static void SwitchSceneCameraOff() => SceneObject.Find("CameraRoot")?.SetActive(false);

    /// <summary>Serves the stage's scene document from the content folder; the game's components (the camera rig) are registered first.</summary>
    public sealed class FileSource(string content) : ISceneSource
    {
        public DocumentRequest? OpenScene(string location)
        {
            if (location != Scene) return null;
            ComponentRegistry.RegisterAssembly(typeof(CameraFollower).Assembly);
            return DocumentRequest.FromDocument(Document.Parse(File.ReadAllText(Path.Combine(content, "Scenes", Scene + ".json")), Scene));
        }
    }
}
