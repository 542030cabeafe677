using System.Numerics;
using Engine;
using Engine.Mathematics;
using Platform.Assets;

namespace Velmora.Bench.Window;

/// <summary>
/// Command-line window benchmark (not BenchmarkDotNet): the empty frame, then 300 running primitive humanoids of six
/// parts each, all in view. Run under a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release
/// --project bench/Velmora.Bench -- window</c>.
/// </summary>
public static class WindowFrameBench
{
    public static void Run(TextWriter output)
    {
        using var harness = WindowFrameHarness.Open();
        var empty = harness.Measure("empty frame", static _ => AddCamera());
        var humanoids = harness.Measure("300 humanoids", static host => Humanoids(host, 300));
        output.WriteLine("Graphics: " + harness.GraphicsDevice);
        WindowFrameHarness.Print(output, empty, humanoids);
    }

    static void AddCamera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 18f, -14f);
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0f, 0f, 7f) - camera.Transform.Position);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.53f, 0.72f, 0.9f);
    }

    static void Humanoids(EngineHost host, int count)
    {
        AddCamera();
        var package = BenchContent.OpenPackage(host);
        var template = BenchContent.Load<Document>(package, "Characters/Models/Humanoid");
        for (int i = 0; i < count; i++)
        {
            var model = global::Engine.Object.Instantiate(template, new Vector3(i % 20 - 9.5f, 0f, i / 20), Quaternion.Identity, null)!;
            model.GetComponent<Animator>()!.Play("RunLoop", i / (float)count);
        }
    }

}
