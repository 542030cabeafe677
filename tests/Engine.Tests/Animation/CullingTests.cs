/*
 * Checks when renderers count as visible and how that visibility pauses an animator. Each test
 * places a camera and an object, steps the host so that visibility is worked out for the frame,
 * then reads IsVisible or the animated pose. An animator reacts to the visibility found in an
 * earlier step, so culling and resuming both lag by one frame.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class CullingTests
{
    /// <summary>
    /// The camera keeps its default position and direction, and the tests rely on it looking along
    /// positive z: objects at z = 20 are in front of it, those at z = -20 behind.
    /// </summary>
    static Camera MakeCamera(bool orthographic)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_culled_model_stops_off_screen_and_resumes_on_screen(bool orthographic)
    {
        using var test = TestHost.Create();
        MakeCamera(orthographic);
        var model = new TwoBoneModel();
        model.Root.Transform.Position = new Vector3(0f, 0f, -20f);
        // The slide moves the leg's x by one unit a second, so x reads as the seconds actually
        // animated.
        var animator = model.AddAnimator(Clips.Controller(new AnimatorState("Run", Clips.Slide("Run", 10f))));
        animator.CullingMode = AnimatorCullingMode.CullCompletely;

        // The first update evaluates even unseen; after that the model is known to be off screen.
        test.Step(0.1f);
        Assert.Equal(0.1f, model.Leg.LocalPosition.X, 3);
        Assert.False(model.Renderer.IsVisible);
        // Five more steps pass without effect. Both the pose and the state's clock stand still:
        // 0.1 s of a 10 s clip is a normalized time of 0.01.
        test.StepFrames(5, 0.1f);
        Assert.Equal(0.1f, model.Leg.LocalPosition.X, 3);
        Assert.Equal(0.01f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);

        model.Root.Transform.Position = new Vector3(0f, 0f, 20f);
        // This step makes the model visible but does not advance it, because the animator still
        // goes by the previous result. The two steps after it add 0.2 to the frozen 0.1, which
        // gives 0.3 and shows that the unseen time is not caught up.
        test.Step(0.1f);
        Assert.True(model.Renderer.IsVisible);
        test.StepFrames(2, 0.1f);
        Assert.Equal(0.3f, model.Leg.LocalPosition.X, 3);
    }

    [Fact]
    public void Always_animate_models_move_off_screen()
    {
        using var test = TestHost.Create();
        MakeCamera(false);
        var model = new TwoBoneModel();
        model.Root.Transform.Position = new Vector3(0f, 0f, -20f);
        // The culling mode is left at its default, which keeps animating: four steps give 0.4.
        model.AddAnimator(Clips.Controller(new AnimatorState("Run", Clips.Slide("Run", 10f))));
        test.StepFrames(4, 0.1f);
        Assert.Equal(0.4f, model.Leg.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(6.2f, 0f, 10f, true)]
    [InlineData(0f, 8f, 10f, false)]
    public void Renderers_are_visible_when_their_bounds_meet_a_cameras_view(float x, float y, float z, bool visible)
    {
        using var test = TestHost.Create();
        var camera = MakeCamera(false);
        // At depth 10, a 60 degree angle reaches 10 × tan 30°, about 5.77, from the axis, so a
        // cube 8 up is outside. The row at z = 2000 is straight ahead but too far away.
        camera.FieldOfView = 60f;
        var cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
        cube.Mesh = PrimitiveMesh.Cube;
        cube.Transform.Position = new Vector3(x, y, z);
        test.Step();
        Assert.Equal(visible, cube.IsVisible);
    }

    [Fact]
    public void A_camera_that_does_not_show_the_layer_does_not_make_it_visible()
    {
        using var test = TestHost.Create();
        var camera = MakeCamera(false);
        var cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
        cube.Mesh = PrimitiveMesh.Cube;
        cube.Transform.Position = new Vector3(0f, 0f, 10f);
        cube.SceneObject.Layer = 5;
        // Clears bit 5 and sets the others, so this camera shows every layer but the cube's.
        camera.CullingMask = new LayerMask(~(1 << 5));
        test.Step();
        Assert.False(cube.IsVisible);

        // One camera that shows the layer is enough. Disabling it hides the cube again on the next
        // step, so visibility is worked out afresh and not kept from earlier frames.
        var second = MakeCamera(false);
        test.Step();
        Assert.True(cube.IsVisible);
        second.Enabled = false;
        test.Step();
        Assert.False(cube.IsVisible);
    }
}
