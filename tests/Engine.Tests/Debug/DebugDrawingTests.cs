using System.Numerics;
using Engine.Debug;
using Engine.Mathematics;

namespace Engine.Tests.Debugging;

[Collection("Engine")]
public sealed class DebugDrawingTests
{
    sealed class DrawProbe : Engine.Backends.IEngineBackend
    {
        public readonly List<int> TimedLinesAtDraw = new();
        public readonly List<Color> OverlayColorsAtDraw = new();
        public EngineHost? Host;

        public void Attach(EngineHost host) => Host = host;
        public void PollInput(InputState input) { }

        public void Draw()
        {
            TimedLinesAtDraw.Add(Host!.DebugDrawing.TimedLines.Length);
            foreach (var line in Host.DebugDrawing.OverlayLines) OverlayColorsAtDraw.Add(line.Color);
        }

        public void Detach() { }
    }

    [Fact]
    public void TimedLinesStayForTheirDurationAndOneFrameLinesForOneDraw()
    {
        var backend = new DrawProbe();
        using var test = TestHost.Create(o => o with { Backend = backend });

        DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red, 0.25f);
        DebugDraw.Line(Vector3.Zero, Vector3.UnitX, Color.Blue);
        test.StepFrames(4, 0.1f);

        Assert.Equal([2, 1, 1, 0], backend.TimedLinesAtDraw);
        Assert.Equal(0, DebugDraw.Lines.Length);
    }

    [Fact]
    public void OverlayLinesTakeTheCurrentColourAndLastOneFrame()
    {
        var backend = new DrawProbe();
        using var test = TestHost.Create(o => o with { Backend = backend });

        Assert.Equal(Color.White, Gizmos.Color);
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);
        Gizmos.Color = Color.Green;
        Gizmos.DrawLine(Vector3.Zero, Vector3.UnitY);
        Gizmos.DrawCube(Vector3.Zero, Vector3.One);
        Assert.Equal(Color.Green, test.Host.DebugDrawing.OverlayBoxes[0].Color);
        test.StepFrames(2);

        Assert.Equal([Color.White, Color.Green], backend.OverlayColorsAtDraw);
        Assert.Equal(0, test.Host.DebugDrawing.OverlayBoxes.Length);
        Assert.Equal(Color.Green, Gizmos.Color);
    }
}
