/*
 * Checks that UI frames allocate no managed memory once warm. It builds a masked list of 150 grid
 * cells with buttons plus a tweened image, then drives hover, clicks, drags and wheel through the
 * host, first to warm up and then between two readings of the allocation counter.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class UIFrameAllocationTests
{
    [Fact]
    public void Frames_with_layout_pointer_events_scrolling_and_tweens_allocate_nothing_once_warm()
    {
        using var host = TestHost.Create();
        UI.EventSystem();
        var canvas = UI.OverlayCanvas();
        var view = UI.Box("Scroll", canvas.RectTransform, Vector2.Zero, new Vector2(600, 600));
        UI.Add<Image>(view);
        view.SceneObject.AddComponent<RectMask>();
        var content = UI.Rect("Content", view, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 3000));
        content.SceneObject.AddComponent<GridLayoutGroup>();
        for (int i = 0; i < 150; i++)
        {
            var cell = UI.Box("Cell" + i, content, Vector2.Zero, new Vector2(10, 10));
            UI.Add<Image>(cell);
            UI.Add<Button>(cell);
        }
        var scroll = UI.Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Horizontal = false;
        var tweened = UI.Add<Image>(UI.Box("Pulse", canvas.RectTransform, new Vector2(700, 0), new Vector2(50, 50)));
        // A duration of 1000 is long beside the 500 frames run here, so the tween should still be
        // changing the image while allocations are measured.
        Tweens.To(0f, 1f, 1000f, v => tweened.FillAmount = v);

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Hover across the cells, press, drag the list and release, over and over.
                float x = -250 + (i % 50) * 10;
                // x sweeps from -250 to 240 and then jumps back, while y steps from 0 to 120, so
                // the hovered cell keeps changing.
                host.Backend.MoveMouse(UI.Screen(x, (i % 7) * 20));
                if (i % 20 == 0) host.Backend.PressMouseButton(0);
                // The button is held for ten frames of every twenty. The warm-up's last release is
                // at i = 290, so the measured run starts with it up.
                if (i % 20 == 10) host.Backend.ReleaseMouseButton(0);
                if (i % 13 == 0) host.Backend.Scroll(new Vector2(0, -1));
                host.Step();
            }
        }

        // Lets first-use costs such as JIT work and growing buffers fall outside the measurement.
        Frames(300);
        // The counter covers this thread only, so work done on other threads would not show up
        // here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
