using Engine;
using Engine.Backends.Raylib;
using StbImageSharp;
using StbImageWriteSharp;

namespace Velmora.Bench.Window;

/// <summary>
/// Screenshots of window scenes at fixed frames, and a side-by-side comparison of two folders of them, so that a
/// drawing change can be looked at against the code before it.
/// Run: xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project bench/Velmora.Bench -- shots FOLDER [sample]
/// then: dotnet run -c Release --project bench/Velmora.Bench -- compare-shots BEFORE AFTER OUT
/// </summary>
public static class ScreenShots
{
    /// <summary>Frames after the scene's warm-up at which a screenshot is taken.</summary>
    static readonly int[] ShotFrames = [0, 150, 300];

    const float FrameSeconds = 1f / 60f;

    /// <summary>The heavy battle (or, with sample, the sample stage at two minutes) at fixed frames after its warm-up.</summary>
    public static void Take(TextWriter output, string folder, bool sample = false)
    {
        Directory.CreateDirectory(folder);
        using var harness = WindowFrameHarness.Open();
        string root = HeavyBattle.HeavyBattle.PrepareFolder(raiseCap: !sample);
        string prefix = sample ? "sample-" : "heavy-";
        HeavyBattle.HeavyBattle? battle = null;
        harness.Shoot(host => battle = sample
                ? HeavyBattle.HeavyBattle.StartSample(host, root, HeavyBattle.SampleStageWindow.DefaultSeconds)
                : HeavyBattle.HeavyBattle.Start(host, root),
            options => HeavyBattle.HeavyBattle.Options(root, options.Backend!) with { Clock = options.Clock },
            (host, backend) =>
            {
                int done = 0;
                for (int i = 0; i < ShotFrames.Length; i++)
                {
                    for (; done < ShotFrames[i]; done++) host.Step(FrameSeconds);
                    backend.RequestScreenshot();
                    host.Step(FrameSeconds);
                    done++;
                    string path = Path.Combine(folder, prefix + ShotFrames[i] + ".png");
                    backend.LastScreenshot!.SavePng(path);
                    output.WriteLine("saved " + path);
                }
            });
        battle?.Dispose();
    }

    /// <summary>
    /// For every PNG in both folders: the pair side by side (before left) at full size and 4x crops,
    /// and how many pixels differ.
    /// </summary>
    public static void Compare(TextWriter output, string before, string after, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var path in Directory.EnumerateFiles(before, "*.png").Order())
        {
            string name = Path.GetFileName(path);
            string other = Path.Combine(after, name);
            if (!File.Exists(other)) continue;
            var a = Load(path);
            var b = Load(other);
            if (a.Width != b.Width || a.Height != b.Height) continue;
            int differing = 0, far = 0;
            for (int i = 0; i < a.Data.Length; i += 4)
            {
                int d = Math.Max(Math.Abs(a.Data[i] - b.Data[i]), Math.Max(Math.Abs(a.Data[i + 1] - b.Data[i + 1]), Math.Abs(a.Data[i + 2] - b.Data[i + 2])));
                if (d > 2) differing++;
                if (d > 40) far++;
            }
            output.WriteLine($"{name}: {differing} pixels differ by more than 2/255, {far} by more than 40/255, of {a.Width * a.Height}");
            Save(Path.Combine(folder, "pair-" + name), SideBySide(a, b, 0, 0, a.Width, a.Height, 1));
            // 4x crops of the middle (the hero) and of the top edge's middle (where the heavy battle's enemies stand).
            int w = a.Width / 4, h = a.Height / 4;
            Save(Path.Combine(folder, "middle-" + name), SideBySide(a, b, (a.Width - w) / 2, (a.Height - h) / 2, w, h, 4));
            Save(Path.Combine(folder, "top-" + name), SideBySide(a, b, (a.Width - w) / 2, 0, w, h, 4));
        }
    }

    static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>The rectangle (x, y, w, h) of a and of b, each scaled up by scale, next to each other with a 4-pixel gap.</summary>
    static (byte[] Rgba, int Width, int Height) SideBySide(ImageResult a, ImageResult b, int x, int y, int w, int h, int scale)
    {
        int gap = 4;
        int width = w * scale * 2 + gap, height = h * scale;
        var rgba = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                int o = (row * width + col) * 4;
                var source = col < w * scale ? a : col >= w * scale + gap ? b : null;
                if (source is null)
                {
                    rgba[o + 3] = 255;
                    continue;
                }
                int sx = x + (col < w * scale ? col : col - w * scale - gap) / scale;
                int sy = y + row / scale;
                Array.Copy(source.Data, (sy * source.Width + sx) * 4, rgba, o, 4);
            }
        }
        return (rgba, width, height);
    }

    static void Save(string path, (byte[] Rgba, int Width, int Height) image)
    {
        using var stream = File.Create(path);
        new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }
}
