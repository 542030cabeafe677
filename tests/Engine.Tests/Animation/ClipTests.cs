/*
 * Checks how animation clips reach scene objects: transform, rotation, active, material and UI
 * tracks, the mapping from play time to clip time, and a track whose path finds nothing. Most
 * tests build a small scene inside a TestHost, make a clip with Clips.Make and go through
 * PlayOnce, which writes one pose directly, without stepping frames. The missing-target test
 * instead drives an animator through real frames. Expected numbers come from straight lines
 * between keys.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so the hosts created here do not
/// overlap those of other classes marked "Engine".
/// </summary>
[Collection("Engine")]
public sealed class ClipTests
{
    /// <summary>
    /// Puts the clip on an Animation at the root, so track paths are resolved from there, and
    /// writes the pose at the given time. The clip must be added and played before its state is
    /// looked up by name, and Time must be set before Sample, which is what writes the pose.
    /// Returning the component lets a test move the time and sample again.
    /// </summary>
    static Engine.Animation PlayOnce(SceneObject root, AnimationClip clip, float time)
    {
        var animation = root.AddComponent<Engine.Animation>();
        animation.Clips.Add(clip);
        animation.Play(clip.Name);
        animation[clip.Name]!.Time = time;
        animation.Sample();
        return animation;
    }

    [Theory]
    [InlineData("localPosition.x", 0.5f, 2.5f)]
    [InlineData("localPosition.y", 0.5f, 2.5f)]
    [InlineData("localPosition.z", 1f, 5f)]
    [InlineData("localScale.y", 0.2f, 1f)]
    public void Transform_tracks_write_their_channel_and_keep_the_others(string property, float time, float expected)
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        model.Leg.LocalScale = new Vector3(2f, 2f, 2f);
        // The value runs in a straight line from 0 to 5 over one second, so 0.2 s gives 1; an
        // eased curve with flat ends would give about 0.52 there.
        var clip = Clips.Make("C", 1f, false, ("Hip/Leg", property, [new(0f, 0f), new(1f, 5f)]));
        // Read before playing, because sampling overwrites the pose; the two axes without a track
        // are compared with this copy.
        var before = property.StartsWith("localScale") ? model.Leg.LocalScale : model.Leg.LocalPosition;

        PlayOnce(model.Root, clip, time);

        var after = property.StartsWith("localScale") ? model.Leg.LocalScale : model.Leg.LocalPosition;
        // The last letter picks the axis, as x, y and z are consecutive characters:
        // "localPosition.z" gives 'z' - 'x' = 2.
        int axis = property[^1] - 'x';
        for (int i = 0; i < 3; i++)
        {
            float want = i == axis ? expected : before[i];
            Assert.Equal(want, after[i], 4);
        }
    }

    [Fact]
    public void Euler_tracks_compose_like_Euler_and_keep_the_rest_angles_of_unanimated_axes()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        model.Hip.LocalRotation = Rotations.Euler(0f, 30f, 0f);
        // Halfway through, x is 20 and z is -10. There is no y track, so y has to stay at the rest
        // angle of 30 rather than fall to 0.
        var clip = Clips.Make("Swing", 1f, false,
            ("Hip", "localEulerAngles.x", [new(0f, 0f), new(1f, 40f)]),
            ("Hip", "localEulerAngles.z", [new(0f, 0f), new(1f, -20f)]));

        PlayOnce(model.Root, clip, 0.5f);

        Assert.True(Rotations.Approximately(Rotations.Euler(20f, 30f, -10f), model.Hip.LocalRotation));
    }

    [Fact]
    public void The_active_track_switches_an_object_on_and_off()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        // At 0.6 s the last key's 0 holds and the leg is off; 0.1 s lies before that key, so the
        // leg is on.
        var clip = Clips.Make("Blink", 1f, false, ("Hip/Leg", "active", [new(0f, 1f), new(0.5f, 0f)]));

        var animation = PlayOnce(model.Root, clip, 0.6f);
        Assert.False(model.Leg.SceneObject.ActiveSelf);

        // Moving the time has no effect on the scene until Sample runs again. The track must also
        // still reach the leg while it is inactive, or it could not be switched back on.
        animation["Blink"]!.Time = 0.1f;
        animation.Sample();
        Assert.True(model.Leg.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Material_tracks_go_through_the_property_block_and_leave_the_shared_material_untouched()
    {
        using var test = TestHost.Create();
        var model = new TwoBoneModel();
        var clip = Clips.Make("Flash", 1f, false,
            ("Hip/Leg", "material._FlashAmount", [new(0f, 0f), new(1f, 1f)]),
            ("Hip/Leg", "material._Color.g", [new(0f, 0f), new(1f, 1f)]));

        PlayOnce(model.Root, clip, 0.5f);

        // Animated values are read back from the renderer's block. Green is 0.5 from the track,
        // while red, blue and alpha have no track.
        var block = new MaterialPropertyBlock();
        model.Renderer.GetPropertyBlock(block);
        Assert.Equal(0.5f, block.GetFloat("_FlashAmount"), 4);
        // The untouched channels come from the material's colour.
        Assert.Equal(new Color(0.2f, 0.5f, 0.6f, 1f), block.GetColor("_Color"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), model.Material.Color);
        // Writing to the shared material would change every renderer that uses it, so the animated
        // float must not appear there, and the renderer must still hold the same instance rather
        // than a private copy.
        Assert.False(model.Material.HasProperty("_FlashAmount"));
        Assert.Same(model.Material, model.Renderer.SharedMaterial);
    }

    [Fact]
    public void UI_tracks_move_rects_and_fade_groups_and_graphics()
    {
        using var test = TestHost.Create();
        var panel = new SceneObject("Panel");
        panel.AddComponent<RectTransform>();
        var group = panel.AddComponent<CanvasGroup>();
        var bar = new SceneObject("Bar");
        bar.AddComponent<RectTransform>();
        bar.Transform.SetParent(panel.Transform, false);
        var image = bar.AddComponent<Image>();
        // An empty path means the object that carries the Animation, here the panel; "Bar" is its
        // child. A quarter of the way in, 100 gives 25, 50 gives 12.5, and the falling colour
        // alpha gives 0.75.
        var clip = Clips.Make("Open", 1f, false,
            ("", "anchoredPosition.y", [new(0f, 0f), new(1f, 100f)]),
            ("", "sizeDelta.x", [new(0f, 0f), new(1f, 50f)]),
            ("", "alpha", [new(0f, 0f), new(1f, 1f)]),
            ("Bar", "color.a", [new(0f, 1f), new(1f, 0f)]),
            ("Bar", "fillAmount", [new(0f, 0f), new(1f, 1f)]));

        PlayOnce(panel, clip, 0.25f);

        // The cast holds because adding a RectTransform made it the object's Transform.
        var rect = (RectTransform)panel.Transform;
        Assert.Equal(25f, rect.AnchoredPosition.Y, 4);
        Assert.Equal(12.5f, rect.SizeDelta.X, 4);
        Assert.Equal(0.25f, group.Alpha, 4);
        Assert.Equal(0.75f, image.Color.A, 4);
        Assert.Equal(0.25f, image.FillAmount, 4);
    }

    [Theory]
    [InlineData(true, 0.25f, 0.25f)]
    [InlineData(true, 1.25f, 0.25f)]
    [InlineData(false, 0.25f, 0.25f)]
    [InlineData(false, 1.25f, 1f)]
    [InlineData(false, 7f, 1f)]
    public void Loops_wrap_and_clips_played_once_hold_the_last_pose(bool loop, float time, float expected)
    {
        // With a length of 1, a time of 1.25 wraps to 0.25 in a loop and stops at 1 otherwise.
        // This is plain arithmetic on the clip, so no host is needed.
        var clip = Clips.Slide("S", 1f, loop);
        Assert.Equal(expected, clip.SampleTime(time), 4);
    }

    [Fact]
    public void A_track_without_a_target_warns_once_and_the_others_still_play()
    {
        using var test = TestHost.Create();
        using var log = new LogCapture();
        var model = new TwoBoneModel();
        // The model has no "Hip/Arm", so the first track finds no target while the second does.
        var clip = Clips.Make("C", 1f, true,
            ("Hip/Arm", "localPosition.x", [new(0f, 0f), new(1f, 1f)]),
            ("Hip/Leg", "localPosition.x", [new(0f, 0f), new(1f, 1f)]));
        var animator = model.AddAnimator(Clips.Controller(new AnimatorState("Run", clip)));

        test.StepFrames(3, 0.1f);

        // Three frames were evaluated, yet one warning is expected. The good track has moved on by
        // 3 × 0.1 s, giving 0.3, so the broken one did not stop it.
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("Hip/Arm"));
        Assert.Equal(0.3f, model.Leg.LocalPosition.X, 3);
        Assert.True(animator.IsAlive);
    }
}
