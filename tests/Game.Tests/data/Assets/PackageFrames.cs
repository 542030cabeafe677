using Platform.Assets;

namespace Game.Tests.Data.Assets;

/// <summary>
/// Counts frames up to a condition; each frame begins only once no package operation waits for another thread,
/// so the count follows the frame order alone, however slow the machine's workers are.
/// </summary>
internal static class PackageFrames
{
    public static int Until(Action frame, Func<bool> condition, double seconds = 30)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        int frames = 0;
        while (!condition())
        {
            while (AssetPackageSystem.WaitsOnWorkers)
            {
                if (DateTime.UtcNow > limit) Assert.Fail("The package's workers did not finish within " + seconds + " s");
                Thread.Sleep(1);
            }
            if (DateTime.UtcNow > limit) Assert.Fail("The condition did not hold within " + seconds + " s");
            frame();
            frames++;
        }
        return frames;
    }
}
