/*
 * Picks a random start point and flight direction for one new particle from the shape module's
 * settings. Spawn calls Sample for each particle and applies scale, rotation and origin
 * afterwards, so no transform is read here. The draws come from the caller's seeded generator, so
 * adding, removing or reordering them changes what a given seed produces.
 */
using System.Numerics;
using Random = Engine.Mathematics.Random;

namespace Engine;

/// <summary>Start points and directions of the emission shapes, in the system's unscaled space.</summary>
internal static class ParticleShapes
{
    public static void Sample(ParticleShapeModule shape, Random random, out Vector3 position, out Vector3 direction)
    {
        if (!shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        float radius = MathF.Max(0f, shape.Radius);
        switch (shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                direction = random.OnUnitSphere;
                if (shape.ShapeType == ParticleShapeType.Hemisphere) direction.Z = MathF.Abs(direction.Z);
                // The cube root fills the volume evenly: a draw of 0.125 lands at half the radius,
                // which encloses an eighth of the ball.
                position = direction * radius * MathF.Cbrt(random.Value);
                break;
            }
            case ParticleShapeType.Box:
            {
                var size = shape.BoxSize;
                position = new Vector3((random.Value - 0.5f) * size.X, (random.Value - 0.5f) * size.Y, (random.Value - 0.5f) * size.Z);
                direction = Vector3.UnitZ;
                break;
            }
            case ParticleShapeType.Circle:
            {
                float angle = random.Value * Arc(shape);
                (float sin, float cos) = MathF.SinCos(angle);
                var outward = new Vector3(cos, sin, 0f);
                // The square root evens the density over the disc's area: a draw of 0.25 lands at
                // half the radius.
                position = outward * radius * MathF.Sqrt(random.Value);
                direction = outward;
                break;
            }
            default:
            {
                // A point on the base disc; its direction leans out by the angle in proportion to its distance from the centre.
                float angle = random.Value * Arc(shape);
                (float sin, float cos) = MathF.SinCos(angle);
                float distance = MathF.Sqrt(random.Value);
                position = new Vector3(cos, sin, 0f) * radius * distance;
                // With Angle 25, a point halfway out leans 12.5 degrees and one on the rim the
                // full 25.
                float lean = Math.Clamp(shape.Angle, 0f, 90f) * (MathF.PI / 180f) * distance;
                (float leanSin, float leanCos) = MathF.SinCos(lean);
                direction = new Vector3(cos * leanSin, sin * leanSin, leanCos);
                break;
            }
        }
        float mix = Math.Clamp(shape.RandomDirectionAmount, 0f, 1f);
        if (mix > 0f)
        {
            var blended = Vector3.Lerp(direction, random.OnUnitSphere, mix);
            // Nearly opposite directions can cancel out in the blend; normalising a zero vector
            // would give NaN, so the shape's direction is kept then.
            direction = blended.LengthSquared() > 1e-8f ? Vector3.Normalize(blended) : direction;
        }
    }

    static float Arc(ParticleShapeModule shape) => Math.Clamp(shape.Arc, 0f, 360f) * (MathF.PI / 180f);
}
