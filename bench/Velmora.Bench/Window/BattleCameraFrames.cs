using System.Numerics;
using Engine;
using Engine.Mathematics;
using Platform.Assets;

namespace Velmora.Bench.Window;

/// <summary>
/// The battle camera's rig (follower on a moving target, fit, virtual camera with noise and listener, driven main
/// camera) over a bright cube, without passes and with the shipped bloom and grading assets, through
/// <see cref="WindowFrameHarness"/>. Run: xvfb-run -a -s "-screen 0 1600x900x24" dotnet run -c Release --project
/// bench/Velmora.Bench -- window-frames
/// </summary>
internal static class BattleCameraFrames
{
    public static readonly (string Name, Action<EngineHost> Build)[] Cases =
    [
        ("battle rig", static host => Rig(host, Chain.None)),
        ("battle rig + Bloom + ColorGrading assets", static host => Rig(host, Chain.Shipped)),
        ("battle rig + Bloom + ColorGrading, both off", static host => Rig(host, Chain.Off)),
        ("battle rig + Bloom + ColorGrading, a warm grade", static host => Rig(host, Chain.Graded)),
    ];

    enum Chain
    {
        None,
        Shipped,
        Off,
        Graded,
    }

    static void Rig(EngineHost host, Chain chain)
    {
        GameConfigTypes.Register();
        ComponentRegistry.RegisterAssembly(typeof(CameraFollower).Assembly);
        var package = BenchContent.OpenPackage(host);

        var target = new SceneObject("Cube");
        target.Transform.Position = new Vector3(0f, 1f, -14f);
        target.Transform.LocalScale = new Vector3(2f);
        var cube = target.AddComponent<MeshRenderer>();
        cube.Mesh = PrimitiveMesh.Cube;
        cube.SharedMaterial = new Material("Bright") { Shader = Shader.Unlit, Color = Color.White };
        target.AddComponent<Pacer>();

        var root = new SceneObject("CameraRoot");
        var follower = root.AddComponent<CameraFollower>();
        follower.cameraMoveType = CameraMoveType.Free;
        follower.Offset = new Vector3(0f, 23f, -19.3f);
        var controller = new SceneObject("CameraController");
        controller.Transform.SetParent(root.Transform, false);
        controller.Transform.LocalRotation = Rotations.Euler(50f, 0f, 0f);
        var virtualCamera = controller.AddComponent<VirtualCamera>();
        virtualCamera.Lens.Orthographic = true;
        virtualCamera.Lens.OrthographicSize = 28.4f;
        virtualCamera.Lens.FarClipPlane = 200f;
        var noise = controller.AddComponent<CameraNoise>();
        noise.Profile = Load<NoiseProfile>(package, "Cameras/Noise/Shake6D");
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        root.AddComponent<GameCamera>();

        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.SetParent(controller.Transform, false);
        var camera = main.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        main.AddComponent<VirtualCameraDriver>();
        follower.SetTarget(target.Transform, true);
        if (chain == Chain.None) return;
        var grading = Load<PostProcessSO>(package, "PostProcess/ColorGrading");
        if (chain == Chain.Graded)
        {
            // Its own pass and material, so that the loaded asset keeps the identity grade.
            var warm = new Material("WarmGrade") { Shader = Shader.ColorGrading };
            warm.SetFloat("_Saturation", 0.8f);
            warm.SetFloat("_Contrast", 1.1f);
            grading = new ColorGradingEffect { Material = warm };
        }
        main.AddComponent<PostProcessMulti>().postProcessDatas =
        [
            new PostProcessData { Enable = chain != Chain.Off, PostProcess = Load<PostProcessSO>(package, "PostProcess/Bloom") },
            new PostProcessData { Enable = chain != Chain.Off, PostProcess = grading },
        ];
    }

    static T Load<T>(AssetPackage package, string location) where T : class => BenchContent.Load<T>(package, location);

    /// <summary>Walks back and forth along z so that the follower moves the rig every frame.</summary>
    sealed class Pacer : Component
    {
        protected override void Update() => Transform.Position = new Vector3(0f, 1f, -14f + 3f * MathF.Sin(Time.FrameCount * 0.02f));
    }
}
