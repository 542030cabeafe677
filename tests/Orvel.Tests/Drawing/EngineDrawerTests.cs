/*
 * Checks the two concrete drawers against the engine's own line lists. DebugDrawer stamps its
 * lines with a colour and an expiry time, while GizmosDrawer instances keep no colour of their own
 * and go through Gizmos.Color. Both write to process-wide engine state, so the class joins the
 * Engine collection, and tests that inspect recorded lines create a TestHost first.
 */
using System.Numerics;
using Engine.Debug;
using Engine.Mathematics;

namespace Orvel.Tests.Drawing;

[Collection("Engine")]
public class EngineDrawerTests
{
    [Fact]
    public void Debug_drawer_lines_last_for_its_duration_in_its_colour()
    {
        using var host = new TestHost();
        // Moves the engine clock to 1.0, the start time subtracted from ExpiresAt below.
        host.Step(1f);
        var drawer = new DebugDrawer { color = Color.Green };

        drawer.DrawLine(Vector3.Zero, Vector3.UnitX);
        drawer.PushDuration(2f);
        drawer.DrawLine(Vector3.Zero, Vector3.UnitY);
        drawer.PopDuration();

        var lines = DebugDraw.Lines.ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal(Color.Green, lines[0].Color);
        // Without a pushed duration a line lasts 0.032 seconds, so it expires at 1.032; the second
        // line expires at 3.0.
        Assert.Equal(0.032, lines[0].ExpiresAt - 1.0, 1e-6);
        Assert.Equal(2.0, lines[1].ExpiresAt - 1.0, 1e-6);
        Assert.Equal(0.032f, drawer.duration);
    }

    [Fact]
    public void Debug_drawer_starts_white_and_keeps_its_duration_on_an_empty_pop()
    {
        var drawer = new DebugDrawer();

        // An empty pop leaves the duration at its default.
        drawer.PopDuration();
        Assert.Equal(0.032f, drawer.duration);
        Assert.Equal(Color.White, drawer.color);
        drawer.PushColor(Color.Red);
        drawer.PopColor();
        Assert.Equal(Color.White, drawer.color);
    }

    [Fact]
    public void Gizmos_drawers_share_the_engines_overlay_colour()
    {
        using var host = new TestHost();
        var other = new GizmosDrawer();

        DrawUtility.G.color = Color.Red;
        // The colour was set through another instance, which shows that the value is shared.
        Assert.Equal(Color.Red, other.color);
        Assert.Equal(Color.Red, Gizmos.Color);

        other.PushColor(Color.Blue);
        Assert.Equal(Color.Blue, DrawUtility.G.color);
        other.PopColor();
        // The push on one drawer saved the shared red, so the pop restores it for both.
        Assert.Equal(Color.Red, Gizmos.Color);

        other.DrawLine(Vector3.Zero, Vector3.One);
        var line = Assert.Single(host.Host.DebugDrawing.OverlayLines.ToArray());
        Assert.Equal(Color.Red, line.Color);
    }

    [Fact]
    public void The_shared_drawers_are_distinct_and_fixed()
    {
        Assert.Same(DrawUtility.G, DrawUtility.G);
        Assert.IsType<GizmosDrawer>(DrawUtility.G);
        Assert.IsType<DebugDrawer>(DrawUtility.D);
    }
}
