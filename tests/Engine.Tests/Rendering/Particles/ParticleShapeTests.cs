/*
 * Checks where particles start, which way they fly and how their values change with age. Burst
 * builds a system that emits 400 particles at time zero, so one short simulation gives a full
 * sample of a shape, and later steps age the whole group together. The shape test checks positions
 * and directions against the geometry, and further tests cover world and local space and the
 * curves over a lifetime. The last two evaluate gradients and particle values directly, without a
 * host.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Rendering.Particles;

[Collection("Engine")]
public sealed class ParticleShapeTests
{
    /// <summary>
    /// The rate is zero, so the burst is the only source and the particles share one age. The fixed
    /// seed makes the sampled positions repeatable.
    /// </summary>
    static ParticleSystem Burst(ParticleShapeModule shape, ParticleSimulationSpace space = ParticleSimulationSpace.Local)
    {
        var owner = new SceneObject("Emitter");
        owner.SetActive(false);
        var system = owner.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.StartSpeed = new ParticleValue(1f);
        system.Main.SimulationSpace = space;
        system.Emission.RateOverTime = new ParticleValue(0f);
        system.Emission.Bursts = [new ParticleBurst(0f, 400)];
        system.Shape = shape;
        system.UseAutoRandomSeed = false;
        system.RandomSeed = 3;
        owner.SetActive(true);
        return system;
    }

    /// <summary>
    /// A column that does not matter to a shape holds a filler. The box row has radius 0, for
    /// example, because the test supplies the box size itself.
    /// </summary>
    public static TheoryData<ParticleShapeType, float, float, float> Shapes => new()
    {
        // type, radius, cone angle, arc
        { ParticleShapeType.Sphere, 2f, 0f, 360f },
        { ParticleShapeType.Hemisphere, 1.5f, 0f, 360f },
        { ParticleShapeType.Cone, 1f, 30f, 360f },
        { ParticleShapeType.Cone, 0.5f, 10f, 90f },
        { ParticleShapeType.Box, 0f, 0f, 360f },
        { ParticleShapeType.Circle, 3f, 0f, 180f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_start_lies_inside_its_shape_and_flies_within_its_cone(ParticleShapeType type, float radius, float angle, float arc)
    {
        using var test = TestHost.Create();
        var box = new Vector3(2f, 1f, 4f);
        var system = Burst(new ParticleShapeModule { ShapeType = type, Radius = radius, Angle = angle, Arc = arc, BoxSize = box });
        // An age of zero: the particles sit where they started.
        system.Main.StartSpeed = new ParticleValue(0f);
        // Just enough time for the burst at zero to fire.
        system.Simulate(0.001f);
        var starts = new Particle[400];
        Assert.Equal(400, system.GetParticles(starts));

        // A second system that keeps the start speed of 1. The first has zero velocity, and
        // normalising a zero vector gives NaN, so directions must come from here. Positions and
        // directions are checked separately and need not belong to the same particle.
        var moving = Burst(new ParticleShapeModule { ShapeType = type, Radius = radius, Angle = angle, Arc = arc, BoxSize = box });
        moving.Simulate(0.001f);
        var flying = new Particle[400];
        moving.GetParticles(flying);

        const float e = 1e-3f;
        float arcRadians = arc * MathF.PI / 180f;
        for (int i = 0; i < starts.Length; i++)
        {
            var p = starts[i].Position;
            var d = Vector3.Normalize(flying[i].Velocity);
            switch (type)
            {
                case ParticleShapeType.Sphere:
                    Assert.True(p.Length() <= radius + e, $"{p} outside the sphere");
                    break;
                case ParticleShapeType.Hemisphere:
                    Assert.True(p.Length() <= radius + e && p.Z >= -e, $"{p} outside the hemisphere");
                    Assert.True(d.Z >= -e);
                    break;
                case ParticleShapeType.Cone:
                    Assert.True(MathF.Abs(p.Z) <= e && new Vector2(p.X, p.Y).Length() <= radius + e, $"{p} off the cone's base");
                    // The dot product of two unit vectors is the cosine of the angle between them,
                    // and it shrinks as the angle grows. For a 30 degree cone it must be at least
                    // about 0.866.
                    Assert.True(Vector3.Dot(d, Vector3.UnitZ) >= MathF.Cos(angle * MathF.PI / 180f) - e, $"{d} outside {angle} degrees");
                    Assert.InRange(Angle(p), -e, arcRadians + e);
                    break;
                case ParticleShapeType.Box:
                    Assert.True(MathF.Abs(p.X) <= box.X / 2 + e && MathF.Abs(p.Y) <= box.Y / 2 + e && MathF.Abs(p.Z) <= box.Z / 2 + e, $"{p} outside the box");
                    break;
                case ParticleShapeType.Circle:
                    Assert.True(MathF.Abs(p.Z) <= e && p.Length() <= radius + e, $"{p} off the circle");
                    Assert.InRange(Angle(p), -e, arcRadians + e);
                    break;
            }
        }
    }

    /// <summary>
    /// Turns the range of Atan2, -π to π, into 0 to 2π so that it can be compared with an arc: (0,
    /// -1) gives 3π/2 and not -π/2. Tiny negative angles are left alone, because wrapping them to
    /// nearly 2π would fail a 90 degree arc over a rounding error. Next to the centre the angle
    /// means nothing, so 0 is returned.
    /// </summary>
    static float Angle(Vector3 p)
    {
        if (new Vector2(p.X, p.Y).Length() < 1e-4f) return 0f;
        float a = MathF.Atan2(p.Y, p.X);
        return a < -1e-3f ? a + 2f * MathF.PI : a;
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_system_and_local_ones_follow()
    {
        using var test = TestHost.Create();
        // With the shape off, particles start at the system's own position, so their expected
        // places are exact.
        var shape = new ParticleShapeModule { Enabled = false };
        var world = Burst(shape, ParticleSimulationSpace.World);
        var local = Burst(new ParticleShapeModule { Enabled = false }, ParticleSimulationSpace.Local);
        world.Main.StartSpeed = new ParticleValue(0f);
        local.Main.StartSpeed = new ParticleValue(0f);
        world.Transform.Position = new Vector3(1f, 0f, 0f);
        local.Transform.Position = new Vector3(1f, 0f, 0f);
        world.Play();
        local.Play();
        // The burst fires here, while both systems stand at x = 1. The move below comes after the
        // particles exist, which is what tells the two spaces apart.
        test.Step(0.1f);
        world.Transform.Position = new Vector3(5f, 2f, 0f);
        local.Transform.Position = new Vector3(5f, 2f, 0f);
        test.Step(0.1f);

        // One slot is enough, since the particles of a burst start at the same point with no
        // speed.
        var one = new Particle[1];
        world.GetParticles(one);
        Assert.Equal(new Vector3(1f, 0f, 0f), one[0].Position);
        local.GetParticles(one);
        // Local particles are stored relative to the system, so the position must pass through the
        // transform before it can be compared in world space.
        Assert.Equal(new Vector3(5f, 2f, 0f), local.Transform.TransformPoint(one[0].Position));
    }

    [Theory]
    // normalised age sampled, size multiplier curve 1 -> 0, colour white -> clear red
    [InlineData(0.25f, 0.75f, 1f, 0.75f)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(0.75f, 0.25f, 1f, 0.25f)]
    public void Colour_and_size_follow_their_curves_over_each_life(float age, float size, float red, float alpha)
    {
        using var test = TestHost.Create();
        var system = Burst(new ParticleShapeModule { Enabled = false });
        system.Main.StartLifetime = new ParticleValue(2f);
        system.Main.StartSize = new ParticleValue(4f);
        system.Main.StartColor = new ParticleColour(new Color(1f, 0.5f, 0.5f, 1f));
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Size = new ParticleValue(AnimationCurve.Linear(0f, 1f, 1f, 0f));
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Color = new ParticleColour(new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.Red, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]));
        system.Play();
        // Turns a normalised age into frames for a 2 s lifetime: 0.25 is 0.5 s, or 10 frames of
        // 0.05 s. Rounding first keeps a quotient just under 10 from being cut to 9.
        test.StepFrames((int)MathF.Round(age * 2f / 0.05f), 0.05f);

        var one = new Particle[400];
        system.GetParticles(one);
        Assert.Equal(age, one[0].NormalizedAge, 3);
        Assert.Equal(4f * size, one[0].Size, 3);
        Assert.Equal(red, one[0].Color.R, 3);
        // The gradient multiplies the start colour. Green starts at 0.5 and the gradient's green
        // falls from 1 to 0, so at age 0.25 the result is 0.5 × 0.75 = 0.375.
        Assert.Equal(0.5f * (1f - age), one[0].Color.G, 3);
        Assert.Equal(alpha, one[0].Color.A, 3);
    }

    /// <summary>
    /// The green of 0.25 at time 0.5 can only come from the middle key, since a straight blend from
    /// red to black has no green. Times 2 and -1 return the last and first keys unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f, 0.5f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f, 1f)]
    public void Gradients_blend_colour_and_alpha_keys_and_hold_past_the_ends(float time, float red, float green, float alpha)
    {
        var gradient = new Gradient();
        // Given out of order: SetKeys sorts them.
        gradient.SetKeys(
            [new GradientColorKey(Color.Black, 1f), new GradientColorKey(new Color(1f, 0f, 0f), 0f)],
            [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f)]);
        // Index 0 is the key at time 0 only because SetKeys has sorted the list. The new key goes
        // between the two, which keeps the times in ascending order.
        gradient.ColorKeys = [gradient.ColorKeys[0], new GradientColorKey(new Color(0.5f, 0.25f, 0f), 0.5f), gradient.ColorKeys[1]];
        var c = gradient.Evaluate(time);
        Assert.Equal(red, c.R, 4);
        Assert.Equal(green, c.G, 4);
        Assert.Equal(alpha, c.A, 4);
    }

    [Theory]
    [InlineData(ParticleValueMode.Constant, 0.3f, 0.9f, 3f)]
    [InlineData(ParticleValueMode.TwoConstants, 0.3f, 0.25f, 2.5f)]
    [InlineData(ParticleValueMode.Curve, 0.3f, 0.9f, 0.6f)]
    [InlineData(ParticleValueMode.TwoCurves, 0.5f, 0.25f, 1.5f)]
    public void Particle_values_read_their_mode(ParticleValueMode mode, float time, float random, float expected)
    {
        // Worked results: two constants give 2 + (4 - 2) × 0.25 = 2.5, and a curve at 0.3 times
        // its multiplier of 2 gives 0.6. Two curves at time 0.5 read 1 and 3, and the random 0.25
        // between them gives 1.5. A constant ignores both inputs.
        var value = mode switch
        {
            ParticleValueMode.Constant => new ParticleValue(3f),
            ParticleValueMode.TwoConstants => new ParticleValue(2f, 4f),
            ParticleValueMode.Curve => new ParticleValue(AnimationCurve.Linear(0f, 0f, 1f, 1f), 2f),
            _ => new ParticleValue(AnimationCurve.Linear(0f, 0f, 1f, 2f), AnimationCurve.Linear(0f, 2f, 1f, 4f), 1f),
        };
        Assert.Equal(expected, value.Evaluate(time, random), 4);
    }
}
