using Engine;
using Velmora.Tests.StartUp;

namespace Velmora.Tests.Window;

/// <summary>Movement keys tapped faster than the frames come, through the X server into the stage's hero.</summary>
[Collection("Engine")]
public sealed class QuickKeyWindowTests
{
    const ulong KeyD = 'd';

    readonly WindowFixture _window;

    public QuickKeyWindowTests(WindowFixture window)
    {
        _window = window;
    }

    /// <summary>
    /// Counts the frames in which D went down, was held, went up and steered the axis, and those after whose view
    /// pass the hero's input record carried a move to the right (a tap's frame, and until a logic step has read it).
    /// </summary>
    sealed class KeyRecorder : Component
    {
        public int Downs;
        public int Ups;
        public int HeldDowns;
        public int AxisFrames;
        public int RecordedMoves;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.D)) Downs++;
            if (Input.GetKeyDown(KeyCode.D) && Input.GetKey(KeyCode.D)) HeldDowns++;
            if (Input.GetKeyUp(KeyCode.D)) Ups++;
            if (Input.GetAxisRaw(Input.HorizontalAxis) > 0f) AxisFrames++;
        }

        protected override void LateUpdate()
        {
            if (CharacterMgr.MainPlayer?.CurFrameCharacterInput is { } record && record.GetMoveOpt().X > 0f) RecordedMoves++;
        }
    }

    [Fact]
    public void Ten_taps_each_pressed_and_released_inside_one_frame_fire_key_down_and_step_the_hero()
    {
        using var game = new StartedGame(_window);
        game.RunToLogin();
        game.Host.Run(() => STCore.DeleteKey("BattleResume", 0));
        game.EnterFirstStage();
        // The entrance plays before the keys steer.
        game.Host.StepFrames(180);
        var recorder = game.Host.Run(() => new SceneObject("Key Recorder").AddComponent<KeyRecorder>());
        game.Host.Step();
        var before = game.Host.Run(() => CharacterMgr.MainPlayer!.Position);

        using var device = new XTestDevice();
        for (int tap = 0; tap < 10; tap++)
        {
            device.Key(KeyD, down: true);
            device.Key(KeyD, down: false);
            device.Sync();
            game.Host.StepFrames(3);
        }
        game.Host.StepFrames(2);

        var (downs, heldDowns, ups, axisFrames, moves) =
            game.Host.Run(() => (recorder.Downs, recorder.HeldDowns, recorder.Ups, recorder.AxisFrames, recorder.RecordedMoves));
        Assert.Equal(10, downs);
        Assert.Equal(10, heldDowns);
        Assert.Equal(10, ups);
        Assert.Equal(10, axisFrames);
        Assert.InRange(moves, 10, 20);
        var tapped = game.Host.Run(() => CharacterMgr.MainPlayer!.Position) - before;
        Assert.True(tapped.X > 0.5f && Math.Abs(tapped.Z) < tapped.X, "ten taps of D moved the hero by " + tapped);

        // A key held over a few frames walks the hero the same road.
        var start = game.Host.Run(() => CharacterMgr.MainPlayer!.Position);
        device.Key(KeyD, down: true);
        device.Sync();
        game.Host.StepFrames(9);
        device.Key(KeyD, down: false);
        device.Sync();
        game.Host.StepFrames(20);
        var walked = game.Host.Run(() => CharacterMgr.MainPlayer!.Position) - start;
        Assert.True(walked.X > 0.2f && Math.Abs(walked.Z) < walked.X, "a 0.15 s press of D walked the hero by " + walked);
    }
}
