/*
 * Times two engine systems directly, without the rest of a frame around them. Setup builds
 * animated bone hierarchies that share one controller, a field of cube renderers and two cameras,
 * then steps the host a few frames before taking the systems from it. Animators runs one update
 * phase of the animation system, and Visibility marks the registered renderers; neither moves any
 * object by its own code.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench.Engine;

/// <summary>The animators' engine update over many models, and the draw step's visibility marks.</summary>
[MemoryDiagnoser]
public class AnimationBench
{
    EngineHost? _host;
    string _folder = string.Empty;
    AnimationSystem? _animators;
    RendererVisibility? _visibility;
    RendererRegistry? _registry;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        // Six bones, three rotation channels each: eighteen tracks.
        string[] bones = ["Hip", "Hip/Spine", "Hip/Spine/Head", "Hip/Spine/ArmL", "Hip/Spine/ArmR", "Hip/LegL"];
        var tracks = new List<AnimationTrack>();
        foreach (var bone in bones)
        {
            foreach (var axis in "xyz")
            {
                // The curve goes from 0 to 30 and back to 0 over 0.6 seconds, the clip's full
                // length, so the loop joins without a jump.
                tracks.Add(new AnimationTrack(bone, "localEulerAngles." + axis, new AnimationCurve([new Keyframe(0f, 0f), new Keyframe(0.3f, 30f), new Keyframe(0.6f, 0f)])));
            }
        }
        var controller = new AnimatorController("Bench", [new AnimatorState("Run", new AnimationClip("Run", 0.6f, true, tracks))]);
        for (int i = 0; i < 300; i++)
        {
            var root = new SceneObject("M" + i);
            foreach (var bone in bones)
            {
                // For "Hip/Spine/Head" the last slash is at 9, giving parent path "Hip/Spine" and
                // name "Head". "Hip" has no slash, so -1 selects the root as parent and the slice
                // from 0 keeps the whole name.
                int slash = bone.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.Find(bone[..slash])!;
                new SceneObject(bone[(slash + 1)..]).Transform.SetParent(parent, false);
            }
            root.AddComponent<Animator>().RuntimeAnimatorController = controller;
        }
        for (int i = 0; i < 2000; i++)
        {
            var r = new SceneObject("R" + i).AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Cube;
            // Lays the renderers out in 40 rows of 50: x runs from -25 to 24 and z from 0 to 39,
            // so number 1234 stands at x = 9, z = 24.
            r.Transform.Position = new Vector3(i % 50 - 25, 0f, i / 50);
        }
        new SceneObject("Camera A").AddComponent<Camera>().Transform.Position = new Vector3(0f, 5f, -10f);
        new SceneObject("Camera B").AddComponent<Camera>().Transform.Position = new Vector3(0f, 20f, 40f);
        _host.StepFrames(3, 1f / 60f);
        _animators = _host.GetSystem<AnimationSystem>();
        _visibility = _host.GetSystem<RendererVisibility>();
        _registry = _host.Renderers;
    }

    /// <summary>300 animators of six bones and eighteen tracks, one engine update.</summary>
    [Benchmark]
    public void Animators()
    {
        // The phase is run without a host step, so the frame time it should see is set by hand.
        _host!.FrameTime.DeltaTime = 1f / 60f;
        _animators!.RunPhase(FramePhase.EngineUpdate);
    }

    /// <summary>2,000 renderers against two cameras.</summary>
    [Benchmark]
    public void Visibility() => _visibility!.Mark(_registry!);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
