using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// Quaternion helpers in the world frame: y up, z forward, x right, left-handed, angles in degrees.
/// <c>a * b</c> applies b first, then a; <c>Vector3.Transform(v, q)</c> rotates v by q.
/// </summary>
public static class Rotations
{
    /// <summary>Quaternions whose dot product exceeds 1 minus this count as the same rotation.</summary>
    public const float DotEpsilon = 1E-06f;

    const float GimbalCosine = 1E-05f;

    /// <summary>The rotation turning z degrees about z, then x degrees about x, then y degrees about y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        (float sx, float cx) = MathF.SinCos(x * Mathf.Deg2Rad * 0.5f);
        (float sy, float cy) = MathF.SinCos(y * Mathf.Deg2Rad * 0.5f);
        (float sz, float cz) = MathF.SinCos(z * Mathf.Deg2Rad * 0.5f);
        // qy * qx * qz, expanded.
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>The rotation turning z degrees about z, then x degrees about x, then y degrees about y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles of q in degrees, each in [0, 360); at x = ±90 the z turn is folded into y.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double m12 = 2.0 * (y * z - x * w);
        double m10 = 2.0 * (x * y + z * w);
        double m11 = 1.0 - 2.0 * (x * x + z * z);
        double cosX = Math.Sqrt(m10 * m10 + m11 * m11);
        double angleX = Math.Atan2(-m12, cosX);
        double angleY, angleZ;
        if (cosX > GimbalCosine)
        {
            double m02 = 2.0 * (x * z + y * w);
            double m22 = 1.0 - 2.0 * (x * x + y * y);
            angleY = Math.Atan2(m02, m22);
            angleZ = Math.Atan2(m10, m11);
        }
        else
        {
            double m00 = 1.0 - 2.0 * (y * y + z * z);
            double m20 = 2.0 * (x * z - y * w);
            angleX = m12 < 0.0 ? Math.PI / 2.0 : -Math.PI / 2.0;
            angleY = Math.Atan2(-m20, m00);
            angleZ = 0.0;
        }
        return new Vector3(WrapDegrees(angleX), WrapDegrees(angleY), WrapDegrees(angleZ));
    }

    static float WrapDegrees(double radians)
    {
        float degrees = (float)(radians * (180.0 / Math.PI));
        if (degrees < 0f) degrees += 360f;
        if (degrees >= 360f) degrees -= 360f;
        return degrees;
    }

    /// <summary>The rotation turning angle degrees about axis (clockwise looking along it); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 unit = Vectors.Normalize(axis);
        if (unit == Vector3.Zero) return Quaternion.Identity;
        (float s, float c) = MathF.SinCos(angle * Mathf.Deg2Rad * 0.5f);
        return new Quaternion(unit * s, c);
    }

    /// <summary>Angle in degrees (0..360) and unit axis of q; the axis is +x when there is no turn.</summary>
    public static void ToAngleAxis(Quaternion q, out float angle, out Vector3 axis)
    {
        q = Normalize(q);
        float w = Mathf.Clamp(q.W, -1f, 1f);
        angle = 2f * MathF.Acos(w) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(1f - w * w);
        axis = s > 1E-06f ? new Vector3(q.X, q.Y, q.Z) / s : Vectors.Right;
    }

    /// <summary>
    /// The rotation whose forward (+z) is along forward and whose up is as close to up as can be.
    /// Zero forward gives identity; forward parallel to up (or zero up) gives the smallest turn from +z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 zAxis = Vectors.Normalize(forward);
        if (zAxis == Vector3.Zero) return Quaternion.Identity;
        Vector3 xAxis = Vector3.Cross(up, zAxis);
        float xLength = xAxis.Length();
        float upLength = up.Length();
        if (upLength < Vectors.NormalizeEpsilon || xLength < Vectors.NormalizeEpsilon * upLength)
        {
            return FromToRotation(Vectors.Forward, zAxis);
        }
        xAxis /= xLength;
        Vector3 yAxis = Vector3.Cross(zAxis, xAxis);
        return FromBasis(xAxis, yAxis, zAxis);
    }

    /// <summary>The rotation whose forward is along forward with world up as up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vectors.Up);

    /// <summary>The rotation taking +x, +y, +z to the given orthonormal axes.</summary>
    static Quaternion FromBasis(Vector3 xAxis, Vector3 yAxis, Vector3 zAxis)
    {
        float m00 = xAxis.X, m10 = xAxis.Y, m20 = xAxis.Z;
        float m01 = yAxis.X, m11 = yAxis.Y, m21 = yAxis.Z;
        float m02 = zAxis.X, m12 = zAxis.Y, m22 = zAxis.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>The smallest rotation taking direction from to direction to; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vectors.Normalize(from);
        Vector3 b = Vectors.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - DotEpsilon) return Quaternion.Identity;
        if (dot <= -1f + DotEpsilon)
        {
            // Half a turn about the axis square to from that lies nearest to up (to right when from is vertical).
            Vector3 axis = Vectors.ProjectOnPlane(Vectors.Up, a);
            if (axis.LengthSquared() < 1E-06f) axis = Vectors.ProjectOnPlane(Vectors.Right, a);
            axis = Vector3.Normalize(axis);
            return new Quaternion(axis, 0f);
        }
        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Spherical interpolation along the shorter arc, t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t may leave [0, 1].</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f) return Normalize(Quaternion.Lerp(a, b, t));
        float theta = MathF.Acos(MathF.Min(dot, 1f));
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Normalize(new Quaternion(
            a.X * wa + b.X * wb,
            a.Y * wa + b.Y * wb,
            a.Z * wa + b.Z * wb,
            a.W * wa + b.W * wb));
    }

    /// <summary>Normalised linear interpolation along the shorter arc, t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        float sign = Quaternion.Dot(a, b) < 0f ? -1f : 1f;
        return Normalize(new Quaternion(
            a.X + (b.X * sign - a.X) * t,
            a.Y + (b.Y * sign - a.Y) * t,
            a.Z + (b.Z * sign - a.Z) * t,
            a.W + (b.W * sign - a.W) * t));
    }

    /// <summary>Angle in degrees (0..180) between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - DotEpsilon ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegreesDelta >= angle) return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>q scaled to unit length; identity when q is (nearly) zero.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float length = q.Length();
        if (length < float.Epsilon * 8f || float.IsNaN(length)) return Quaternion.Identity;
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    /// <summary>True when a and b are the same rotation to within <see cref="DotEpsilon"/>.</summary>
    public static bool Approximately(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) > 1f - DotEpsilon;
}
