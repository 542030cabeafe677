/*
 * Runs WindowLoop with a real clock until a component asks to quit, then checks that no update
 * followed the request and that the component was told of the quit.
 */
using Engine;
using Engine.Backends.Raylib;

namespace Velmora.Tests.Window;

[Collection("Engine")]
public sealed class WindowLoopTests
{
    readonly WindowFixture _window;

    public WindowLoopTests(WindowFixture window)
    {
        _window = window;
    }

    sealed class QuitsAfter : Component
    {
        public int Frames;
        public int Updates;
        public bool QuitSeen;

        protected override void Update()
        {
            // Updates is raised before the comparison, so Frames = 12 quits during the twelfth
            // update.
            if (++Updates == Frames) Application.Quit();
        }

        protected override void OnApplicationQuit() => QuitSeen = true;
    }

    [Fact]
    public void The_loop_runs_real_time_frames_until_the_game_quits()
    {
        using var host = _window.CreateHost(o => o with { Clock = new StopwatchClock() });
        var quitter = host.Run(() =>
        {
            PrimitivesScene.Build();
            var q = new SceneObject("Quitter").AddComponent<QuitsAfter>();
            q.Frames = 12;
            // Blocks the window thread until the quit ends the loop, so q is returned with its
            // final counts.
            WindowLoop.Run(host.Host, host.Backend);
            return q;
        });
        Assert.Equal(12, quitter.Updates);
        Assert.True(quitter.QuitSeen);
        Assert.True(host.Run(() => Time.UnscaledTime) > 0f);
    }
}
