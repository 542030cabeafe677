using Engine;
using Velmora.Bench.Window;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The shipped sample stage (101) drawn in a 1280 x 720 window through <see cref="WindowFrameHarness"/>: entered,
/// run undrawn to a given stage time with the shipped enemy cap (the hero stands, so by two minutes the field
/// holds as many enemies as the cap lets in), then measured while they fight the towers and the hero; its
/// post-processing is the stage's own.
/// Run: xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Velmora.Bench -- sample-window [seconds]
/// </summary>
public static class SampleStageWindow
{
    public const float DefaultSeconds = 120f;

    public static void Run(TextWriter output, float seconds = DefaultSeconds)
    {
        using var harness = WindowFrameHarness.Open();
        var empty = harness.Measure("empty", static _ => WindowFrames.EmptyScene());
        var results = new List<WindowFrameResult>();
        string census = string.Empty;
        bool shipped = false;
        foreach (bool switched in new[] { false, true })
        {
            string root = HeavyBattle.PrepareFolder(raiseCap: false);
            HeavyBattle? battle = null;
            results.Add(harness.Measure("sample stage at " + seconds + " s" + (switched ? ", glow switched" : ", as shipped"), host =>
            {
                battle = HeavyBattle.StartSample(host, root, seconds);
                census = Census();
                shipped = Glow().Enable;
                if (switched) Glow().Enable = !shipped;
            }, options => HeavyBattle.Options(root, options.Backend!) with { Clock = options.Clock }));
            battle?.Dispose();
            Console.Error.WriteLine(results[^1]);
        }
        output.WriteLine("Graphics: " + harness.GraphicsDevice);
        output.WriteLine("Field before the warm-up: " + census + "; glow as shipped: " + (shipped ? "on" : "off"));
        WindowFrameHarness.Print(output, empty, [.. results]);
    }

    /// <summary>The stage camera's glow entry.</summary>
    static PostProcessData Glow() => Camera.Main!.GetComponent<PostProcessMulti>()!.postProcessDatas[0];

    static string Census()
    {
        var characters = CharacterMgr.Instance;
        if (characters is null) return "no battle";
        return "enemies " + characters.GetAllEnemiesList().Count + ", followers " + characters.GetAllFollowerList().Count + ", effects " + (EffectMgr.Instance?.GetPlayingEffectCount() ?? 0);
    }
}
