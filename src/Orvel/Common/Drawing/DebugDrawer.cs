using System.Numerics;
using Engine.Debug;
using Engine.Mathematics;

namespace Orvel;

/// <summary>Draws timed development lines in its own colour, each kept for <see cref="duration"/> seconds.</summary>
public class DebugDrawer : DrawUtility
{
    private readonly Stack<float> _durationStack = new();
    private Color _color = defualtColor;

    public float duration = 0.032f;

    public override void DrawLine(Vector3 start, Vector3 end) => DebugDraw.Line(start, end, color, duration);

    public override Color color
    {
        get => _color;
        set => _color = value;
    }

    public void PushDuration(float d)
    {
        _durationStack.Push(duration);
        duration = d;
    }

    /// <summary>Restores the duration before the last push; an empty stack keeps the current one.</summary>
    public void PopDuration()
    {
        if (_durationStack.TryPop(out float previous))
            duration = previous;
    }
}
