using System.Globalization;
using Engine;

public static partial class PureAPI
{
    // Above this size a float angle has no fraction left, and stepping by 360 would take too long or never end.
    private const float HugeAngle = 16777216f;

    /// <summary>The angle wrapped into [-180, 180] degrees; -180 and 180 both stay as they are.</summary>
    public static float ConvertTo180(float angle)
    {
        if (!float.IsFinite(angle)) return angle;
        angle = ReduceHuge(angle);
        while (angle < -180f) angle += 360f;
        while (angle > 180f) angle -= 360f;
        return angle;
    }

    /// <summary>The angle wrapped into [0, 360] degrees; 360 stays as it is.</summary>
    public static float ConvertTo360(float angle)
    {
        if (!float.IsFinite(angle)) return angle;
        angle = ReduceHuge(angle);
        while (angle < 0f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        return angle;
    }

    /// <summary>
    /// angle turned toward targetAngle by at most delta degrees, the shorter way round (the direct way when both
    /// are equal) and never past the target; the result lies in [0, 360]. A delta of 0 or less returns angle unwrapped.
    /// </summary>
    public static float TransformAngle(float angle, float targetAngle, float delta)
    {
        if (!(delta > 0f)) return angle;
        // An endless step (a turn of no duration) is a whole turn: it ends on the target.
        delta = float.IsPositiveInfinity(delta) ? 360f : ReduceHuge(delta);
        while (delta > 360f) delta -= 360f;
        angle = ConvertTo360(angle);
        targetAngle = ConvertTo360(targetAngle);
        if (angle == targetAngle) return angle;

        if (targetAngle < angle)
        {
            float toTop = 360f - angle;
            float up = toTop + targetAngle;
            float down = angle - targetAngle;
            if (up < down)
            {
                return toTop > delta ? angle + delta : MathF.Min(targetAngle, delta - toTop);
            }
            return MathF.Max(targetAngle, angle - delta);
        }
        else
        {
            float down = angle + 360f - targetAngle;
            float up = targetAngle - angle;
            if (down < up)
            {
                return angle > delta ? angle - delta : MathF.Max(targetAngle, angle - delta + 360f);
            }
            return MathF.Min(targetAngle, angle + delta);
        }
    }

    /// <summary>
    /// One step of a turn from startAngle to targetAngle that takes duration in all: angle turned toward the target
    /// by deltaTime / duration of the shorter arc between start and target.
    /// </summary>
    public static float TransformAngle(float angle, float startAngle, float targetAngle, float deltaTime, float duration)
    {
        startAngle = ConvertTo360(startAngle);
        targetAngle = ConvertTo360(targetAngle);
        if (startAngle == targetAngle) return angle;

        float through;
        float direct;
        if (startAngle > targetAngle)
        {
            through = 360f - startAngle + targetAngle;
            direct = startAngle - targetAngle;
        }
        else
        {
            through = startAngle + 360f - targetAngle;
            direct = targetAngle - startAngle;
        }
        float arc = through < direct ? through : direct;
        float step = deltaTime / duration * arc;
        if (step < 0f)
        {
            Log.Error("Delta Error: " + step.ToString(CultureInfo.InvariantCulture));
            return angle;
        }
        return TransformAngle(angle, targetAngle, step);
    }

    private static float ReduceHuge(float angle) => MathF.Abs(angle) >= HugeAngle ? angle % 360f : angle;
}
