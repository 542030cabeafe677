/*
 * Measures two per-view calls across 300 character views: an animation state change and a material
 * swap. Setup builds the views under an engine host, keeps their AnimationPlay and
 * MaterialController components in two parallel lists, and steps the host once. The benchmarks
 * then only walk those lists and never step the host, so the figures cover the calls and not a
 * frame. A counter and a flag carry over between invocations so that successive calls ask for
 * something different.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Velmora.Bench;

/// <summary>
/// 300 character views, each with a model player over a shared nine-state controller and a material controller
/// with a flash material: per frame every view changes state through <see cref="AnimationPlay.PlayAnim"/>, or
/// every view's materials flip.
/// </summary>
[MemoryDiagnoser]
public class ModelAnimationBench
{
    const int ModelCount = 300;
    /// <summary>
    /// Used twice: Setup makes one animator state per name, and the benchmark plays states by these
    /// names, so both stay in step when the list changes.
    /// </summary>
    static readonly string[] States = ["Idle", "RunLoop", "Attack1", "Weak", "Win", "Born", "GetUp", "DeadGround", "FlyIdle"];

    EngineHost? _host;
    string _folder = string.Empty;
    readonly List<AnimationPlay> _players = new();
    readonly List<MaterialController> _materials = new();
    int _frame;
    bool _flash;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineHostOptions { PersistentDataPath = _folder, Clock = new ManualClock() });
        var controller = new AnimatorController("Body", States.Select(s => new AnimatorState(s, Clip(s))).ToArray(), "Idle");
        var flash = new Material("Flash");
        for (int i = 0; i < ModelCount; i++)
        {
            var view = new SceneObject("View" + i);
            // Builds View/Rep/Model/Front/Bone. The animator sits on Front, and the clips' only
            // track names Front's child Bone.
            var model = Child(Child(view.Transform, "Rep"), "Model");
            var side = Child(model, "Front");
            Child(side, "Bone");
            side.SceneObject.AddComponent<Animator>().RuntimeAnimatorController = controller;
            var renderer = side.SceneObject.AddComponent<SkinnedMeshRenderer>();
            // Each renderer gets its own skin material, while the flash material is one instance
            // shared by all views.
            renderer.SharedMaterial = new Material("Skin");
            _players.Add(view.AddComponent<AnimationPlay>());
            var materials = view.AddComponent<MaterialController>();
            materials.partRenderList.Add(renderer);
            materials.changeMats.Add(flash);
            _materials.Add(materials);
        }
        _host.Step(1f / 30f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, while its data folder still exists. A folder that is missing or
        // still in use raises an IOException, which is ignored.
        _host?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void StateChangeOnEveryModel()
    {
        _frame++;
        // Adding the counter shifts every model by one state per call: model 0 plays RunLoop on
        // the first call and Attack1 on the second, and model 8 wraps to Idle because 9 % 9 is 0.
        for (int i = 0; i < _players.Count; i++) _players[i].PlayAnim(States[(i + _frame) % States.Length]);
    }

    [Benchmark]
    public void FlashFlipOnEveryModel()
    {
        _flash = !_flash;
        for (int i = 0; i < _materials.Count; i++) _materials[i].changeMat(_flash);
    }

    /// <summary>
    /// One linear track moves Bone's local x from 0 to 1 over one second, so at 0.25 s it is 0.25.
    /// </summary>
    static AnimationClip Clip(string name) =>
        new(name, 1f, true, [new AnimationTrack("Bone", "localPosition.x", new AnimationCurve([new(0f, 0f), new(1f, 1f)], CurveInterpolation.Linear))]);

    static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, false);
        return child;
    }
}
