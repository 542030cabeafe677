using Engine;
using Velmora.Bench.Window;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The heavy battle drawn in a 1280 x 720 window through <see cref="WindowFrameHarness"/>, beside the empty frame,
/// then again with one kind of drawing switched off at a time (the rest still simulated), to see what the frame
/// spends on each.
/// Run: xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Velmora.Bench -- heavy-window [whole]
/// </summary>
public static class HeavyBattleWindow
{
    static readonly (string Name, Action<HeavyBattle> Hide)[] Cases =
    [
        ("heavy battle", static _ => { }),
        ("heavy battle, enemies not drawn", static _ => HideEnemies()),
        ("heavy battle, particles not drawn", static _ => Hide<ParticleRenderer>()),
        ("heavy battle, enemy bars not drawn", static _ => HideBars()),
    ];

    /// <param name="wholeOnly">Measure the whole field only, without the runs that leave a kind of drawing out.</param>
    public static void Run(TextWriter output, bool wholeOnly = false)
    {
        using var harness = WindowFrameHarness.Open();
        var empty = harness.Measure("empty", static _ => WindowFrames.EmptyScene());
        var results = new List<WindowFrameResult>();
        string census = string.Empty;
        foreach (var (name, hide) in wholeOnly ? Cases[..1] : Cases)
        {
            string root = HeavyBattle.PrepareFolder();
            HeavyBattle? battle = null;
            results.Add(harness.Measure(name, host =>
            {
                battle = HeavyBattle.Start(host, root);
                census = battle.Census();
                hide(battle);
            }, options => HeavyBattle.Options(root, options.Backend!) with { Clock = options.Clock }));
            battle?.Dispose();
            Console.Error.WriteLine(results[^1]);
        }
        output.WriteLine("Graphics: " + harness.GraphicsDevice);
        output.WriteLine("Field: " + census);
        WindowFrameHarness.Print(output, empty, [.. results]);
    }

    static void HideEnemies()
    {
        foreach (var enemy in CharacterMgr.Instance!.GetAllEnemiesList())
        {
            if (enemy.modelRoot is not { } model) continue;
            foreach (var renderer in model.SceneObject.GetComponentsInChildren<Renderer>(true)) renderer.Enabled = false;
        }
    }

    static void HideBars()
    {
        foreach (var enemy in CharacterMgr.Instance!.GetAllEnemiesList()) enemy.GetChild<BloodBarComponent>()?.BloodBarGO?.SetActive(false);
    }

    static void Hide<T>() where T : Component
    {
        var roots = new List<SceneObject>();
        for (int i = 0; i < Scenes.SceneCount; i++)
        {
            roots.Clear();
            Scenes.GetSceneAt(i).GetRootObjects(roots);
            foreach (var root in roots)
            {
                foreach (var part in root.GetComponentsInChildren<T>(true)) part.Enabled = false;
            }
        }
    }
}
