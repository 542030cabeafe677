/*
 * Makes the update screen from the repository's own document and records each progress call and
 * dialog, in order, for tests to compare. The document is first copied into the test world's
 * built-in folder, from which it is then loaded.
 */
using Engine;

namespace Game.Tests.Data.HotUpdates;

/// <summary>The built-in update screen made as the start-up makes it, with what it was asked to show.</summary>
internal sealed class UpdateScreen
{
    public UpdateScreen(string builtinRoot)
    {
        // The component type must be registered and the document in place before the screen is
        // instantiated from them.
        ComponentRegistry.Register<HotUpdateCanvas>();
        File.Copy(Path.Combine(RepositoryBuiltIn(), "HotUpdateCanvas.json"), Path.Combine(builtinRoot, "HotUpdateCanvas.json"), true);
        var document = BuiltInResources.LoadDocument("HotUpdateCanvas")!;
        Root = Engine.Object.Instantiate(document)!;
        Canvas = Root.GetComponent<HotUpdateCanvas>()!;
        Canvas.ProgressSet += (p, m, f) => Progress.Add((p, m, f));
        Canvas.DialogShown += Dialogs.Add;
    }

    public SceneObject Root { get; }

    public HotUpdateCanvas Canvas { get; }

    public List<(float Value, string Message, bool Forced)> Progress { get; } = new();

    public List<string> Dialogs { get; } = new();

    public IEnumerable<float> Values => Progress.Select(p => p.Value);

    static string RepositoryBuiltIn()
    {
        // Tests run from a build output folder, so this climbs parent by parent until the source
        // folder turns up.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var builtIn = Path.Combine(dir.FullName, "src", "Velmora", "BuiltIn");
            if (Directory.Exists(builtIn)) return builtIn;
        }
        throw new DirectoryNotFoundException("src/Velmora/BuiltIn");
    }
}
