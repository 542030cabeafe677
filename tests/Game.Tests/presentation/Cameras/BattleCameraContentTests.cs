using System.Numerics;
using Engine;
using Platform.Assets;

namespace Game.Tests.Presentation.Cameras;

/// <summary>The sample stage's battle camera is the rig: it fits the window, follows a target inside its area and renders through its passes.</summary>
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
        Assert.Equal(GameCamera.FitSize(18f, Screen.Width, Screen.Height), main.OrthographicSize, 4);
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

    /// <summary>The hero at a point of the ground, followed without smoothing for one frame.</summary>
    Transform Follow(float x, float z)
    {
        var hero = new SceneObject("Hero").Transform;
        hero.Position = new Vector3(x, 0f, z);
        var follower = CameraFollower.Instance!;
        follower.SmoothFollow = false;
        follower.SetTarget(hero, false);
        mAssets.Frame();
        return hero;
    }

    [Theory]
    [InlineData(0f, -10f, 0f, -28f)]
    [InlineData(8f, 20f, 8f, 2f)]
    [InlineData(-20f, -30f, -13.5f, -41.5f)]
    [InlineData(20f, 40f, 13.5f, 5.5f)]
    public void The_rig_follows_the_hero_within_its_move_area(float x, float z, float expectedX, float expectedZ)
    {
        Follow(x, z);
        var rig = CameraFollower.Instance!.Transform.Position;
        Assert.Equal(expectedX, rig.X, 3);
        Assert.Equal(expectedZ, rig.Z, 3);
        Assert.Equal(23f, rig.Y, 3);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, Camera.Main!.Transform.Rotation).X, 4);
    }

    /// <summary>
    /// Wherever the hero can walk (the air walls stand 14 m either side and 24 m ahead and behind), the rig keeps it
    /// just below the middle of the picture, well clear of the controls along the bottom corners and the status
    /// along the top.
    /// </summary>
    [Theory]
    [InlineData(0f, -14f)]
    [InlineData(13.5f, -23.5f)]
    [InlineData(-13.5f, -23.5f)]
    [InlineData(13.5f, 23.5f)]
    [InlineData(-13.5f, 23.5f)]
    public void The_hero_stays_near_the_middle_of_the_picture_anywhere_on_the_field(float x, float z)
    {
        var hero = Follow(x, z);
        var at = Camera.Main!.WorldToScreenPoint(hero.Position);
        Assert.InRange(at.X / Screen.Width, 0.45f, 0.55f);
        Assert.InRange(at.Y / Screen.Height, 0.3f, 0.5f);
    }
}
