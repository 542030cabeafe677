/*
 * Checks what input and window events turn into inside the engine. Input comes from the backend's
 * Injected members or, as real X events, from an XTestDevice. A test supplies input, steps the
 * host so that a frame takes it in, then reads engine state through host.Run, because the host
 * lives on the window thread. The window is shared, so a test that resizes it has to put the size
 * back.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class WindowInputTests
{
    readonly WindowFixture _window;

    public WindowInputTests(WindowFixture window)
    {
        _window = window;
    }

    sealed class PauseRecorder : Component
    {
        public readonly List<bool> Calls = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Injected_clicks_keys_and_text_reach_the_engine_input_and_stay_while_the_real_mouse_rests()
    {
        using var host = _window.CreateHost();
        host.Step();
        host.Backend.Injected.MoveMouse(new Vector2(320, 180));
        host.Backend.Injected.PressMouseButton(0);
        host.Backend.Injected.PressKey(KeyCode.W);
        host.Backend.Injected.TypeText("hé");
        // A single step, because the typed text lasts one frame: InputString is empty again after
        // the next step.
        host.Step();
        host.Run(() =>
        {
            Assert.Equal(new Vector2(320, 180), Input.MousePosition);
            Assert.True(Input.GetMouseButtonDown(0));
            Assert.True(Input.GetKeyDown(KeyCode.W));
            Assert.Equal(1f, Input.GetAxisRaw(Input.VerticalAxis));
            Assert.Equal("hé", Input.InputString);
        });

        host.Backend.Injected.ReleaseMouseButton(0);
        // Only the button release is new here, so this frame shows what persists (the mouse
        // position, the held W) and what does not (the typed text).
        host.Step();
        host.Run(() =>
        {
            Assert.Equal(new Vector2(320, 180), Input.MousePosition);
            Assert.True(Input.GetMouseButtonUp(0));
            Assert.True(Input.GetKey(KeyCode.W));
            Assert.Equal(string.Empty, Input.InputString);
        });
        host.Backend.Injected.ReleaseKey(KeyCode.W);
        host.Step();
        host.Run(() => Assert.False(Input.GetKey(KeyCode.W)));
    }

    /// <summary>
    /// Records the frames in which a button went both down and up, and those in which a key went down and is held
    /// (steering the axis) or went up, by frame number.
    /// </summary>
    sealed class QuickPressRecorder : Component
    {
        public int MouseFrames;
        public readonly List<int> KeyHeldDownFrames = new();
        public readonly List<int> KeyUpFrames = new();

        protected override void Update()
        {
            // A click inside one frame shows as down and up together, with the button no longer
            // held.
            if (Input.GetMouseButtonDown(0) && Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0)) MouseFrames++;
            // A key behaves differently: in its first frame it is down and held, steers the axis
            // to -1, and its release is not yet reported.
            if (Input.GetKeyDown(KeyCode.A) && Input.GetKey(KeyCode.A) && !Input.GetKeyUp(KeyCode.A)
                && Input.GetAxisRaw(Input.HorizontalAxis) == -1f) KeyHeldDownFrames.Add(Time.FrameCount);
            if (Input.GetKeyUp(KeyCode.A) && !Input.GetKey(KeyCode.A)) KeyUpFrames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_real_press_and_release_inside_one_frame_give_a_click_and_a_key_held_for_that_frame()
    {
        using var host = _window.CreateHost();
        var (recorder, clicks) = host.Run(() =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            var canvasNode = new SceneObject("Canvas");
            canvasNode.AddComponent<RectTransform>();
            canvasNode.AddComponent<Canvas>();
            var buttonNode = new SceneObject("Button");
            var rect = buttonNode.AddComponent<RectTransform>();
            rect.SetParent(canvasNode.Transform, false);
            // Anchors from (0, 0) to (1, 1) spread the button across the canvas, so a click in the
            // middle of the window hits it.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            buttonNode.AddComponent<Image>();
            // An array rather than a local int, so the listener and the test keep sharing one
            // counter after this lambda has returned.
            var count = new int[1];
            buttonNode.AddComponent<Button>().OnClick.AddListener(() => count[0]++);
            return (new SceneObject("Recorder").AddComponent<QuickPressRecorder>(), count);
        });
        var corner = host.Run(() => Raylib_cs.Raylib.GetWindowPosition());
        // Opened after the host, since XOpenDisplay goes by DISPLAY, which opening the window may
        // have set.
        using var device = new XTestDevice();
        // The pointer moves in screen coordinates, so the window's corner is added: with the
        // corner at (100, 50), the middle of a 1280x720 window is (740, 410).
        device.MoveTo((int)corner.X + 640, (int)corner.Y + 360);
        device.Sync();
        host.StepFrames(2);

        device.Button(1, down: true);
        device.Button(1, down: false);
        device.Key('a', down: true);
        device.Key('a', down: false);
        // Both events of each pair must reach the server before the next frame, or press and
        // release could fall into different frames and the case would not be tested.
        device.Sync();
        host.StepFrames(3);

        Assert.Equal(1, host.Run(() => recorder.MouseFrames));
        // The key counts as pressed for one frame and goes up at the next.
        var (down, up) = host.Run(() => (recorder.KeyHeldDownFrames.ToList(), recorder.KeyUpFrames.ToList()));
        Assert.Single(down);
        // A press first seen in frame 10 has to go up in frame 11.
        Assert.Equal([down[0] + 1], up);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Minimising_and_restoring_raise_application_pause_once_each()
    {
        using var host = _window.CreateHost();
        var recorder = host.Run(() => new SceneObject("Recorder").AddComponent<PauseRecorder>());
        host.Step();
        host.Backend.Injected.SetMinimised(true);
        // The second frame in the same state must not raise the call again.
        host.StepFrames(2);
        host.Backend.Injected.SetMinimised(false);
        host.StepFrames(2);
        host.Backend.Injected.SetMinimised(null);
        host.Step();
        Assert.Equal(new[] { true, false }, recorder.Calls);
    }

    [Fact]
    public void A_resized_window_changes_the_screen_size_at_the_next_frame()
    {
        using var host = _window.CreateHost();
        host.Step();
        Assert.Equal((1280, 720), host.Run(() => (host.Host.ScreenWidth, host.Host.ScreenHeight)));
        try
        {
            host.Run(() => Raylib_cs.Raylib.SetWindowSize(1000, 600));
            WaitForWindowSize(host, 1000, 600);
            Assert.Equal((1000, 600), host.Run(() => (host.Host.ScreenWidth, host.Host.ScreenHeight)));
            Assert.Equal(1000, host.Screenshot().Width);
        }
        finally
        {
            // Restored even when an assertion fails, because other tests on this window count on
            // 1280x720.
            host.Run(() => Raylib_cs.Raylib.SetWindowSize(1280, 720));
            WaitForWindowSize(host, 1280, 720);
        }
    }

    /// <summary>The X server answers a resize after a round trip; frames run until the window reports it.</summary>
    static void WaitForWindowSize(WindowHost host, int width, int height)
    {
        // Tries at most 200 frames, sleeping 10 ms after each, so at least two seconds. On giving
        // up it returns without throwing, and an assertion after the call shows the wrong size.
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            if (host.Run(() => host.Host.ScreenWidth == width && host.Host.ScreenHeight == height)) return;
            Thread.Sleep(10);
        }
    }
}
