/*
 * Plays one clip to its middle and a second beside it, then checks that
 * LuaUIHelper.PlayAnimationByPath puts both back at time zero and leaves the named clip playing,
 * or none when the flag is false.
 */
using Engine;

namespace Game.Tests.Script.Helpers;

public sealed class LuaUIHelperAnimationTests
{
    /// <summary>
    /// Runs linearly from 5 to 10 over one second, so a half-played clip sits near 7.5 and a
    /// reading of 5 can only mean it was rewound. The two clips drive different axes, which lets
    /// the test check each rewind on its own.
    /// </summary>
    static AnimationClip Slide(string name, string property) =>
        new(name, 1f, false, [new AnimationTrack("Bar", property, new AnimationCurve([new(0f, 5f), new(1f, 10f)], CurveInterpolation.Linear))]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_clip_is_rewound_to_its_first_frame_then_the_named_one_plays_or_all_stop(bool play)
    {
        using var host = new Core.CoreHost();
        var panel = new SceneObject("Panel");
        var banner = new SceneObject("Banner");
        banner.Transform.SetParent(panel.Transform, false);
        var bar = new SceneObject("Bar").Transform;
        bar.SetParent(banner.Transform, false);
        var animation = banner.AddComponent<Engine.Animation>();
        animation.PlayAutomatically = false;
        animation.Clips.Add(Slide("Open", "localPosition.x"));
        animation.Clips.Add(Slide("Wave", "localPosition.y"));
        animation.Play("Wave");
        host.Step(0.5f);
        animation.Play("Open");
        host.Step(0.5f);

        LuaUIHelper.PlayAnimationByPath(panel.Transform, "Banner", "Open", play);
        Assert.Equal(5f, bar.LocalPosition.X, 3);
        Assert.Equal(5f, bar.LocalPosition.Y, 3);
        foreach (var state in animation) Assert.Equal(0f, state.Time);
        Assert.Equal(play, animation.IsPlaying("Open"));
        Assert.False(animation.IsPlaying("Wave"));
    }
}
