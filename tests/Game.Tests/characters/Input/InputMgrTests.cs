/*
 * Drives the input manager with simulated keys and touches and checks dash detection, touch
 * lookup, key-down queries and the freshness of the movement axes. KeyWorld owns an engine host
 * and a fresh manager, and time passes only when the host is stepped. The manager is a singleton,
 * so it is reset before and after use to keep presses from one test out of the next.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Characters.Input;

public sealed class InputMgrTests
{
    const float Frame = 0.05f;

    sealed class KeyWorld : IDisposable
    {
        readonly Core.CoreHost mHost = new();

        public KeyWorld()
        {
            // The reset must come before Instance is read, or the test would keep a manager left
            // by an earlier one.
            MonoSingleton<InputMgr>.ResetForTests();
            Mgr = InputMgr.Instance!;
            // Unscaled time 0 means "no earlier press"; start a little later.
            mHost.Step(Frame);
        }

        public InputMgr Mgr { get; }

        public EngineHost Host => mHost.Host;

        /// <summary>
        /// The release takes a step of its own, so one frame of the gap has already passed when
        /// this returns.
        /// </summary>
        public void Hold(KeyCode key, float seconds)
        {
            Host.Input.PressKey(key);
            Wait(seconds);
            Host.Input.ReleaseKey(key);
            mHost.Step(Frame);
        }

        public void Wait(float seconds)
        {
            // The small tolerance absorbs rounding in the summed time, so 0.15 s gives three steps
            // and not a fourth; zero seconds gives none.
            for (float t = 0f; t < seconds - 1e-4f; t += Frame) mHost.Step(Frame);
        }

        public void Dispose()
        {
            mHost.Dispose();
            MonoSingleton<InputMgr>.ResetForTests();
        }
    }

    /// <summary>
    /// The second press must be both soon and similar: up after right counts, left after right does
    /// not. In the last row the gap is one frame, but the first key was held for 0.6 s, and that
    /// alone rules out the dash.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 0.1f, 0.2f, KeyCode.UpArrow, true)]
    [InlineData(KeyCode.RightArrow, 0.1f, 0.2f, KeyCode.LeftArrow, false)]
    [InlineData(KeyCode.RightArrow, 0.1f, 0.5f, KeyCode.RightArrow, false)]
    [InlineData(KeyCode.UpArrow, 0.6f, 0.05f, KeyCode.UpArrow, false)]
    public void A_second_press_soon_after_the_first_in_a_similar_direction_is_a_dash(
        KeyCode first, float hold, float gap, KeyCode second, bool dash)
    {
        using var world = new KeyWorld();
        world.Hold(first, hold);
        // Hold has already spent one frame of the gap on the release.
        world.Wait(gap - Frame);

        world.Host.Input.PressKey(second);
        world.Wait(Frame);

        Assert.Equal(dash, world.Mgr.Dash);
        Assert.True(world.Mgr.IsMovementPress());
        // The dash lasts while the key stays down and ends with the release.
        world.Wait(Frame);
        Assert.Equal(dash, world.Mgr.Dash);
        world.Host.Input.ReleaseKey(second);
        world.Wait(Frame);
        Assert.False(world.Mgr.Dash);
        Assert.Equal(Vector2.Zero, world.Mgr.movement);
    }

    [Fact]
    public void A_late_second_press_counts_as_a_new_first_press()
    {
        using var world = new KeyWorld();
        world.Hold(KeyCode.RightArrow, 0.1f);
        world.Wait(0.5f);
        world.Hold(KeyCode.RightArrow, 0.1f);
        Assert.False(world.Mgr.Dash);
        world.Wait(0.1f);

        // D instead of the arrow shows that directions are compared, not keys. The middle press
        // came too late to dash but became the first press for this one.
        world.Host.Input.PressKey(KeyCode.D);
        world.Wait(Frame);

        Assert.True(world.Mgr.Dash);
        Assert.Equal(new Vector2(1f, 0f), world.Mgr.movement);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(-1, 1, false)]
    [InlineData(0, 0, false)]
    public void A_touch_outside_the_touch_count_is_an_empty_record(int index, int touches, bool found)
    {
        using var world = new KeyWorld();
        // Finger ids start at 7 so a found touch differs from the empty record, whose id is 0.
        for (int i = 0; i < touches; i++) world.Host.Input.TouchBegan(7 + i, new Vector2(30f, 40f));

        var touch = world.Mgr.GetTouch(index);

        Assert.Equal(touches, world.Mgr.GetTouchCount());
        Assert.Equal(found ? new Vector2(30f, 40f) : Vector2.Zero, touch.Position);
        Assert.Equal(found ? 7 : 0, touch.FingerId);
    }

    [Theory]
    [InlineData(KeyCode.Space, true, true, false)]
    [InlineData(KeyCode.Q, false, true, true)]
    [InlineData(KeyCode.K, true, false, false)]
    public void Keys_answer_on_the_frame_they_go_down(KeyCode key, bool jump, bool ultimate, bool qte)
    {
        using var world = new KeyWorld();
        // No step runs between the press and the queries. After one step the key is still held,
        // but the queries answer false again.
        world.Host.Input.PressKey(key);

        Assert.Equal((jump, ultimate && key == KeyCode.Q, qte), (world.Mgr.IsJumpDown(), world.Mgr.IsUltimateDown(), world.Mgr.IsQTEDown()));
        world.Wait(Frame);
        Assert.False(world.Mgr.IsJumpDown() || world.Mgr.IsUltimateDown() || world.Mgr.IsQTEDown());
    }

    /// <summary>Updated before the manager (made first): asks the movement queries the way the hero's input service does.</summary>
    sealed class EarlyReader : Component
    {
        public readonly List<(bool Pressed, Vector2 Movement)> Frames = new();

        protected override void Update()
        {
            var input = InputMgr.Instance!;
            // The press is asked first and the axes are read after it in the same update, so each
            // pair shows what a caller using that order gets.
            bool pressed = input.IsMovementPress();
            Frames.Add((pressed, input.movement));
        }
    }

    [Fact]
    public void A_reader_updated_before_the_manager_gets_this_frames_axes()
    {
        using var host = new Core.CoreHost();
        MonoSingleton<InputMgr>.ResetForTests();
        // The reader is added while no manager exists; its first update is what asks for the
        // instance, which puts the manager behind it.
        var reader = new SceneObject("Reader").AddComponent<EarlyReader>();
        host.Step(Frame);

        host.Host.Input.PressKey(KeyCode.D);
        host.Step(Frame);
        host.Host.Input.ReleaseKey(KeyCode.D);
        host.Step(Frame);

        // One entry per step: before the press, with the key down, and after the release. A reader
        // one frame behind would show the movement in the third entry.
        Assert.Equal([(false, Vector2.Zero), (true, Vector2.UnitX), (false, Vector2.Zero)], reader.Frames);
        MonoSingleton<InputMgr>.ResetForTests();
    }
}
