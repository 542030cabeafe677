/*
 * Repairs missing, out-of-range and non-finite settings in place before the simulation uses them.
 * Validate runs on Awake, on OnValidate and at each Restart, and FitCapacity calls it before
 * allocating when the maximum count is out of range. Missing modules and values are filled in
 * first, because the checks after them dereference those objects. Repairs happen on each run,
 * while Warn remembers in _warned what it has already logged.
 */
using System.Text;

namespace Engine;

public sealed partial class ParticleSystem
{
    /// <summary>Clamps out-of-range and non-finite settings, warning once per field with the object's path.</summary>
    void Validate()
    {
        Main ??= new ParticleMainModule();
        Emission ??= new ParticleEmissionModule();
        Shape ??= new ParticleShapeModule();
        VelocityOverLifetime ??= new ParticleVelocityModule();
        ColorOverLifetime ??= new ParticleColorOverLifetimeModule();
        SizeOverLifetime ??= new ParticleSizeOverLifetimeModule();
        RotationOverLifetime ??= new ParticleRotationOverLifetimeModule();
        var main = Main;
        main.StartDelay ??= new ParticleValue(0f);
        main.StartLifetime ??= new ParticleValue(5f);
        main.StartSpeed ??= new ParticleValue(5f);
        main.StartSize ??= new ParticleValue(1f);
        main.StartRotation ??= new ParticleValue(0f);
        main.StartColor ??= new ParticleColour(Mathematics.Color.White);
        main.GravityModifier ??= new ParticleValue(0f);
        // A missing rate becomes 0, not the module's default of 10, so it emits nothing over time.
        Emission.RateOverTime ??= new ParticleValue(0f);
        Emission.Bursts ??= [];

        if (main.MaxParticles <= 0 || main.MaxParticles > MaxParticleLimit)
        {
            int clamped = Math.Clamp(main.MaxParticles, 1, MaxParticleLimit);
            Warn(0, "Main.MaxParticles", main.MaxParticles.ToString(), clamped.ToString());
            main.MaxParticles = clamped;
        }
        // NaN compares false with everything, so the range test alone would let it through.
        if (!float.IsFinite(main.Duration) || main.Duration <= 0f)
        {
            Warn(1, "Main.Duration", main.Duration.ToString(), "5");
            main.Duration = 5f;
        }
        // Zero is allowed: Step then gets a dt of 0 and returns without advancing.
        if (!float.IsFinite(main.SimulationSpeed) || main.SimulationSpeed < 0f)
        {
            Warn(2, "Main.SimulationSpeed", main.SimulationSpeed.ToString(), "1");
            main.SimulationSpeed = 1f;
        }
        if (main.StartLifetime.ClampBelow(0f)) Warn(3, "Main.StartLifetime");
        if (main.StartSize.ClampBelow(0f)) Warn(4, "Main.StartSize");
        if (Emission.RateOverTime.ClampBelow(0f)) Warn(5, "Emission.RateOverTime");
        if (main.StartDelay.ClampBelow(0f)) Warn(6, "Main.StartDelay");
        // Speed, rotation and gravity may be negative, so these are only made finite.
        if (main.StartSpeed.MakeFinite()) Warn(7, "Main.StartSpeed");
        if (main.StartRotation.MakeFinite()) Warn(8, "Main.StartRotation");
        if (main.GravityModifier.MakeFinite()) Warn(9, "Main.GravityModifier");
        if (!float.IsFinite(Shape.Radius) || Shape.Radius < 0f)
        {
            Warn(10, "Shape.Radius", Shape.Radius.ToString(), "0");
            Shape.Radius = 0f;
        }
        // Finite values outside the range are left as they are, since ParticleShapes clamps them
        // at each sample.
        if (!float.IsFinite(Shape.Angle) || !float.IsFinite(Shape.Arc) || !float.IsFinite(Shape.RandomDirectionAmount))
        {
            Warn(11, "Shape.Angle");
            if (!float.IsFinite(Shape.Angle)) Shape.Angle = 0f;
            if (!float.IsFinite(Shape.Arc)) Shape.Arc = 360f;
            if (!float.IsFinite(Shape.RandomDirectionAmount)) Shape.RandomDirectionAmount = 0f;
        }
        // Size is not filled in above; when it is null the check is skipped and the simulation
        // uses the plain start size.
        if (SizeOverLifetime.Size?.ClampBelow(0f) ?? false) Warn(12, "SizeOverLifetime.Size");
        for (int i = 0; i < Emission.Bursts.Length; i++)
        {
            // ParticleBurst is a struct, so the ref is needed for the repairs to reach the array
            // and not a copy.
            ref var burst = ref Emission.Bursts[i];
            if (burst.Count < 0 || !float.IsFinite(burst.Time) || !float.IsFinite(burst.Interval) || burst.Time < 0f)
            {
                Warn(13, "Emission.Bursts");
                burst.Count = Math.Max(0, burst.Count);
                burst.Time = float.IsFinite(burst.Time) ? MathF.Max(0f, burst.Time) : 0f;
                burst.Interval = float.IsFinite(burst.Interval) ? burst.Interval : 0.01f;
            }
        }
    }

    void Warn(int field, string name, string? was = null, string? now = null)
    {
        // Each check owns one bit: field 3 is mask 8. A new check needs an unused number below 32,
        // because an int shift wraps and 32 would share field 0's bit.
        if ((_warned & (1 << field)) != 0) return;
        _warned |= 1 << field;
        string detail = was is null ? " was out of range; clamped." : " was " + was + "; clamped to " + now + ".";
        Log.Warning("ParticleSystem on " + PathOf(Transform) + ": " + name + detail);
    }

    internal static string PathOf(Transform transform)
    {
        var builder = new StringBuilder(transform.SceneObject.Name);
        // Walks up the parents and puts each name in front, so Barrel under Turret under Tank
        // gives Tank/Turret/Barrel.
        for (var t = transform.Parent; t is not null; t = t.Parent) builder.Insert(0, t.SceneObject.Name + "/");
        return builder.ToString();
    }
}
