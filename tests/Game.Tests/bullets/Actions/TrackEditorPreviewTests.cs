/*
 * Produces one path in two ways and compares them frame by frame. Flown steps a live bullet
 * through the game logic, while the test moves a scene object through the handler's editor hooks
 * from the same start and rotation. The hooks are used in order: EditorInit supplies the config,
 * EditorUpdate places the object for a frame index, and EditorExit ends the preview.
 */
using System.Numerics;
using Bullets;
using Engine;
using Engine.Mathematics;

namespace Game.Tests.Bullets;

/// <summary>The line and parabola previews sampled through the editor hooks, beside the same tracks flown in the game.</summary>
public sealed class TrackEditorPreviewTests : IDisposable
{
    const int Id = 5002;
    const int Frames = 40;
    /// <summary>
    /// The turn takes the path off the world axes, so a preview that ignored the object's rotation
    /// would not match.
    /// </summary>
    static readonly Quaternion Facing = Rotations.Euler(0f, 30f, 0f);

    readonly BulletWorld world = new();
    readonly Player hero;

    public TrackEditorPreviewTests() => hero = world.Add<Player>(0f, 0f);

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Tracks => [nameof(TrackLine), nameof(TrackParabola)];

    /// <summary>
    /// The parabola arrives after 25 frames and 40 steps are flown, so the comparison also covers
    /// what happens after landing.
    /// </summary>
    static IBulletActionConfig ConfigOf(string track) => track == nameof(TrackLine)
        ? new TrackLineConfig { Speed = 7f }
        : new TrackParabolaConfig { Distance = 9f, Height = 3f, ArrivalFrameCnt = 25f };

    /// <summary>Where the track's bullet stands at each frame from its start, flown by the logic step.</summary>
    List<Vector3> Flown(IBulletActionConfig config, Vector3 start)
    {
        BulletWorld.Config(Id, 4, 300, false, config);
        var bullet = world.Mgr.CreateBullet(hero.NodeID, hero, Id, Vector3.Zero, false, 0, start, Facing)!;
        world.Join();
        var path = new List<Vector3> { bullet.Position };
        for (int i = 0; i < Frames; i++)
        {
            world.Step();
            path.Add(bullet.Position);
        }
        // The parabola's first update counts frame 0 and stays at the start.
        if (config is TrackParabolaConfig) path.RemoveAt(0);
        // The line returns 41 points and the parabola 40, so callers must take the frame count
        // from the list.
        return path;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_preview_sampled_through_the_hooks_follows_the_path_the_track_flies(string track)
    {
        var config = ConfigOf(track);
        var start = new Vector3(1f, 0.5f, 2f);
        var flown = Flown(config, start);
        var editor = (IBulletActionEditorHandler)BulletHelper.GetActionHandler(config.GetType());
        var stand = new SceneObject("Preview");
        stand.Transform.Position = start;
        stand.Transform.Rotation = Facing;

        editor.EditorInit(config);
        var preview = new List<Vector3>();
        for (int index = 0; index < flown.Count; index++)
        {
            editor.EditorUpdate(index, flown.Count, stand);
            preview.Add(stand.Transform.Position);
        }
        // Reports the first frame that differs together with both positions, which tells a steady
        // drift from a shift of one frame.
        for (int i = 0; i < flown.Count; i++) Assert.True(Vector3.Distance(flown[i], preview[i]) < 1e-3f, $"frame {i}: {flown[i]} flown, {preview[i]} previewed");

        // Scrubbing back puts the preview at the traced point; after exit nothing moves it.
        editor.EditorUpdate(5, flown.Count, stand);
        Assert.Equal(preview[5], stand.Transform.Position);
        editor.EditorExit();
        // Point 30 lies away from point 5 on both tracks, so an unchanged position shows that the
        // call had no effect.
        editor.EditorUpdate(30, flown.Count, stand);
        Assert.Equal(preview[5], stand.Transform.Position);
    }

    [Fact]
    public void A_preview_of_another_tracks_config_and_a_parabola_without_frames_leave_the_object_alone()
    {
        var stand = new SceneObject("Preview");
        var line = (IBulletActionEditorHandler)BulletHelper.GetActionHandler(typeof(TrackLineConfig));
        // Hands the line handler a config of the wrong type. The first and last frames are both
        // sampled, since a wrong preview might show no movement at frame 0.
        line.EditorInit(new TrackParabolaConfig { Distance = 9f, ArrivalFrameCnt = 25f });
        line.EditorUpdate(0, 10, stand);
        line.EditorUpdate(9, 10, stand);
        var lob = (IBulletActionEditorHandler)BulletHelper.GetActionHandler(typeof(TrackParabolaConfig));
        // With 0 arrival frames there is no duration to spread the distance over, so the preview
        // has to do nothing.
        lob.EditorInit(new TrackParabolaConfig { Distance = 9f, ArrivalFrameCnt = 0f });
        lob.EditorUpdate(0, 10, stand);
        lob.EditorUpdate(9, 10, stand);

        // Both handlers were given the same object, so this single check covers the two of them.
        Assert.Equal(Vector3.Zero, stand.Transform.Position);
        line.EditorExit();
        lob.EditorExit();
    }
}
