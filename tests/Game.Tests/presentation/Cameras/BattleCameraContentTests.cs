using System.Numerics;
using Engine;
using Platform.Assets;

namespace Game.Tests.Presentation.Cameras;

/// <summary>The sample stage's battle camera is the rig: it fits the window, follows a target inside its area and renders through its passes.</summary>
[Collection("Engine")]
public sealed class BattleCameraContentTests : IDisposable
{
    readonly Data.Assets.GameAssetWorld mAssets = new();
    readonly LogCapture mLog = new();

    public BattleCameraContentTests()
    {
        ComponentRegistry.RegisterAssembly(typeof(EffectMgr).Assembly);
        GameConfigTypes.Register();
        CameraFollower.ForgetForTests();
        AssetsMgr.LooseContentRoot = Path.Combine(Data.ConfigTestEnv.RepoRoot, "content");
        mAssets.CreateManager(AssetPlayMode.EditorSimulate);
        var scene = AssetsMgr.Instance!.LoadSceneAsync("Scenes/Stage_Meadow");
        mAssets.RunUntil(() => scene!.IsDone);
        mAssets.Frames(2);
    }

    public void Dispose()
    {
        CameraFollower.ForgetForTests();
        mLog.Dispose();
        mAssets.Dispose();
    }

    [Fact]
    public void The_stage_camera_is_the_rig_fitted_to_the_window_with_its_noise_and_passes()
    {
        var main = Camera.Main!;
        Assert.Equal("Main Camera", main.SceneObject.Name);
        Assert.True(main.Orthographic);
        Assert.Equal(GameCamera.FitSize(28.4f, Screen.Width, Screen.Height), main.OrthographicSize, 4);
        var controller = SceneObject.Find("CameraRoot/CameraController")!;
        Assert.NotNull(controller.GetComponent<CameraNoise>()!.Profile);
        Assert.NotNull(controller.GetComponent<ImpulseListener>());
        var passes = main.GetComponent<PostProcessMulti>()!;
        Assert.IsType<BloomEffect>(passes.postProcessDatas[0].PostProcess);
        Assert.False(passes.postProcessDatas[0].Enable, "the glow ships off: software GL cannot afford its full-screen draws");
        Assert.IsType<ColorGradingEffect>(passes.postProcessDatas[1].PostProcess);
        Assert.NotNull(CameraShaker.instance);
        Assert.Empty(mLog.Messages(LogType.Error));
    }

    [Theory]
    [InlineData(0f, -10f, 0f, -29.3f)]
    [InlineData(8f, 20f, 1f, -6f)]
    [InlineData(-8f, -30f, -1f, -32.6f)]
    public void The_rig_follows_the_hero_within_its_move_area(float x, float z, float expectedX, float expectedZ)
    {
        var hero = new SceneObject("Hero").Transform;
        hero.Position = new Vector3(x, 0f, z);
        var follower = CameraFollower.Instance!;
        follower.SmoothFollow = false;
        follower.SetTarget(hero, false);
        mAssets.Frame();
        var rig = follower.Transform.Position;
        Assert.Equal(expectedX, rig.X, 3);
        Assert.Equal(expectedZ, rig.Z, 3);
        Assert.Equal(23f, rig.Y, 3);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, Camera.Main!.Transform.Rotation).X, 4);
    }
}
