using Velmora.Bench.Window;

namespace Velmora.Bench.HeavyBattle;

/// <summary>
/// The heavy battle drawn in a 1280 x 720 window through <see cref="WindowFrameHarness"/>, beside the empty frame.
/// Run: xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Velmora.Bench -- heavy-window
/// </summary>
public static class HeavyBattleWindow
{
    public static void Run(TextWriter output)
    {
        using var harness = WindowFrameHarness.Open();
        var empty = harness.Measure("empty", static _ => WindowFrames.EmptyScene());
        string root = HeavyBattle.PrepareFolder();
        HeavyBattle? battle = null;
        string census = string.Empty;
        var heavy = harness.Measure("heavy battle", host =>
        {
            battle = HeavyBattle.Start(host, root);
            census = battle.Census();
        }, options => HeavyBattle.Options(root, options.Backend!) with { Clock = options.Clock });
        battle?.Dispose();
        output.WriteLine("Graphics: " + harness.GraphicsDevice);
        output.WriteLine("Field: " + census);
        WindowFrameHarness.Print(output, empty, heavy);
    }
}
